using Curbside.Engine;
using Curbside.Game.Autopilot;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Playthrough;

/// <summary>The real game on a fresh headless host, opened on a level as `--level N` does.</summary>
internal static class PlaythroughRun
{
    public static GameHost Open(int level, int seed = 1234)
    {
        var host = new GameHost(new GameHostOptions { LogToStandardError = false, Seed = seed });
        CurbsideGame.Setup(host, new LaunchOptions { Level = level, ContentDirectory = AppContext.BaseDirectory });
        return host;
    }

    /// <summary>Plays one level with the autopilot, as the script's `autopilot` does, at the options' frame rate and after their prelude.</summary>
    public static AutopilotResult Play(int level, PlaythroughOptions? options = null)
    {
        using var host = Open(level, seed: 1000 + level);
        var layout = GameContext.Of(host).CurrentLayout ?? throw new InvalidOperationException($"level {level} did not build");
        return Autopilot.Playthrough.Run(host, layout, options ?? new PlaythroughOptions());
    }

    /// <summary>Plays one level at 60 frames a second and also says how many stars the run earned.</summary>
    public static AutopilotResult Play(int level, out int stars)
    {
        using var host = Open(level, seed: 1000 + level);
        var layout = GameContext.Of(host).CurrentLayout ?? throw new InvalidOperationException($"level {level} did not build");
        var result = Autopilot.Playthrough.Run(host, layout, new PlaythroughOptions());
        stars = host.Scene.FindByType<Curbside.Game.Gameplay.RunResults>()?.Stars ?? 0;
        return result;
    }

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var level = LevelTable.FirstLevel; level <= LevelTable.LastLevel; level++) data.Add(level);
        return data;
    }

    /// <summary>The level ended complete, with health left and at least 15 % of its time to spare.</summary>
    public static void AssertWon(int level, AutopilotResult result, string variant)
    {
        LevelTable.TryGetRow(level, out var row);
        Assert.True(result.Outcome == AutopilotOutcome.LevelComplete, $"level {level} ({variant}): {result}");
        Assert.True(result.Health > 0, $"level {level} ({variant}): {result}");
        Assert.True(result.TimeLeft >= 0.15f * row.TimeLimit, $"level {level} ({variant}): only {result.TimeLeft:0.0} s of {row.TimeLimit} s left ({result})");
        Assert.True(result.Pickups >= row.PickupsNeeded, $"level {level} ({variant}): {result}");
    }
}
