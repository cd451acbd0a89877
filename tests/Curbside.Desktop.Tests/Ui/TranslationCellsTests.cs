/*
 * Checks which strings are gathered from a translation table given as inline CSV: language names,
 * translated cells and each language's own name, but neither row keys nor empty cells. A table
 * without its header must fail with an error that names the file passed in.
 */
using Curbside.Desktop.Ui;
using Curbside.Localization;

namespace Curbside.Desktop.Tests.Ui;

public class TranslationCellsTests
{
    [Fact]
    public void TextsToShow_HoldsEveryNameAndTranslation_QuotedCellsIncluded()
    {
        // Row ends mix "\r\n" and "\n"; the quoted comma, doubled quotes and line break must stay
        // inside their cells.
        const string csv = "key,English,Japanese\r\ncode,en,ja\r\ntitle,\"Pick up, drive\",\"「乗車」\"\"OK\"\"\"\nhint,\"two\nlines\",\n";

        var texts = TranslationCells.TextsToShow(csv, "t.csv");

        Assert.Contains("Japanese", texts);
        Assert.Contains("Pick up, drive", texts);
        Assert.Contains("「乗車」\"OK\"", texts);
        Assert.Contains("two\nlines", texts);
        Assert.DoesNotContain("title", texts);
        Assert.DoesNotContain("", texts);
    }

    [Fact]
    public void TextsToShow_AddsEachLanguagesOwnName()
    {
        var texts = TranslationCells.TextsToShow("key,Japanese,Greek\ncode,ja,el\n", "t.csv");

        Assert.Contains("日本語", texts);
        Assert.Contains("Ελληνικά", texts);
    }

    [Fact]
    public void TextsToShow_OfATableWithoutItsHeader_SaysWhere()
    {
        var e = Assert.Throws<TranslationFileException>(() => TranslationCells.TextsToShow("title,Hello\n", "broken.csv"));
        Assert.Contains("broken.csv", e.Message);
    }
}
