using Curbside.Game.Autopilot;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Playthrough;

/// <summary>
/// Every level must be finishable: the autopilot, driving through the player's input path only, plays
/// each level headless and must complete it with health left and at least 15 % of the time to spare.
/// The star thresholds of the level files are tuned around it: the careful machine driver earns two
/// stars everywhere, and three are left for a player who drives faster than it does.
/// </summary>
public class PlaythroughTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var level = LevelTable.FirstLevel; level <= LevelTable.LastLevel; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Autopilot_FinishesTheLevel_WithTimeToSpare(int level)
    {
        var result = PlaythroughRun.Play(level, out var stars);
        LevelTable.TryGetRow(level, out var row);
        Assert.True(result.Outcome == AutopilotOutcome.LevelComplete, $"level {level}: {result}");
        Assert.True(result.Health > 0, $"level {level}: {result}");
        Assert.True(result.TimeLeft >= 0.15f * row.TimeLimit, $"level {level}: only {result.TimeLeft:0.0} s of {row.TimeLimit} s left ({result})");
        Assert.True(result.Pickups >= row.PickupsNeeded, $"level {level}: {result}");
        Assert.True(stars == 2, $"level {level}: the autopilot earned {stars} stars ({result})");
    }
}
