using Curbside.Engine;
using Curbside.Game.Tests.Controls;

namespace Curbside.Game.Tests.Playthrough;

/// <summary>
/// A script that drives in short slices (a second of autopilot, a look, another second…) drives one continuous
/// run: the driver keeps what it has watched and how long it has been stuck, so it still backs out of a jam
/// that takes longer than a slice to notice.
/// </summary>
public class SlicedAutopilotTests
{
    [Fact]
    public void AutopilotInOneSecondSlices_FinishesTheLevel()
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        CurbsideGame.Setup(host, new LaunchOptions { Level = 6, ContentDirectory = AppContext.BaseDirectory });

        var script = "frames 30\nclick taptostart\n" + string.Concat(Enumerable.Repeat("autopilot 1\n", 200)) + "dump\n";
        var end = GameRun.Script(host, script).Single();

        Assert.True(end.Shows("levelCompletePanel"), $"level 6 not finished in one-second slices: {end.GetProperty("game")}");
    }
}
