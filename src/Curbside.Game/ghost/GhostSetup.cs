using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Ghost;

/// <summary>The gameplay scene's ghost pieces: the recorder, always; the ghost car when the switch is on and the level has a best run that still fits it.</summary>
public static class GhostSetup
{
    public static void AddTo(Scene scene, GameContext context, int level, RunResults results)
    {
        if (context.IsShadow || level is < LevelTable.FirstLevel or > LevelTable.LastLevel) return;
        var host = scene.Host;
        var fingerprint = context.Catalog.Fingerprint(level);
        var recorder = scene.CreateObject("ghostRecorder").Add<GhostRecorder>();
        recorder.Results = results;
        recorder.LevelFingerprint = fingerprint;
        if (LevelTable.TryGetRow(level, out var row)) recorder.ExpectedFrames = GhostRecorder.FramesFor(row.TimeLimit);

        // A level file that cannot be read has no ghost to match (and its loader has said why).
        if (fingerprint is null || !LevelRecords.GhostEnabled(host.Store)) return;
        if (GhostLibrary.Of(host).Find(level, fingerprint) is not { } run) return;
        var ghost = scene.CreateObject("ghostCar").Add<GhostCar>();
        ghost.Run = run;
        ghost.Context = context;
    }
}
