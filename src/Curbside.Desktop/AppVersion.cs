using System.Reflection;

namespace Curbside.Desktop;

/// <summary>
/// The program's version, stamped into the assembly at build time from the repository's tags
/// (MinVer: "0.2.0" on a tagged commit, "0.2.1-alpha.0.3" three commits after it).
/// </summary>
public static class AppVersion
{
    private static readonly string s_informational =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version a player sees: without the build's commit.</summary>
    public static string Text => Split(s_informational).Version;

    /// <summary>The commit the program was built from (shortened), or null when the build did not know it.</summary>
    public static string? Commit => Split(s_informational).Commit;

    /// <summary>The line --version prints.</summary>
    public static string Line => Commit is { } c ? $"Curbside {Text} (commit {c})" : $"Curbside {Text}";

    /// <summary>Splits "1.2.3-alpha.0.4+0123abcd…" into the version and a short commit.</summary>
    public static (string Version, string? Commit) Split(string informational)
    {
        ArgumentNullException.ThrowIfNull(informational);
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return (informational, null);
        var metadata = informational[(plus + 1)..];
        // The SDK appends the commit; MinVer's own build metadata (if any) comes before it.
        var last = metadata[(metadata.LastIndexOf('.') + 1)..];
        var commit = last.Length >= 7 && last.All(char.IsAsciiHexDigit) ? last[..7] : null;
        return (informational[..plus], commit);
    }
}
