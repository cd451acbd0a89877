using Curbside.Engine;
using Curbside.Game.Autopilot;

namespace Curbside.Game.Tests.Playthrough;

/// <summary>Plays one level headless with the autopilot on a fresh host, as `--level N` and the script's `autopilot` do.</summary>
internal static class PlaythroughRun
{
    public static (AutopilotResult Result, GameHost Host) Play(int level, bool keepHost = false)
    {
        var host = new GameHost(new GameHostOptions { LogToStandardError = false, Seed = 1000 + level });
        CurbsideGame.Setup(host, new LaunchOptions { Level = level, ContentDirectory = AppContext.BaseDirectory });
        var layout = GameContext.Of(host).CurrentLayout ?? throw new InvalidOperationException($"level {level} did not build");
        var result = AutopilotDriver.Play(host, layout, () => host.RunFrame(), maxGameSeconds: 400);
        if (!keepHost) host.Dispose();
        return (result, host);
    }
}
