using Curbside.Game.Autopilot;

namespace Curbside.Game.Tests.Playthrough;

// Every level must be finishable, and by skill: the autopilot, driving through the player's input path
// only, plays each level headless and must complete it with health left and at least 15 % of the time to
// spare, as it is, after the car has been thrown about at random for four seconds (five seeds), and at
// 144 frames a second. Each variant (and each seed) is a class of its own, so that they run side by side.

public class PlaythroughTests
{
    [Theory]
    [MemberData(nameof(PlaythroughRun.Levels), MemberType = typeof(PlaythroughRun))]
    public void Autopilot_FinishesTheLevel_WithTimeToSpare(int level)
    {
        var result = PlaythroughRun.Play(level, out var stars);
        PlaythroughRun.AssertWon(level, result, "60 frames a second");
        // The star thresholds of the level files are tuned around this careful driver: two stars everywhere.
        Assert.True(stars == 2, $"level {level}: the autopilot earned {stars} stars ({result})");
    }
}

public class PlaythroughAt144Tests
{
    [Theory]
    [MemberData(nameof(PlaythroughRun.Levels), MemberType = typeof(PlaythroughRun))]
    public void Autopilot_FinishesTheLevel_At144FramesASecond(int level) =>
        PlaythroughRun.AssertWon(level, PlaythroughRun.Play(level, new PlaythroughOptions { FrameRate = 144f }), "144 frames a second");
}

/// <summary>Four seconds of seeded random driving first, then the autopilot has to win from wherever the car ended up.</summary>
public abstract class PlaythroughAfterRandomDriving(int seed)
{
    protected void Play(int level) =>
        PlaythroughRun.AssertWon(level, PlaythroughRun.Play(level, new PlaythroughOptions { RandomSeconds = 4f, RandomSeed = seed }), $"after random driving, seed {seed}");
}

public class PlaythroughAfterRandomDrivingSeed1Tests() : PlaythroughAfterRandomDriving(1)
{
    [Theory]
    [MemberData(nameof(PlaythroughRun.Levels), MemberType = typeof(PlaythroughRun))]
    public void Autopilot_FinishesTheLevel_AfterRandomDriving(int level) => Play(level);
}

public class PlaythroughAfterRandomDrivingSeed2Tests() : PlaythroughAfterRandomDriving(2)
{
    [Theory]
    [MemberData(nameof(PlaythroughRun.Levels), MemberType = typeof(PlaythroughRun))]
    public void Autopilot_FinishesTheLevel_AfterRandomDriving(int level) => Play(level);
}

public class PlaythroughAfterRandomDrivingSeed3Tests() : PlaythroughAfterRandomDriving(3)
{
    [Theory]
    [MemberData(nameof(PlaythroughRun.Levels), MemberType = typeof(PlaythroughRun))]
    public void Autopilot_FinishesTheLevel_AfterRandomDriving(int level) => Play(level);
}

public class PlaythroughAfterRandomDrivingSeed4Tests() : PlaythroughAfterRandomDriving(4)
{
    [Theory]
    [MemberData(nameof(PlaythroughRun.Levels), MemberType = typeof(PlaythroughRun))]
    public void Autopilot_FinishesTheLevel_AfterRandomDriving(int level) => Play(level);
}

public class PlaythroughAfterRandomDrivingSeed5Tests() : PlaythroughAfterRandomDriving(5)
{
    [Theory]
    [MemberData(nameof(PlaythroughRun.Levels), MemberType = typeof(PlaythroughRun))]
    public void Autopilot_FinishesTheLevel_AfterRandomDriving(int level) => Play(level);
}
