/*
 * Checks the translation tables twice over: as raw files, and as the one table that Translations
 * joins from them. The file test covers encoding and row order, which the joined table can't show;
 * the others read the joined table for its header, cells, placeholders and leftover English. The
 * last tests run device and dropdown names through Resolve, a copy of the lookup rule kept here,
 * so a change to that rule has to be made in both places.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Curbside.Desktop.Tests.Text;

public partial class TranslationsCsvTests
{
    /// <summary>
    /// Compared as a sequence, so order counts as well as content: a new term needs its key here
    /// and, at the same position, in each table file.
    /// </summary>
    private static readonly string[] ExpectedKeys =
    [
        "title", "tagline", "play", "settings", "moregames", "sound", "music", "on", "off", "steering",
        "scheme_buttons", "scheme_wheel", "scheme_tilt", "language", "save", "back", "select_level", "level",
        "locked", "loading", "tap_to_start", "tap_hint", "paused", "resume", "retry", "main_menu", "next",
        "game_over", "out_of_time", "wrecked", "level_complete", "health", "passengers", "time", "stop_here",
        "hold_still", "boarding", "gas", "brake", "pause", "ad", "close", "skip", "skip_in",
        "sponsored", "advertisement", "video_ad", "test_video_ad", "display_sound", "fullscreen", "vsync", "frame_cap", "hidpi", "quality", "low", "medium",
        "high", "custom", "shadows", "particles", "weather", "draw_distance", "antialiasing", "render_scale",
        "restart_note",
        "sound_state_on", "sound_state_off", "music_state_on", "music_state_off",
        "quit", "quit_question", "start_keys", "start_pad", "start_mouse", "controls", "keyboard",
        "gamepad", "accelerate", "brake_reverse", "steer_left", "steer_right", "handbrake", "screenshot",
        "reset_defaults", "press_key", "press_button", "conflict", "left_stick", "hint_mouse_tilt",
        "hint_mouse_wheel",
        "time_used", "time_left", "health_left", "new_best", "passengers_of", "stars_of", "best_time",
        "n_of_m", "stats", "levels_finished", "stars", "time_driven", "passengers_carried", "crashes", "best_level",
        "worst_level", "chart_caption", "no_records", "ghost_car",
    ];

    // The language dropdown's entries, in dropdown order.
    private static readonly string[] DropdownNames =
    [
        "English (United States)", "Arabic (Saudi Arabia)", "Chinese (Simplified)", "Dutch (Belgium)",
        "Dutch (Netherlands)", "French (France)", "French (Canada)", "French (Belgium)", "French (Switzerland)",
        "German (Austria)", "German (Switzerland)", "Italian (Italy)", "Italian (Switzerland)", "Japanese",
        "Korean", "Polish", "Russian", "Spanish", "Arabic (Egypt)", "Catalan", "Croatian", "Danish", "Finnish",
        "Greek", "Hebrew", "Hungarian", "Indonesian", "Latvian", "Lithuanian", "Portuguese (Brazil)", "Slovak",
        "Slovenian", "Spanish (Argentina)", "Swedish (Sweden)", "Thai", "Turkish", "Ukrainian", "Vietnamese",
        "Basque", "Chinese (Hong Kong)", "Galician", "Icelandic", "Kyrgyz", "Macedonian",
    ];

    /// <summary>
    /// Load hands out one shared instance whose lists can be changed, so a test must only read from
    /// it.
    /// </summary>
    private static Translations Table => Translations.Load();

    [Fact]
    public void Files_AreUtf8WithoutByteOrderMark_AndEveryRecordReads_ARowPerTermEach()
    {
        Assert.True(Table.Files.Count >= 2, "the further tables (Thai, Hindi) are missing");
        foreach (var file in Table.Files)
        {
            // The raw bytes are needed here because File.ReadAllText, which the joined table is
            // built with, drops a byte order mark silently.
            var bytes = File.ReadAllBytes(file);

            Assert.False(bytes is [0xEF, 0xBB, 0xBF, ..], $"{file}: a byte order mark would become part of the first header cell");
            // The strict decoder throws on a malformed byte sequence, where the default one would
            // put U+FFFD in its place and let the text through.
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            var rows = Translations.ReadRows(text);
            // The 2 stands for the name row and the code row that come before the terms.
            Assert.Equal(2 + ExpectedKeys.Length, rows.Count);
            // The further tables keep the main table's order, so a term is found in the same place in each.
            Assert.Equal(ExpectedKeys, rows.Skip(2).Select(r => r[0]));
        }
    }

    [Fact]
    public void Header_NamesTheLanguages_WithACodeRowBelow_EnglishFirst()
    {
        Assert.Equal("key", Table.Rows[0][0]);
        Assert.Equal("code", Table.Rows[1][0]);
        Assert.Equal("English", Table.Languages[0]);
        Assert.Equal("en", Table.Codes[0]);
        // Names and codes are paired by position, and CodeOf takes the first column of a name, so
        // a missing code or a repeated name would give a language the wrong tag.
        Assert.Equal(Table.Languages.Count, Table.Codes.Count);
        Assert.Equal(Table.Languages.Count, Table.Languages.Distinct().Count());
        Assert.Equal(Table.Codes.Count, Table.Codes.Distinct().Count());
        Assert.All(Table.Codes, code => Assert.Matches(LanguageCode(), code));
    }

    /// <summary>
    /// A language missing from the header fails here too: CodeOf then indexes with -1 and throws.
    /// </summary>
    [Theory]
    [InlineData("Chinese (Simplified)", "zh-Hans")]
    [InlineData("Chinese (Hong Kong)", "zh-Hant")]
    [InlineData("Portuguese (Brazil)", "pt-BR")]
    [InlineData("Hebrew", "he")]
    [InlineData("Arabic", "ar")]
    [InlineData("Japanese", "ja")]
    [InlineData("Thai", "th")]
    [InlineData("Hindi", "hi")]
    public void Code_IsTheLanguagesTag(string language, string code)
    {
        Assert.Equal(code, Table.CodeOf(language));
    }

    [Fact]
    public void Rows_HaveOneNonEmptyCellPerLanguage_AndExactlyTheExpectedKeys()
    {
        // The widths are checked first because Cells stops at the shorter of row and header, so a
        // cell too few or too many would otherwise go unnoticed below.
        foreach (var row in Table.Terms)
        {
            Assert.True(row.Count == Table.Languages.Count + 1, $"row '{row[0]}' has {row.Count - 1} cells for {Table.Languages.Count} languages");
        }

        foreach (var (key, language, text) in Table.Cells())
        {
            // Also catches a term that a further table lacks, since joining the tables fills its
            // cells with empty strings.
            Assert.False(string.IsNullOrWhiteSpace(text), $"{key} is empty in {language}");
            Assert.True(text == text.Trim(), $"{key} in {language} has spaces at an end");
            Assert.DoesNotContain('\n', text);
        }

        var keys = Table.Terms.ConvertAll(row => row[0]);
        Assert.Equal(ExpectedKeys, keys);
    }

    /// <summary>
    /// Compares sorted placeholder lists, so order is free but number is not: a text with {0} twice
    /// gives "{0},{0}" and doesn't match "{0}". The formatting check also rejects a format such as
    /// {0:D2}, which Replace leaves standing while string.Format turns it into 07.
    /// </summary>
    [Fact]
    public void Placeholders_AreTheEnglishOnes_InEveryLanguage()
    {
        // Column 1 is English, which the header test holds in place; ToDictionary throws if a key
        // occurs twice.
        var english = Table.Terms.ToDictionary(row => row[0], row => Placeholders(row[1]));

        foreach (var (key, language, text) in Table.Cells())
        {
            // A language may put the numbers in its own order ("{1} 人中 {0} 人"), but keeps every one of them.
            Assert.True(english[key] == Placeholders(text), $"{key} in {language}: '{text}' should hold the placeholders [{english[key]}]");
            // A stray brace would make the formatting throw when the text is shown.
            Assert.Equal(text.Replace("{0}", "7").Replace("{1}", "9"), string.Format(CultureInfo.InvariantCulture, text, 7, 9));
        }

        // Two known results guard the comparison itself: if the pattern matched nothing, each list
        // would be empty and the loop would pass.
        Assert.Equal("{0}", english["skip_in"]);
        Assert.Equal("{0},{1}", english["passengers_of"]);
    }

    /// <summary>
    /// An accented letter can be one code point or a base letter with a combining mark, as é can be
    /// U+00E9 or e followed by U+0301. Form C requires the single one where it exists.
    /// </summary>
    [Fact]
    public void Texts_AreComposed_SoAccentedLettersAreSingleGlyphs()
    {
        foreach (var (key, language, text) in Table.Cells())
        {
            Assert.True(text.IsNormalized(NormalizationForm.FormC), $"{key} in {language} is not in composed form");
        }
    }

    [Fact]
    public void Translations_AreNotLeftInEnglish()
    {
        // Terms where the English word is also the natural native one ("Gas", "Level", "Pause", the
        // title) are allowed to match; a language that copies English for most terms is not.
        foreach (var language in Table.Languages.Skip(1))
        {
            // Cell 0 of a row is the key, so a language's cells sit one place to the right of its
            // index in Languages; row[1] is the English text.
            var column = Table.Languages.IndexOf(language) + 1;
            var same = Table.Terms.Count(row => row[column] == row[1]);
            Assert.True(same <= 5, $"{language} repeats English in {same} terms");
        }
    }

    [Fact]
    public void DropdownNames_EachResolveToALanguage()
    {
        var resolved = new HashSet<string>();
        foreach (var name in DropdownNames)
        {
            var language = Resolve(name);
            Assert.True(language is not null, $"dropdown entry '{name}' has no language");
            // The set folds regional entries together, so the count below also notices a language
            // swallowed by another: Chinese (Hong Kong) resolving to the simplified column would
            // leave 35.
            resolved.Add(language);
        }

        // Regional entries share their language (four French, two German, ...): 44 entries, 36 languages.
        Assert.Equal(36, resolved.Count);
    }

    /// <summary>
    /// The cases cover an exact name, a region dropped (Dutch (Belgium) to Dutch), a region swapped
    /// (Portuguese (Portugal) to Portuguese (Brazil)), Chinese regions that decide the script, and
    /// a language the table lacks, which gives null.
    /// </summary>
    [Theory]
    [InlineData("English (United States)", "English")]
    [InlineData("English (UK)", "English")]
    [InlineData("Dutch (Belgium)", "Dutch")]
    [InlineData("Swedish (Sweden)", "Swedish")]
    [InlineData("Spanish (Latin America)", "Spanish")]
    [InlineData("French (Canada)", "French")]
    [InlineData("Chinese (Simplified)", "Chinese (Simplified)")]
    [InlineData("Chinese (Hong Kong)", "Chinese (Hong Kong)")]
    [InlineData("Chinese (PRC)", "Chinese (Simplified)")]
    [InlineData("Chinese (Taiwan)", "Chinese (Hong Kong)")]
    [InlineData("Chinese (Macau)", "Chinese (Hong Kong)")]
    [InlineData("Chinese (Singapore)", "Chinese (Simplified)")]
    [InlineData("Thai", "Thai")]
    [InlineData("Hindi", "Hindi")]
    [InlineData("Portuguese (Portugal)", "Portuguese (Brazil)")]
    [InlineData("Arabic (Egypt)", "Arabic")]
    [InlineData("Czech", "Czech")]
    [InlineData("Norwegian", null)]
    public void DeviceAndDropdownNames_ResolveByNameOrByLanguage(string name, string? expected)
    {
        Assert.Equal(expected, Resolve(name));
    }

    // The localization package's rule: a language of that name, else the same language with another
    // region, in the script the region implies where it implies one.
    private static string? Resolve(string name)
    {
        // An exact name must win before regions are dropped, or Chinese (Hong Kong) could end up
        // at whichever Chinese column comes first.
        if (Table.Languages.Contains(name))
        {
            return name;
        }

        var baseName = BaseName(name);
        var script = Localization.Language.ScriptOfName(name);
        // The first search wants the same base name and, if a script is implied, a code ending in
        // it: Hant picks zh-Hant. The second ignores the script, for a language whose codes don't
        // carry it. Both take the first match in column order, and no match gives null.
        return Table.Languages.FirstOrDefault(language => BaseName(language) == baseName && (script is null || Table.CodeOf(language).EndsWith("-" + script, StringComparison.Ordinal)))
            ?? Table.Languages.FirstOrDefault(language => BaseName(language) == baseName);
    }

    /// <summary>
    /// Cuts at the first space and bracket: "French (Canada)" gives "French", while "Czech" has
    /// none and comes back whole.
    /// </summary>
    private static string BaseName(string name)
    {
        var paren = name.IndexOf(" (", StringComparison.Ordinal);
        return paren < 0 ? name : name[..paren];
    }

    /// <summary>
    /// Ordinal sorting makes the list independent of word order: "{1} / {0}" and "{0} / {1}" both
    /// give "{0},{1}".
    /// </summary>
    private static string Placeholders(string text) => string.Join(",", PlaceholderPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    [GeneratedRegex(@"\{[^}]*\}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>
    /// Two small letters, then an optional four-letter script and an optional two-letter region:
    /// en, zh-Hans and pt-BR pass, zh-hans doesn't.
    /// </summary>
    [GeneratedRegex("^[a-z]{2}(-[A-Z][a-z]{3})?(-[A-Z]{2})?$")]
    private static partial Regex LanguageCode();
}
