/*
 * Tests the two steps from a device's settings to a game language. DeviceLocale turns the
 * environment variables or the UI culture into a locale such as "fr_CA", and DeviceLanguage looks
 * that locale up in an ordered table of codes. The steps are tested apart, with the sources passed
 * in as values, so that the results don't depend on the machine. One last test reads the real
 * machine.
 */
using System.Globalization;
using Curbside.Game.Platform;

namespace Curbside.Game.Tests.Frontend;

public class DeviceLocaleTests
{
    /// <summary>
    /// A row matches when its code occurs anywhere in the locale, and the first match wins. "de_AT"
    /// contains "de" and gives German, while "fr_BE" contains neither "fr_CA" nor "fr_FR" and gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData("fil_PH", "Filipino")]          // "fil" comes before "fi"
    [InlineData("fi_FI", "Finnish")]
    [InlineData("fr_CA", "French (Canada)")]
    [InlineData("fr_FR", "French (France)")]
    [InlineData("fr_BE", null)]
    [InlineData("en_IN", null)]                 // en_US, en_GB and en_AU do not occur in it
    [InlineData("en_US", "English (US)")]
    [InlineData("zh_HK", "Chinese (Hong Kong)")]
    [InlineData("zh_CN", "Chinese (PRC)")]
    [InlineData("zh_TW", "Chinese (Taiwan)")]
    [InlineData("zh_MO", "Chinese (Macau)")]
    [InlineData("zh_SG", "Chinese (Singapore)")]
    [InlineData("hi_IN", "Hindi")]
    [InlineData("es_419", "Spanish (Latin America)")]
    [InlineData("es_MX", null)]
    [InlineData("pt_PT", "Portuguese (Portugal)")]
    [InlineData("ca_ES", "Catalan")]            // row 4 before row 38 "es_ES"
    [InlineData("de_AT", "German")]
    [InlineData("EN_US", null)]                 // case-sensitive
    [InlineData("he_IL", null)]
    [InlineData("", null)]
    public void DeviceTable_FirstRowWhoseCodeOccursDecides(string locale, string? language)
    {
        Assert.Equal(language, DeviceLanguage.LanguageFor(locale));
    }

    /// <summary>
    /// Order is part of the table's behaviour, because the first match wins: "fil" has to stand
    /// before "fi", or "fil_PH" would turn into Finnish. A row added or moved shifts the indices
    /// after it, and these checks have to move with it.
    /// </summary>
    [Fact]
    public void DeviceTable_HasTheFortyFourRowsInOrder_AndMacauSingaporeAndHindi()
    {
        Assert.Equal(47, DeviceLanguage.Table.Count);
        Assert.Equal(("af", "Afrikaans"), DeviceLanguage.Table[0]);
        Assert.Equal(("zh_TW", "Chinese (Taiwan)"), DeviceLanguage.Table[6]);
        Assert.Equal(("zh_SG", "Chinese (Singapore)"), DeviceLanguage.Table[8]);
        Assert.Equal(("fil", "Filipino"), DeviceLanguage.Table[17]);
        Assert.Equal(("hi", "Hindi"), DeviceLanguage.Table[23]);
        Assert.Equal(("es_419", "Spanish (Latin America)"), DeviceLanguage.Table[39]);
        Assert.Equal(("zu", "Zulu"), DeviceLanguage.Table[46]);
    }

    /// <summary>
    /// The variables are tried from left to right, and the part from "." or "@" on is cut off. The
    /// culture counts only when no variable is set: "C.UTF-8" gives en_US although the culture is
    /// French. A script part is dropped, so "sr-Latn-RS" becomes "sr_RS".
    /// </summary>
    [Theory]
    // LC_ALL, LC_MESSAGES, LANG, runtime UI culture → locale
    [InlineData("fr_CA.UTF-8", "de_DE.UTF-8", "it_IT.UTF-8", "ja-JP", "fr_CA")]
    [InlineData("", "de_DE@euro", "it_IT.UTF-8", "ja-JP", "de_DE")]
    [InlineData(null, null, "es_419.UTF-8", "ja-JP", "es_419")]
    [InlineData(null, null, "fil_PH", "ja-JP", "fil_PH")]
    [InlineData(null, null, "pt_PT.ISO-8859-1", null, "pt_PT")]
    [InlineData(null, null, "ja", null, "ja_JP")]               // no region: the language's usual one
    [InlineData(null, null, "C.UTF-8", "fr-FR", "en_US")]       // the C locale names no language
    [InlineData(null, null, "POSIX", "fr-FR", "en_US")]
    [InlineData(null, null, null, "fr-FR", "fr_FR")]
    [InlineData(null, null, null, "zh-HK", "zh_HK")]
    [InlineData(null, null, null, "sr-Latn-RS", "sr_RS")]
    [InlineData(null, null, null, "es-419", "es_419")]
    [InlineData(null, null, null, "", "en_US")]                 // the invariant culture
    [InlineData(null, null, null, null, "en_US")]
    [InlineData(null, null, "12", null, "en_US")]
    public void SystemDefaultLanguage_ReadsTheLocaleVariablesThenTheUiCulture(string? lcAll, string? lcMessages, string? lang, string? culture, string expected)
    {
        // A dictionary takes the place of the process environment, so the test neither reads nor
        // changes the real variables. An unknown name gives null, like an unset variable.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        var locale = DeviceLocale.FromSources(n => env.GetValueOrDefault(n), culture is null ? null : CultureInfo.GetCultureInfo(culture));

        Assert.Equal(expected, locale);
    }

    [Fact]
    public void SystemDefaultLanguage_OnThisMachine_IsLanguageUnderscoreRegion()
    {
        var locale = DeviceLocale.GetSystemDefaultLanguage();

        // The machine's language isn't known here, so only the shape is checked: two or three
        // small letters, an underscore, then two capitals or three digits as in "es_419".
        Assert.Matches("^[a-z]{2,3}_([A-Z]{2}|[0-9]{3})$", locale);
    }
}
