using Curbside.Desktop.Text;

namespace Curbside.Desktop.Tests.Text;

public class ArabicShaperTests
{
    // Expected forms worked out from the Unicode decomposition data of U+FE70..U+FEFC.
    [Theory]
    [InlineData("\u0644\u0639\u0628\u0629", "\uFEDF\uFECC\uFE92\uFE94")] // لعبة: initial, medial, medial, final
    [InlineData("\u0633\u0644\u0627\u0645", "\uFEB3\uFEFC\uFEE1")] // سلام: lam-alef joined on its right
    [InlineData("\u0644\u0627", "\uFEFB")] // لا: the isolated ligature
    [InlineData("\u0644\u0622", "\uFEF5")] // لآ: with madda
    [InlineData("\u0645\u0644\u0627\u062D\u0638\u0629", "\uFEE3\uFEFC\uFEA3\uFEC8\uFE94")] // ملاحظة
    [InlineData("\u0627\u0644\u0625\u0639\u062F\u0627\u062F\u0627\u062A", "\uFE8D\uFEF9\uFECB\uFEAA\uFE8D\uFEA9\uFE8D\uFE95")] // الإعدادات: alef and dal break the word
    [InlineData("\u0621", "\uFE80")] // ء: hamza joins nothing
    [InlineData("\u062A\u062E\u0637\u064A \u0628\u0639\u062F 5", "\uFE97\uFEA8\uFEC4\uFEF2 \uFE91\uFECC\uFEAA 5")] // a space ends the word
    [InlineData("\u0645\u064F\u062F\u0631\u0650\u0651\u0633", "\uFEE3\u064F\uFEAA\uFEAD\u0650\u0651\uFEB1")] // marks do not break joins
    [InlineData("\u0628\u0640\u0628", "\uFE91\u0640\uFE90")] // tatweel joins both sides
    public void Shape_PicksEachLettersForm_FromItsNeighbours(string logical, string shaped)
    {
        Assert.Equal(shaped, ArabicShaper.Shape(logical));
    }

    [Fact]
    public void TextWithoutArabicLetters_IsReturnedAsItIs()
    {
        var text = "שלום, Skip in 5 \uFEFB";

        Assert.False(ArabicShaper.NeedsShaping(text));
        Assert.Same(text, ArabicShaper.Shape(text));
    }

    [Fact]
    public void DisplayText_ShapesBeforeReversing()
    {
        var shown = DisplayText.Prepare("\u062A\u062E\u0637\u064A \u0628\u0639\u062F 5");

        Assert.Equal("5 \uFEAA\uFECC\uFE91 \uFEF2\uFEC4\uFEA8\uFE97", shown);
    }

    [Fact]
    public void EveryArabicTranslation_HasNoLetterLeftUnjoined()
    {
        var table = Translations.Load();
        var column = table.Languages.IndexOf("Arabic") + 1;
        Assert.True(column > 0, "the table has an Arabic column");

        foreach (var row in table.Terms)
        {
            var shaped = ArabicShaper.Shape(row[column]);
            foreach (var c in shaped)
            {
                Assert.False(c is >= '\u0621' and <= '\u064A', $"{row[0]}: U+{(int)c:X4} kept its unjoined form in '{shaped}'");
            }
        }
    }
}
