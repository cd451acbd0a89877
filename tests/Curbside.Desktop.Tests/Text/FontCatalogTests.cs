/*
 * Checks the font catalogue against the shipped font files and translations: which font Pick
 * chooses for a text, which code points each atlas holds, and which file supplies them. Most tests
 * read one shared catalogue, built on first use from the fonts folder and all translated texts.
 * Two load their own: one through the game's loading path, the other from an empty folder to see
 * the error. Where a test looks up translated text or language names, DisplayText.Prepare comes
 * before Pick, because the drawn characters can differ from the stored ones.
 */
using System.Globalization;
using Curbside.Desktop.Text;

namespace Curbside.Desktop.Tests.Text;

public class FontCatalogTests
{
    /// <summary>
    /// Loaded once for all tests that use it. Lazy also keeps an exception thrown by its factory,
    /// so one missing font file fails each of those tests with the same error.
    /// </summary>
    private static readonly Lazy<FontCatalog> ShippedCatalog =
        new(() => FontCatalog.Load(RepoPaths.FontsDirectory, Translations.Load().AllTexts()));

    internal static FontCatalog Catalog => ShippedCatalog.Value;

    [Fact]
    public void EveryTranslation_HasAllItsGlyphsInThePickedFont_RegularAndBold()
    {
        // Collected rather than asserted one by one, so that a single run lists every gap.
        var failures = new List<string>();
        // Both arguments go to every text, since string.Format ignores those a text does not use;
        // a placeholder above {1} would throw.
        foreach (var (key, language, text) in Translations.Load().Cells())
        {
            // What is drawn: placeholders filled in, Arabic joined, right-to-left text in display order.
            var shown = DisplayText.Prepare(string.Format(CultureInfo.InvariantCulture, text, 12, 34));
            foreach (var bold in new[] { false, true })
            {
                // Pick returns a font even when none holds the whole text, so the glyphs still
                // have to be checked afterwards.
                var font = Catalog.Pick(shown, bold);
                var missing = font.Glyphs.FirstMissing(shown);
                // FirstMissing gives the absent code point itself, or -1 when there is none.
                if (missing >= 0)
                {
                    failures.Add($"{key} in {language} ({(bold ? "bold" : "regular")}, {font.Role}): U+{missing:X4}");
                }
            }
        }

        Assert.Empty(failures);
    }

    [Fact]
    public void EveryLanguagesOwnName_InTheLanguageList_HasAllItsGlyphsInTheGamesAtlases()
    {
        using var log = new Engine.DebugLog(toStandardError: false);
        // The catalogue as the game builds it, from the translation files (the own names are not in them).
        var catalog = Curbside.Desktop.Ui.FontSet.LoadCatalog(RepoPaths.FontsDirectory, RepoPaths.TranslationFiles, log);
        var failures = new List<string>();
        foreach (var name in Game.Frontend.LanguagePicker.AllOwnNames)
        {
            var shown = DisplayText.Prepare(name);
            var font = catalog.Pick(shown, false);
            var missing = font.Glyphs.FirstMissing(shown);
            if (missing >= 0) failures.Add($"{name} ({font.Role}): U+{missing:X4}");
        }

        Assert.Empty(failures);
    }

    /// <summary>
    /// The CJK and Korean rows expect one role twice: asking for bold there gives the same atlas as
    /// regular.
    /// </summary>
    [Theory]
    [InlineData("English", FontRole.Main, FontRole.MainBold)]
    [InlineData("Vietnamese", FontRole.Main, FontRole.MainBold)]
    [InlineData("Greek", FontRole.Main, FontRole.MainBold)]
    [InlineData("Kyrgyz", FontRole.Main, FontRole.MainBold)]
    [InlineData("Hebrew", FontRole.Main, FontRole.MainBold)]
    [InlineData("Arabic", FontRole.Main, FontRole.MainBold)]
    [InlineData("Japanese", FontRole.Cjk, FontRole.Cjk)]
    [InlineData("Chinese (Simplified)", FontRole.Cjk, FontRole.Cjk)]
    [InlineData("Chinese (Hong Kong)", FontRole.Cjk, FontRole.Cjk)]
    [InlineData("Korean", FontRole.Korean, FontRole.Korean)]
    [InlineData("Thai", FontRole.Thai, FontRole.ThaiBold)]
    [InlineData("Hindi", FontRole.Devanagari, FontRole.DevanagariBold)]
    public void Language_IsDrawnWithTheFontOfItsScript(string language, FontRole regular, FontRole bold)
    {
        var table = Translations.Load();
        // Each row starts with its key, which Languages does not count, so the text column is one
        // further on.
        var column = table.Languages.IndexOf(language) + 1;
        var tapHint = DisplayText.Prepare(table.Terms.Find(row => row[0] == "tap_hint")![column]);

        Assert.Equal(regular, Catalog.Pick(tapHint).Role);
        Assert.Equal(bold, Catalog.Pick(tapHint, bold: true).Role);
    }

    [Fact]
    public void CjkAtlas_HoldsOnlyTranslatedCharactersAndTheRunTimeOnes_WithAsciiTakenFromDejaVu()
    {
        var cjk = Catalog[FontRole.Cjk];
        var translated = CodePointSet.FromText(string.Concat(Translations.Load().AllTexts()));

        // An empty difference means a subset: nothing is in the atlas beyond the translated and
        // run-time characters. The next check runs the other way, so that no ASCII character is
        // absent.
        Assert.Equal(0, cjk.Glyphs.Except(translated.Union(FontCatalog.RunTimeCharacters)).Count);
        Assert.Equal(0, FontCatalog.Ascii.Except(cjk.Glyphs).Count);
        Assert.Equal("DroidSansFallbackFull.ttf", cjk.Primary.FileName);
        // Single both demands exactly one DejaVu part and returns it for the next check.
        var filler = Assert.Single(cjk.Parts, part => part.File.FileName == "DejaVuSans.ttf");
        Assert.True(filler.CodePoints.Contains('0') && filler.CodePoints.Contains('A'));
        Assert.True(cjk.Glyphs.Contains('設') && !cjk.Glyphs.Contains('한') && !cjk.Glyphs.Contains('Ж'));
        // Loose bounds leave room for translations to change, yet catch an atlas that is nearly
        // empty or has taken in the whole font.
        Assert.InRange(cjk.Glyphs.Count, 200, 1500);
    }

    [Fact]
    public void KoreanAtlas_HoldsTheHangulOfTheTranslations_FromNanum_AndOnlyPunctuationNanumLacksFromDejaVu()
    {
        var korean = Catalog[FontRole.Korean];

        Assert.Equal("NanumSquareR.ttf", korean.Primary.FileName);
        // The first part is Nanum's own; any further part may hold run-time characters only, so no
        // translated Hangul can come from a fallback file.
        foreach (var part in korean.Parts.Skip(1))
            Assert.Equal(0, part.CodePoints.Except(FontCatalog.RunTimeCharacters).Count);
        Assert.True(korean.Glyphs.ContainsAll("건너뛰기 0123456789"));
        // Nanum does map this syllable, so its absence shows that the atlas is cut down to the
        // characters in use.
        Assert.False(korean.Glyphs.Contains('뷁'));
        Assert.False(korean.Glyphs.Contains('設'));
    }

    [Fact]
    public void MainAtlas_HoldsItsScriptsWhole_NotJustTheTranslatedLetters()
    {
        var main = Catalog[FontRole.Main];

        // The last escapes are Arabic presentation forms, the lam-alef ligature and four shapes of
        // beh: joined letters have code points of their own.
        Assert.True(main.Glyphs.ContainsAll("ŽŹŉǅḀỹЁӜΏשׁ→€…،\uFEFB\uFE8F\uFE90\uFE91\uFE92"));
        Assert.False(main.Glyphs.Contains('中'));
        // Equal counts mean that nothing the main file offers within MainRanges was left out.
        Assert.Equal(main.Glyphs.Count, main.Parts[0].File.Cmap.Intersect(FontCatalog.MainRanges).Count);
    }

    [Theory]
    [InlineData("Accelerate: Up / W  ·  Handbrake: Space")]
    [InlineData("加速: Up / W  ·  ハンドブレーキ: Space")]
    [InlineData("가속: Up / W  ·  핸드브레이크: Space")]
    [InlineData("เร่งความเร็ว: Up / W  ·  เบรกมือ: Space")]
    [InlineData("रफ़्तार बढ़ाएँ: Up / W  ·  हैंडब्रेक: Space “—”…")]
    public void TextsJoinedAtRunTime_WithTheirPunctuation_AreDrawnWhole_InEveryScript(string text)
    {
        // The controls hint joins translated parts with a middle dot: every atlas must have it.
        foreach (var bold in new[] { false, true })
        {
            var font = Catalog.Pick(text, bold);
            Assert.True(font.Glyphs.ContainsAll(text), $"{font.Role} lacks U+{font.Glyphs.FirstMissing(text):X4}");
        }
    }

    [Fact]
    public void ShapedAtlases_ShapeTheScriptsOwnLetters_AndTakeSpacesLatinAndDigitsFromDejaVu()
    {
        foreach (var role in new[] { FontRole.Thai, FontRole.ThaiBold, FontRole.Devanagari, FontRole.DevanagariBold })
        {
            var font = Catalog[role];

            Assert.True(font.IsShaped, role.ToString());
            Assert.StartsWith("NotoSans", font.Primary.FileName, StringComparison.Ordinal);
            // Exactly one part is unshaped. Spaces, digits and Latin letters must be found there,
            // which is why the shaped part may not claim the space.
            var latin = Assert.Single(font.Parts, part => !part.Shaped);
            Assert.StartsWith("DejaVuSans", latin.File.FileName, StringComparison.Ordinal);
            Assert.True(latin.CodePoints.ContainsAll(" 0123456789?AZaz!"), role.ToString());
            Assert.False(font.Parts[0].CodePoints.Contains(' '));
        }

        Assert.True(Catalog[FontRole.Thai].Parts[0].CodePoints.ContainsAll("กขฃ่้๊๋ำะ๑"));
        // U+200D is the zero-width joiner: it shows nothing itself but affects how consonants
        // join, so it belongs with the shaped letters.
        Assert.True(Catalog[FontRole.Devanagari].Parts[0].CodePoints.ContainsAll("कखगिीु्।\u200D"));
        Assert.False(Catalog[FontRole.Main].IsShaped);
    }

    [Fact]
    public void EveryAtlas_IsSplitIntoDisjointPartsThatTheirFilesCanDraw()
    {
        foreach (var font in Catalog.Fonts)
        {
            var union = CodePointSet.Empty;
            foreach (var part in font.Parts)
            {
                Assert.Equal(0, part.CodePoints.Except(part.File.Cmap).Count);
                // Must come before the union grows, or each part would overlap with itself.
                Assert.Equal(0, union.Intersect(part.CodePoints).Count);
                union = union.Union(part.CodePoints);
            }

            // With no overlaps, this makes the parts an exact division of the atlas: each glyph
            // has one source file, and no part holds a code point the atlas does not report.
            Assert.Equal(font.Glyphs.ToArray(), union.ToArray());
        }
    }

    /// <summary>
    /// The CJK atlas holds ASCII too, so "Level 12" would fit it as well; getting Main shows that
    /// the order of the fonts decides. In the last row no font fits, and four ideographs outweigh
    /// one Thai digit.
    /// </summary>
    [Theory]
    [InlineData("Level 12", false, FontRole.Main)]
    [InlineData("Level 12", true, FontRole.MainBold)]
    [InlineData("あと12秒でスキップ", false, FontRole.Cjk)]
    [InlineData("12초 후 건너뛰기", true, FontRole.Korean)]
    [InlineData("ด่าน 12", false, FontRole.Thai)]
    [InlineData("ด่าน 12", true, FontRole.ThaiBold)]
    [InlineData("स्तर 12", false, FontRole.Devanagari)]
    // Nothing draws Thai beside ideographs: the font that shows most of the text wins.
    [InlineData("設定設定 ๑", false, FontRole.Cjk)]
    public void Pick_TakesTheFirstFontHoldingTheWholeText(string text, bool bold, FontRole expected)
    {
        Assert.Equal(expected, Catalog.Pick(text, bold).Role);
    }

    [Fact]
    public void MissingFontFile_IsNamedInTheError()
    {
        var empty = Directory.CreateTempSubdirectory("curbside-fonts-");
        try
        {
            // The folder exists but is empty, so the failure comes from the missing file and not
            // from a missing directory.
            var error = Assert.Throws<FileNotFoundException>(() => FontCatalog.Load(empty.FullName, []));

            Assert.Contains("DejaVuSans.ttf", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            empty.Delete(recursive: true);
        }
    }

    [Fact]
    public void ShippedFontFolder_HoldsTheCatalogueFiles_WithTheirLicences()
    {
        foreach (var (_, fileName) in FontCatalog.Files)
        {
            Assert.True(File.Exists(Path.Combine(RepoPaths.FontsDirectory, fileName)), fileName);
        }

        // The font names come from the catalogue, but these are listed by hand: a new font's
        // licence has to be added here.
        foreach (var licence in new[] { "DejaVu-LICENSE.txt", "DroidSansFallback-LICENSE.txt", "Apache-2.0.txt", "Nanum-LICENSE.txt", "Noto-LICENSE.txt", "README.md" })
        {
            Assert.True(File.Exists(Path.Combine(RepoPaths.FontsDirectory, licence)), licence);
        }
    }
}
