using Curbside.Engine;
using Curbside.Engine.Scripting;

namespace Curbside.Game.Modes;

/// <summary>Playing a recorded run back: every recorded frame's input, one frame each, then the final state.</summary>
public static class RecordedRuns
{
    /// <summary>Plays the recorded frames back through <paramref name="runFrame"/>; returns the final state as a dump line.</summary>
    public static string Play(GameHost host, Replay replay, Action runFrame, Func<string> dump)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(runFrame);
        ArgumentNullException.ThrowIfNull(dump);
        host.Input.Reset();
        foreach (var frame in replay.Frames)
        {
            host.Input.Apply(frame);
            runFrame();
        }
        return dump();
    }
}
