using Curbside.Desktop.Text;

namespace Curbside.Desktop.Tests.Text;

public class ShippedTextsTests
{
    [Fact]
    public void EveryShippedText_IsDrawnAsWhenTheFixtureWasTaken()
    {
        var failures = new List<string>();
        foreach (var entry in ShippedTextsShown.Load())
        {
            var lines = ShippedTextsShown.LogicalLines(entry.Text, entry.RightToLeft);
            Assert.Equal(entry.Lines.Length, lines.Count);
            for (var i = 0; i < lines.Count; i++)
            {
                var shown = Bidi.VisualOrder(lines[i]);
                if (shown != entry.Lines[i])
                {
                    failures.Add($"{entry.Key} in {entry.Language}, line {i} '{lines[i]}': '{shown}', was '{entry.Lines[i]}'");
                }
            }
        }

        Assert.Empty(failures);
    }
}
