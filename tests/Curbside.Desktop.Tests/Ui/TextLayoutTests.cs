/*
 * Pins down where text is broken into lines and how wide they measure, using a fake font in which
 * every character advances by the base size, so no font file is needed. Lines runs the wrapper and
 * cuts the reported start and length ranges back out of the text for comparison; the width tests
 * read the measurements directly.
 */
using Curbside.Desktop.Ui;

namespace Curbside.Desktop.Tests.Ui;

public class TextLayoutTests
{
    /// <summary>Every character 10 wide at size 10, so widths read as character counts × 10.</summary>
    private sealed class Monospace : IGlyphMetrics
    {
        public int BaseSize => 10;
        public float Advance(int codePoint) => 10;
    }

    private static string[] Lines(string text, float width)
    {
        var lines = new List<TextLine>();
        // Size 10 equals the font's base size, so advances are not scaled: width 60 holds exactly
        // "tap to", and 50 forces a break inside it.
        TextLayout.Wrap(text, width, new Monospace(), 10, lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    [Theory]
    [InlineData("tap to start", 200, new[] { "tap to start" })]
    [InlineData("tap to start", 60, new[] { "tap to", "start" })]
    [InlineData("tap to start", 50, new[] { "tap", "to", "start" })]
    [InlineData("tap    to", 30, new[] { "tap", "to" })]                       // spaces at a break vanish
    [InlineData("passengers", 40, new[] { "pass", "enge", "rs" })]            // a word wider than the line is cut
    [InlineData("one\ntwo three", 200, new[] { "one", "two three" })]
    [InlineData("one\n\ntwo", 200, new[] { "one", "", "two" })]
    [InlineData("", 100, new[] { "" })]
    [InlineData("まもなく出発します", 40, new[] { "まもなく", "出発しま", "す" })]     // no spaces needed between ideographs
    [InlineData("残り時間。終了", 40, new[] { "残り時", "間。終了" })]                // never a line that starts with "。"
    [InlineData("Level 12 코스", 60, new[] { "Level", "12 코스" })]
    public void Wrap_BreaksWhereALineMay(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void Wrap_WithoutAWidth_KeepsEachParagraphWhole()
    {
        // Width 0 turns wrapping off, and "\r\n" counts as one break that leaves no "\r" in the
        // line.
        Assert.Equal(["a long line that would wrap", "second"], Lines("a long line that would wrap\r\nsecond", 0));
    }

    [Fact]
    public void Wrap_ReportsTheWidthOfEachLineWithoutTrailingSpaces()
    {
        var lines = new List<TextLine>();
        // Size 20 doubles the advance to 20, so 70 holds three characters; each line reports 2 ×
        // 20 = 40, its trailing space left out.
        TextLayout.Wrap("ab cd ", 70, new Monospace(), 20, lines);

        Assert.Equal([40f, 40f], lines.Select(l => l.Width));
    }

    [Fact]
    public void Width_CountsASurrogatePairOnce()
    {
        // The emoji is two UTF-16 units but one code point: 2 × 10 = 20, not 30.
        Assert.Equal(20f, TextLayout.Width("a\U0001F697", new Monospace(), 10));
    }
}
