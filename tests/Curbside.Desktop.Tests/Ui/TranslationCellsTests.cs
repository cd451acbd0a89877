using Curbside.Desktop.Ui;

namespace Curbside.Desktop.Tests.Ui;

public class TranslationCellsTests
{
    [Fact]
    public void Read_TakesEveryCellButTheKeys_AndTheCodesRow()
    {
        const string csv = "key,English,Japanese\r\ncode,en,ja\r\ntitle,\"Pick up, drive\",\"「乗車」\"\"OK\"\"\"\nhint,\"two\nlines\",\n";

        var cells = TranslationCells.Read(csv, out var codes);

        Assert.Equal(["English", "Japanese", "en", "ja", "Pick up, drive", "「乗車」\"OK\"", "two\nlines"], cells);
        Assert.Equal(["en", "ja"], codes);
    }

    [Fact]
    public void TextsToShow_AddsEachLanguagesOwnName()
    {
        var texts = TranslationCells.TextsToShow("key,Japanese,Greek\ncode,ja,el\n");

        Assert.Contains("日本語", texts);
        Assert.Contains("Ελληνικά", texts);
    }
}
