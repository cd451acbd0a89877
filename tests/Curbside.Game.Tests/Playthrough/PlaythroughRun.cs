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

    /// <summary>Plays one level with the autopilot, as the script's `autopilot` does; also says what the run earned.</summary>
    public static AutopilotResult Play(int level) => Play(level, out _);

    public static AutopilotResult Play(int level, out int stars)
    {
        using var host = Open(level, seed: 1000 + level);
        var layout = GameContext.Of(host).CurrentLayout ?? throw new InvalidOperationException($"level {level} did not build");
        var result = AutopilotDriver.Play(host, layout, () => host.RunFrame(), maxGameSeconds: 400);
        stars = host.Scene.FindByType<Curbside.Game.Gameplay.RunResults>()?.Stars ?? 0;
        return result;
    }
}
