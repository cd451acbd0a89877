using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Translated interface texts by term key; the language set-up fills <see cref="Lookup"/> when the game starts.</summary>
public static class Texts
{
    /// <summary>Translates a term for a host's current language; null when the term is unknown.</summary>
    public static Func<GameHost, string, string?>? Lookup { get; set; }

    public static string Get(GameHost host, string key) => Lookup?.Invoke(host, key) ?? key;

    /// <summary>The term with "{0}" and "{1}" filled in (numbers as plain digits).</summary>
    public static string Format(GameHost host, string key, object first, object? second = null)
    {
        var text = Get(host, key).Replace("{0}", Plain(first), StringComparison.Ordinal);
        return second is null ? text : text.Replace("{1}", Plain(second), StringComparison.Ordinal);
    }

    private static string Plain(object value) => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
}
