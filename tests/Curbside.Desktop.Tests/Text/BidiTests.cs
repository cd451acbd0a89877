/*
 * Checks that Bidi turns text from the order it is stored in to the order it must be drawn in,
 * left to right. One table covers everyday interface strings and a second takes the bidirectional
 * algorithm rule by rule, with the paragraph's direction given or left to the text. The other
 * tests cover how that direction is found, text that needs no reordering, and that reordering
 * loses nothing. CodePoints and Sorted serve only the comparisons and the failure messages.
 */
using Curbside.Desktop.Text;

namespace Curbside.Desktop.Tests.Text;

public class BidiTests
{
    /// <summary>
    /// No direction is passed, so the first strong letter sets the layout. "דלג בעוד 10" starts
    /// with Hebrew: the whole line runs from the right and the number lands at the left end, its
    /// digits still reading 10. "Level 3 שלב" starts with Latin: the words stay in place and only
    /// the Hebrew letters are reversed.
    /// </summary>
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

    // Each row: the rule of the Unicode bidirectional algorithm (UAX #9) it turns on, the text as
    // stored, the paragraph's direction (true: the interface reads right to left, null: from the
    // first strong letter), and the order raylib must draw, worked out by hand from that rule.
    [Theory]
    [InlineData("P3/HL1: the interface's direction, not the first letter's", "WASD للقيادة", true, "ةدايقلل WASD")]
    [InlineData("P3/HL1: the interface's direction, not the first letter's", "Esc כדי לצאת", true, "תאצל ידכ Esc")]
    [InlineData("P3/HL1: a wrapped line starting with a Latin word stays right to left", "WASD לנסיעה, רווח לבלימה", true, "המילבל חוור ,העיסנל WASD")]
    [InlineData("P2: without a direction, the first strong letter's", "WASD للقيادة", null, "WASD ةدايقلل")]
    [InlineData("P3/HL1: a left-to-right interface keeps a text left to right", "שלום עולם!", false, "םלוע םולש!")]
    [InlineData("P2: RLM is a strong right-to-left letter (and is not drawn)", "\u200FEsc: יציאה", null, "האיצי :Esc")]
    [InlineData("N1/N2: a mark after Latin at the end goes to the paragraph's start", "בחר WASD!", true, "!WASD רחב")]
    [InlineData("N1: LRM is a strong left-to-right letter that keeps the mark with Latin", "בחר WASD!\u200E", true, "WASD! רחב")]
    [InlineData("W2: ALM is an Arabic letter, so the number after it is Arabic and % is left out of it", "\u061C50%", null, "%50")]
    [InlineData("W5: after RLM (not Arabic) % stays with the number", "\u200F50%", null, "50%")]
    [InlineData("P2: an emoji is neutral, the first strong letter is the Hebrew", "😀 שלום", null, "םולש 😀")]
    [InlineData("N1: an emoji between Hebrew words joins their run, its surrogate pair kept whole", "שלום😀עולם", true, "םלוע😀םולש")]
    [InlineData("P2/L2: letters above U+FFFF by their class (Adlam is right to left), reversed by code point", "𞤀𞤁𞤂", null, "𞤂𞤁𞤀")]
    [InlineData("W2: a European number after an Arabic letter is Arabic, % stays neutral", "المتانة 50%", true, "%50 ةناتملا")]
    [InlineData("W2: and $ before it too", "السعر $5", true, "5$ رعسلا")]
    [InlineData("W2/W4: between Arabic numbers - is no number separator", "اللاعبون 1-2", true, "2-1 نوبعاللا")]
    [InlineData("W5: after Hebrew the number stays European and $ belongs to it", "מחיר $5", true, "$5 ריחמ")]
    [InlineData("W4: one + between European numbers joins them", "הציון 2+3", true, "2+3 ןויצה")]
    [InlineData("W4: U+066B, the Arabic decimal separator, is an Arabic number", "المسافة ٣٫٥", true, "٣٫٥ ةفاسملا")]
    [InlineData("W4: U+066C, the Arabic thousands separator, is an Arabic number", "النقاط ١٬٠٠٠", true, "١٬٠٠٠ طاقنلا")]
    [InlineData("W4: U+060C is a common separator between Arabic numbers", "النتيجة ١،٢", true, "١،٢ ةجيتنلا")]
    [InlineData("W6/N2: U+060C elsewhere is a neutral, not an Arabic letter", "Arabic للقيادة، ok", false, "Arabic ةدايقلل، ok")]
    [InlineData("W5: U+066A, the Arabic percent sign, is a terminator that joins a European number", "הנחה 50٪", true, "50٪ החנה")]
    [InlineData("W5/W6: it does not join an Arabic number", "الخصم ٥٠٪", true, "٪٥٠ مصخلا")]
    [InlineData("N0: brackets take the direction of the Latin inside and before them", "a(b) שלום", true, "םולש a(b)")]
    [InlineData("N0: brackets holding the paragraph's direction take it, and are mirrored", "שלום (WASD)", true, "(WASD) םולש")]
    [InlineData("N0: nested pairs resolved in turn (the example of UAX #9, Hebrew for capitals)", "אב(גד[&ef]!)gh", true, "gh(![ef&]דג)בא")]
    [InlineData("L3: marks follow their letter after the word turns round", "\u05E9\u05B8\u05C1\u05DC\u05D5\u05B9\u05DD", true, "\u05DD\u05D5\u05B9\u05DC\u05E9\u05B8\u05C1")]
    [InlineData("X9: ZWJ and other format characters are left out, not drawn as boxes", "ab\u200Dc", false, "abc")]
    public void VisualOrder_FollowsTheBidirectionalAlgorithm(string rule, string logical, bool? rightToLeft, string visual)
    {
        // A null row calls the overload without a direction, which is not the same as passing
        // false. "WASD للقيادة" shows what the argument decides: with true the Latin word is drawn
        // at the right end, where a right-to-left line begins; with null the W makes the line left
        // to right and the word is drawn at the left.
        var shown = rightToLeft is { } direction ? Bidi.VisualOrder(logical, direction) : Bidi.VisualOrder(logical);

        // The message names the rule and spells out the code points, since a terminal may reorder
        // such strings itself, and marks like RLM cannot be seen.
        Assert.True(visual == shown, $"{rule}\n expected {CodePoints(visual)}\n      got {CodePoints(shown)}");
    }

    /// <summary>
    /// Digits, spaces, punctuation and emoji are passed over until a strong letter is met, and the
    /// invisible RLM counts as one. "123 !?" has none, and the answer is then false.
    /// </summary>
    [Theory]
    [InlineData("WASD للقيادة", false)]
    [InlineData("\u200FWASD", true)]
    [InlineData("😀 123 שלום", true)]
    [InlineData("123 !?", false)]
    public void StartsRightToLeft_IsDecidedByTheFirstStrongLetter(string text, bool expected)
    {
        Assert.Equal(expected, Bidi.StartsRightToLeft(text));
    }

    [Fact]
    public void TextWithoutRightToLeftLetters_IsReturnedAsItIs()
    {
        // Accented Latin, Greek and Chinese lie outside ASCII but read left to right, so they must
        // not trigger reordering. Assert.Same asks for the very same string object, not an equal
        // copy.
        var text = "Skip in 5 (Ünïcödé, Ελληνικά, 中文)";

        Assert.False(Bidi.HasRightToLeft(text));
        Assert.Same(text, Bidi.VisualOrder(text));
    }

    [Fact]
    public void VisualOrder_KeepsEveryCharacter()
    {
        // Holds no format characters such as RLM or ZWJ, which VisualOrder leaves out; with one of
        // them the lengths below would differ.
        const string text = "דלג בעוד 12 שניות, WASD (Space) 😀";

        var visual = Bidi.VisualOrder(text);

        Assert.True(Bidi.HasRightToLeft(text));
        Assert.Equal(text.Length, visual.Length);
        // A bracket in a right-to-left run is drawn as its mirror image, which is another
        // character. Both kinds are therefore folded into one before the characters are compared.
        Assert.Equal(Sorted(text.Replace('(', ')')), Sorted(visual.Replace('(', ')')));
        // Sorting splits a surrogate pair, so the check above would pass even if its halves had
        // been swapped. This one needs them side by side and in order.
        Assert.Contains("😀", visual, StringComparison.Ordinal);
    }

    /// <summary>
    /// Goes by rune, so a surrogate pair prints as one number: 😀 gives 1F600.
    /// </summary>
    private static string CodePoints(string s) =>
        "'" + s + "' " + string.Join(' ', s.EnumerateRunes().Select(r => $"{r.Value:X4}"));

    /// <summary>
    /// Orders UTF-16 units by value, so two strings give the same result exactly when they hold the
    /// same units the same number of times.
    /// </summary>
    private static string Sorted(string s)
    {
        var chars = s.ToCharArray();
        Array.Sort(chars);
        return new string(chars);
    }
}
