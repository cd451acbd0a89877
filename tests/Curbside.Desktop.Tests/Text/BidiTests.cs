using Curbside.Desktop.Text;

namespace Curbside.Desktop.Tests.Text;

public class BidiTests
{
    [Theory]
    // Logical order (as stored) → the order raylib must draw, left to right.
    [InlineData("שלום", "םולש")]
    [InlineData("שלב 3", "3 בלש")]
    [InlineData("דלג בעוד 10", "10 דועב גלד")]
    [InlineData("זמן 1:30", "1:30 ןמז")]
    [InlineData("הנחה 50%", "50% החנה")]
    [InlineData("אל תזוז...", "...זוזת לא")]
    [InlineData("השלב הושלם!", "!םלשוה בלשה")]
    [InlineData("חצים או WASD לנסיעה, רווח לבלימה", "המילבל חוור ,העיסנל WASD וא םיצח")]
    [InlineData("סע עם Curbside Pro עכשיו", "וישכע Curbside Pro םע עס")]
    [InlineData("(שלום)", "(םולש)")]
    [InlineData("דלג בעוד {0}", "{0} דועב גלד")]
    // A left-to-right text keeps its layout; only the Hebrew run inside turns round.
    [InlineData("Hebrew: שלום עולם!", "Hebrew: םלוע םולש!")]
    [InlineData("Level 3 שלב", "Level 3 בלש")]
    [InlineData("Text שלב 3 end", "Text 3 בלש end")]
    public void VisualOrder_ReversesRightToLeftRuns_KeepingNumbersAndLatin(string logical, string visual)
    {
        Assert.Equal(visual, Bidi.VisualOrder(logical));
    }

    [Fact]
    public void TextWithoutRightToLeftLetters_IsReturnedAsItIs()
    {
        var text = "Skip in 5 (Ünïcödé, Ελληνικά, 中文)";

        Assert.False(Bidi.HasRightToLeft(text));
        Assert.Same(text, Bidi.VisualOrder(text));
    }

    [Fact]
    public void VisualOrder_KeepsEveryCharacter()
    {
        const string text = "דלג בעוד 12 שניות, WASD (Space) 😀";

        var visual = Bidi.VisualOrder(text);

        Assert.True(Bidi.HasRightToLeft(text));
        Assert.Equal(text.Length, visual.Length);
        Assert.Equal(Sorted(text.Replace('(', ')')), Sorted(visual.Replace('(', ')')));
        Assert.Contains("😀", visual, StringComparison.Ordinal);
    }

    private static string Sorted(string s)
    {
        var chars = s.ToCharArray();
        Array.Sort(chars);
        return new string(chars);
    }
}
