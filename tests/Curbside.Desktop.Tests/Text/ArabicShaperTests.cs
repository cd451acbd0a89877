using System.Text;
using Curbside.Desktop.Text;

namespace Curbside.Desktop.Tests.Text;

public class ArabicShaperTests
{
    // Expected forms worked out from the Unicode decomposition data of U+FB50..U+FBFF and U+FE70..U+FEFC.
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
    [InlineData("\u0644\u064E\u0627", "\uFEFB\u064E")] // لَا: lam-alef with a fatha between is still the ligature, the mark on it
    [InlineData("\u0633\u0644\u064E\u0627\u0645", "\uFEB3\uFEFC\u064E\uFEE1")] // سلَام: and joined on its right
    [InlineData("\u0644\u0651\u064E\u0622", "\uFEF5\u0651\u064E")] // two marks between lam and alef with madda
    [InlineData("\u0628\u200D", "\uFE91\u200D")] // ZWJ causes joining: beh takes its initial form
    [InlineData("\u200D\u0628", "\u200D\uFE90")] // and its final form
    [InlineData("\u0628\u200C\u0628", "\uFE8F\u200C\uFE8F")] // ZWNJ stops it
    [InlineData("\u0628\u200F\u0628", "\uFE91\u200F\uFE90")] // an RLM between letters does not break their join
    [InlineData("\u06AF\u067E", "\uFB94\uFB57")] // گپ: gaf initial, peh final
    [InlineData("\u0686\u0698\u06A9", "\uFB7C\uFB8B\uFB8E")] // چژک: jeh joins only the letter before it
    [InlineData("\u067E\u06CC\u06A9", "\uFB58\uFBFF\uFB8F")] // پیک: farsi yeh medial
    [InlineData("\u06A9\u06CC", "\uFB90\uFBFD")] // کی: farsi yeh final
    [InlineData("\u0627\u06CC\u0633\u062A\u06AF\u0627\u0647", "\uFE8D\uFBFE\uFEB4\uFE98\uFB95\uFE8E\uFEE9")] // ایستگاه (Persian: station)
    [InlineData("\u0679\u06BE\u06CC\u06A9", "\uFB68\uFBAD\uFBFF\uFB8F")] // ٹھیک (Urdu: fine): tteh, heh doachashmee
    [InlineData("\u0628\u0691\u0627", "\uFE91\uFB8D\uFE8D")] // بڑا (Urdu: big): rreh joins only the letter before it
    [InlineData("\u0628\u06BA", "\uFE91\uFB9F")] // بں: noon ghunna final
    [InlineData("\u0649\u0628", "\uFBE8\uFE90")] // alef maksura joins both sides, as Unicode's joining data says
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

    [Fact]
    public void EveryForm_IsThePresentationFormOfItsLetter()
    {
        // The compatibility decomposition of a presentation form is the letter it shows (lam-alef: both letters).
        foreach (var (letter, form) in ArabicShaper.AllForms())
        {
            var decomposed = form.ToString().Normalize(NormalizationForm.FormKC);
            Assert.True(decomposed[0] == letter, $"U+{(int)form:X4} is not a form of U+{(int)letter:X4}");
        }
    }

    [Fact]
    public void ShippedFonts_HoldEveryForm_ButThoseOfSevenLettersDejaVuLacks()
    {
        // DejaVu Sans has neither these letters nor their forms: alef wasla, heh with yeh above, heh
        // goal, kirghiz oe and yu, yeh barree with and without hamza. They draw as "?".
        char[] lacking = ['\u0671', '\u06C0', '\u06C1', '\u06C5', '\u06C9', '\u06D2', '\u06D3'];
        var main = FontCatalogTests.Catalog;
        foreach (var role in new[] { FontRole.Main, FontRole.MainBold })
        {
            var glyphs = main[role].Glyphs;
            var missing = ArabicShaper.AllForms().Where(f => !glyphs.Contains(f.Form)).Select(f => f.Letter).Distinct().Order();
            Assert.Equal(lacking, missing);
            Assert.All(lacking, letter => Assert.False(glyphs.Contains(letter)));
        }
    }
}
