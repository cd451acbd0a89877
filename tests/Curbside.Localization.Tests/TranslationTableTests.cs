/*
 * Checks how TranslationTable reads languages and terms from CSV text and how it treats faults. A
 * fault in the two header rows throws a TranslationFileException, whereas a fault in a term row is
 * added to Problems and the other rows stay usable. Lookups then show which gaps fall back to the
 * first language and which give null.
 */
using Curbside.Localization;

namespace Curbside.Localization.Tests;

public class TranslationTableTests
{
    private const string Header = "key,English,French (Canada),Hebrew\ncode,en,fr-CA,he\n";

    [Fact]
    public void Parse_ReadsLanguagesAndTerms()
    {
        var t = TranslationTable.Parse(Header + "play,Play,Jouer,שחק\nskip_in,Skip in {0},Passer dans {0},דלג בעוד {0}\n", "t.csv");

        Assert.Equal(["English", "French (Canada)", "Hebrew"], t.Languages.Select(l => l.Name));
        Assert.Equal(["en", "fr-CA", "he"], t.Languages.Select(l => l.Code));
        // The text has no column for the direction, so the flag has to be derived from the
        // language.
        Assert.Equal([false, false, true], t.Languages.Select(l => l.IsRightToLeft));
        Assert.Equal("Jouer", t.Translate("play", "French (Canada)"));
        Assert.Equal("דלג בעוד {0}", t.Translate("skip_in", "Hebrew"));
        // An unknown language or term gives null; the fallback to English is for a known language
        // that lacks a text.
        Assert.Null(t.Translate("play", "German"));
        Assert.Null(t.Translate("nope", "English"));
        Assert.Empty(t.Problems);
    }

    /// <summary>
    /// The number is the header row at fault, 1 for the names and 2 for the codes. Columns are
    /// counted from 1 with the key included, so the trailing comma in "key,English," makes column 3
    /// the empty one.
    /// </summary>
    [Theory]
    [InlineData("", 1, "header row")]
    [InlineData("word,English\ncode,en\n", 1, "starting with \"key\"")]
    [InlineData("key,English,French\ncode,en\n", 2, "expected 2 language codes")]
    [InlineData("key,English,\ncode,en,fr\n", 1, "column 3 is empty")]
    [InlineData("key,English,English\ncode,en,en\n", 1, "appears twice")]
    [InlineData("key,English\ncode,english language\n", 2, "not a language code")]
    [InlineData("key,English\nlang,en\n", 2, "starting with \"code\"")]
    public void Parse_BrokenHeader_ThrowsWithFileLineAndWhatWasExpected(string text, int line, string expected)
    {
        var e = Assert.Throws<TranslationFileException>(() => TranslationTable.Parse(text, "bad.csv"));

        Assert.Equal("bad.csv", e.Problem!.File);
        Assert.Equal(line, e.Problem.Line);
        Assert.Contains(expected, e.Message);
        Assert.StartsWith($"bad.csv:{line}: ", e.Message);
    }

    /// <summary>
    /// A fault in the cell count, the key, the quoting or the English text loses the row. A fault
    /// in another language loses just that cell, and the term is kept.
    /// </summary>
    [Theory]
    [InlineData("play,Play,Jouer\n", "expected 4 cells", false)]
    [InlineData("Play,Play,Jouer,שחק\n", "not a term key", false)]
    [InlineData("play,,Jouer,שחק\n", "no English text", false)]
    [InlineData("play,Play,,שחק\n", "no French (Canada) text", true)]
    [InlineData("play,Play {0},Jouer,שחק {0}\n", "placeholders", true)]
    [InlineData("play,Pl\"ay,Jouer,שחק\n", "quote inside", false)]
    public void Parse_BadRow_IsReportedOnItsLine(string row, string expected, bool rowKept)
    {
        var t = TranslationTable.Parse(Header + "ok,Ok,D'accord,אישור\n" + row, "t.csv");

        var p = Assert.Single(t.Problems);
        Assert.Equal(4, p.Line);
        Assert.Contains(expected, p.Message);
        Assert.Equal(rowKept, t.HasTerm("play"));
        Assert.True(t.HasTerm("ok"));
    }

    [Fact]
    public void Parse_DuplicateTerm_KeepsTheFirst()
    {
        var t = TranslationTable.Parse(Header + "play,Play,Jouer,שחק\nplay,Go,Aller,לך\n", "t.csv");

        Assert.Equal("Jouer", t.Translate("play", "French (Canada)"));
        Assert.Contains("appears twice", Assert.Single(t.Problems).Message);
    }

    [Fact]
    public void Translate_EmptyOrRejectedCell_FallsBackToTheFirstLanguage()
    {
        // The first row has no French text, and in the second "Passer" lacks the {0} of the
        // English, so that cell is rejected. Both lookups end at English.
        var t = TranslationTable.Parse(Header + "play,Play,,שחק\nskip_in,Skip in {0},Passer,דלג בעוד {0}\n", "t.csv");

        Assert.Equal("Play", t.Translate("play", "French (Canada)"));
        Assert.Equal("Skip in {0}", t.Translate("skip_in", "French (Canada)"));
    }

    [Fact]
    public void Load_MissingFile_Throws()
    {
        // The Guid makes the name unique, so the file can be expected not to exist.
        var path = Path.Combine(Path.GetTempPath(), "curbside-no-such-" + Guid.NewGuid() + ".csv");

        var e = Assert.Throws<TranslationFileException>(() => TranslationTable.Load(path));
        Assert.Contains(path, e.Message);
    }
}
