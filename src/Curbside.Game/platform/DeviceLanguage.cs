using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Localization;

namespace Curbside.Game.Platform;

/// <summary>
/// The game's step on the package's localized texts: after a text localized itself on being enabled,
/// switch to the device's language, unless the player has picked a language in the dropdown — a pick
/// holds across panels, scenes and runs, where the device language would otherwise undo it each time
/// a panel opens.
/// </summary>
public static class DeviceLanguage
{
    /// <summary>Set to 1 the first time the player picks a language in the dropdown.</summary>
    public const string PickedKey = "language picked";

    /// <summary>Locale codes and language names, tested top to bottom; the first code found in the locale text decides.</summary>
    public static readonly IReadOnlyList<(string Code, string Language)> Table =
    [
        ("af", "Afrikaans"),
        ("am", "Amharic"),
        ("bg", "Bulgarian"),
        ("ca", "Catalan"),
        ("zh_HK", "Chinese (Hong Kong)"),
        ("zh_CN", "Chinese (PRC)"),
        ("zh_TW", "Chinese (Taiwan)"),
        // Macau writes Traditional characters and Singapore Simplified ones, as the rows above do for
        // Hong Kong, Taiwan and the mainland; without these rows both would keep whatever was current.
        ("zh_MO", "Chinese (Macau)"),
        ("zh_SG", "Chinese (Singapore)"),
        ("hr", "Croatian"),
        ("cs", "Czech"),
        ("da", "Danish"),
        ("nl", "Dutch"),
        ("en_AU", "English (AU)"),
        ("en_GB", "English (UK)"),
        ("en_US", "English (US)"),
        ("et", "Estonian"),
        // "fil" before "fi": a Filipino locale must not read as Finnish.
        ("fil", "Filipino"),
        ("fi", "Finnish"),
        ("fr_CA", "French (Canada)"),
        ("fr_FR", "French (France)"),
        ("de", "German"),
        ("el", "Greek"),
        ("hi", "Hindi"),
        ("hu", "Hungarian"),
        ("it", "Italian"),
        ("ja", "Japanese"),
        ("ko", "Korean"),
        ("lv", "Latvian"),
        ("lt", "Lithuanian"),
        ("no", "Norwegian"),
        ("pl", "Polish"),
        ("pt_BR", "Portuguese (Brazil)"),
        ("pt_PT", "Portuguese (Portugal)"),
        ("ro", "Romanian"),
        ("ru", "Russian"),
        ("sr", "Serbian"),
        ("sk", "Slovak"),
        ("sl", "Slovenian"),
        ("es_419", "Spanish (Latin America)"),
        ("es_ES", "Spanish (Spain)"),
        ("sw", "Swahili"),
        ("sv", "Swedish"),
        ("th", "Thai"),
        ("tr", "Turkish"),
        ("uk", "Ukrainian"),
        ("zu", "Zulu"),
    ];

    /// <summary>The table's language for a locale text (exact, case-sensitive substring test), or null.</summary>
    public static string? LanguageFor(string? locale)
    {
        if (locale is null) return null;
        // By index: a panel's texts ask on every opening, and an enumerator of the list would be garbage each time.
        for (var i = 0; i < Table.Count; i++)
            if (locale.Contains(Table[i].Code, StringComparison.Ordinal)) return Table[i].Language;
        return null;
    }

    public static void ApplyDeviceLanguage(this LocalizedText text) => text.ApplyDeviceLanguage(DeviceLocale.GetSystemDefaultLanguage);

    /// <summary>The step with the locale source passed in (tests, other devices).</summary>
    public static void ApplyDeviceLanguage(this LocalizedText text, Func<string> deviceLocale)
    {
        if (HasPicked(text.Host.Store)) return;
        string locale;
        try
        {
            locale = deviceLocale();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A failing locale service leaves the language as it is.
            return;
        }
        // No has-language query first: the package ignores names it cannot resolve.
        if (LanguageFor(locale) is { } language) text.Manager.SetCurrentLanguage(language);
    }

    /// <summary>
    /// Whether the player's pick holds: the flag of the first pick, and a stored dropdown index that is
    /// one of the dropdown's entries. A stored index outside them (a damaged or hand-edited store) counts
    /// as no pick, so the device language applies again rather than a language nobody chose.
    /// </summary>
    public static bool HasPicked(Store store) =>
        store.GetInt(PickedKey, 0) == 1 && IsDropdownIndex(store.GetInt(StoredKeys.LanguageIndex, -1));

    /// <summary>Whether a stored "language index" is one of the dropdown's entries (0..43).</summary>
    public static bool IsDropdownIndex(int index) => index >= 0 && index < Frontend.LanguagePicker.LanguageNames.Count;
}
