/*
 * Feeds the program recorded runs with a malformed second line (too few numbers, a non-number, one
 * too large for 32 bits) and checks the exit code and message.
 */
namespace Curbside.Desktop.Tests.Program;

public class BadReplayRunTests
{
    [Theory]
    [InlineData("curbside-replay 1\n1 2 3 4 5 6 7 8 9 10 11\n", ":2: expected 12 numbers")]
    [InlineData("curbside-replay 1\n1 0 0 0 0 0 0 0 0 0 0 x\n", ":2: a value is not a number")]
    [InlineData("curbside-replay 1\n99999999999 0 0 0 0 0 0 0 0 0 0 0\n", ":2: a value is not a number")] // once an unhandled error
    public void BadRecordedRun_ExitsWithTwoAndTheLine(string text, string expected)
    {
        using var temp = new DesktopProgram.TempFolder();
        File.WriteAllText(temp.File("run.replay"), text);

        // A null value takes DISPLAY out of the child's environment, so the run has no X display
        // to reach.
        var r = DesktopProgram.Run(["--headless", "--data-dir", temp.Path, "--replay", temp.File("run.replay")],
            new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("the recorded run cannot be read", r.Error, StringComparison.Ordinal);
        Assert.Contains(expected, r.Error, StringComparison.Ordinal);
    }
}
