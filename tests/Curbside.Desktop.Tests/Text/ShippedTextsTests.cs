using Curbside.Desktop.Text;

namespace Curbside.Desktop.Tests.Text;

public class ShippedTextsTests
{
    /// <summary>
    /// The fixture holds what the game drew for every shipped translation before the interface's
    /// direction became the paragraph's. Everything comes out the same, except the one fault that
    /// change mends: a wrapped line of a right-to-left text that starts with a Latin word ("WASD ...")
    /// was laid out left to right. Such a line now reads as the same words do in the whole text.
    /// </summary>
    [Fact]
    public void EveryShippedText_IsDrawnAsWhenTheFixtureWasTaken()
    {
        var failures = new List<string>();
        var mended = 0;
        foreach (var entry in ShippedTextsShown.Load())
        {
            var lines = ShippedTextsShown.LogicalLines(entry.Text, entry.RightToLeft);
            Assert.Equal(entry.Lines.Length, lines.Count);
            for (var i = 0; i < lines.Count; i++)
            {
                var shown = Bidi.VisualOrder(lines[i], entry.RightToLeft);
                var startsWithLatin = entry.RightToLeft && Bidi.HasRightToLeft(lines[i]) && !Bidi.StartsRightToLeft(lines[i]);
                if (startsWithLatin && i > 0)
                {
                    mended++;
                    if (!entry.Lines[0].Contains(shown, StringComparison.Ordinal))
                    {
                        failures.Add($"{entry.Key} in {entry.Language}, line {i} '{lines[i]}': '{shown}' is not how it reads in '{entry.Lines[0]}'");
                    }
                }
                else if (shown != entry.Lines[i])
                {
                    failures.Add($"{entry.Key} in {entry.Language}, line {i} '{lines[i]}': '{shown}', was '{entry.Lines[i]}'");
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(mended > 0, "the shipped texts no longer have a right-to-left line that starts with a Latin word");
    }
}
