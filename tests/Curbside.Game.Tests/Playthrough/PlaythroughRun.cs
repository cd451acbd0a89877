using Curbside.Engine;
using Curbside.Game.Autopilot;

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

    /// <summary>Plays one level with the autopilot, as the script's `autopilot` does.</summary>
    public static AutopilotResult Play(int level)
    {
        using var host = Open(level, seed: 1000 + level);
        var layout = GameContext.Of(host).CurrentLayout ?? throw new InvalidOperationException($"level {level} did not build");
        return AutopilotDriver.Play(host, layout, () => host.RunFrame(), maxGameSeconds: 400);
    }
}
