using System.Globalization;

namespace Curbside.Game.Platform;

/// <summary>
/// The bridge to the device's locale. On the desktop the device is the operating system: its locale
/// variables first (LC_ALL, LC_MESSAGES, LANG, as the C library ranks them), then the runtime's UI
/// culture; returned as language_REGION ("fr_FR", "es_419"), "en_US" when none can be read.
/// </summary>
public static class DeviceLocale
{
    public const string Fallback = "en_US";

    public static string GetSystemDefaultLanguage() =>
        FromSources(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    /// <summary>The rule with its sources passed in (tests).</summary>
    public static string FromSources(Func<string, string?> environment, CultureInfo? uiCulture)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(name);
            // Set but empty means "not set" to the C library; "C" and "POSIX" name no language.
            if (string.IsNullOrWhiteSpace(value)) continue;
            return FromPosix(value) ?? Fallback;
        }
        return uiCulture is null ? Fallback : FromCulture(uiCulture) ?? Fallback;
    }

    /// <summary>"fr_CA.UTF-8@euro" → "fr_CA"; "de" → "de_DE" (the language's usual region); "C", "POSIX" → null.</summary>
    public static string? FromPosix(string value)
    {
        var s = value.Trim();
        var cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        if (s.Length == 0 || s is "C" or "POSIX") return null;
        var parts = s.Split('_', '-');
        if (!IsLanguage(parts[0])) return null;
        if (parts.Length >= 2 && IsRegion(parts[^1])) return parts[0].ToLowerInvariant() + "_" + parts[^1].ToUpperInvariant();
        return WithUsualRegion(parts[0]);
    }

    /// <summary>"fr-FR" → "fr_FR", "sr-Latn-RS" → "sr_RS", "es-419" → "es_419"; a neutral culture gets its usual region; the invariant culture → null.</summary>
    public static string? FromCulture(CultureInfo culture)
    {
        if (culture.Name.Length == 0) return null;
        var parts = culture.Name.Split('-');
        if (parts.Length >= 2 && IsRegion(parts[^1])) return parts[0] + "_" + parts[^1].ToUpperInvariant();
        return WithUsualRegion(parts[0]);
    }

    /// <summary>
    /// The culture of a locale text ("ar_EG" → ar-EG), so that the package's own first choice of a
    /// language reads the same device as the device-language step; the invariant culture for a locale
    /// that names no culture.
    /// </summary>
    public static CultureInfo CultureOf(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return CultureInfo.InvariantCulture;
        try
        {
            return CultureInfo.GetCultureInfo(locale.Replace('_', '-'));
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    private static string? WithUsualRegion(string language)
    {
        try
        {
            var specific = CultureInfo.CreateSpecificCulture(language);
            var parts = specific.Name.Split('-');
            if (parts.Length >= 2 && IsRegion(parts[^1]) && string.Equals(parts[0], language, StringComparison.OrdinalIgnoreCase))
                return parts[0] + "_" + parts[^1].ToUpperInvariant();
        }
        catch (CultureNotFoundException)
        {
        }
        return language.ToLowerInvariant();
    }

    private static bool IsLanguage(string s) => s.Length is 2 or 3 && s.All(char.IsAsciiLetter);

    private static bool IsRegion(string s) => (s.Length == 2 && s.All(char.IsAsciiLetter)) || (s.Length == 3 && s.All(char.IsAsciiDigit));
}
