using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.Scripting;

namespace Curbside.Game.Modes;

/// <summary>
/// Recording a player's run and playing it back. A recording's header holds the level it starts on and
/// every stored setting, so that its replay opens the same level with the same settings and runs the
/// same frames.
/// </summary>
public static class RecordedRuns
{
    private const string LevelKey = "level";
    private const string StorePrefix = "store.";

    /// <summary>A new recording whose header holds <paramref name="level"/> (if given) and the host's stored settings.</summary>
    public static Replay StartRecording(GameHost host, int? level)
    {
        ArgumentNullException.ThrowIfNull(host);
        var replay = new Replay();
        if (level is int l) replay.Info[LevelKey] = l.ToString(CultureInfo.InvariantCulture);
        foreach (var (key, value) in host.Store.Ints) replay.Info[StorePrefix + key] = value.ToString(CultureInfo.InvariantCulture);
        return replay;
    }

    /// <summary>Stores the recording's settings in the host's store; returns the level it starts on, if its header names one.</summary>
    public static int? PrepareReplay(GameHost host, Replay replay)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(replay);
        foreach (var (key, value) in replay.Info)
            if (key.StartsWith(StorePrefix, StringComparison.Ordinal) && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                host.Store.SetInt(key[StorePrefix.Length..], v);
        return replay.Info.TryGetValue(LevelKey, out var text) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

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
