using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Vehicles;

namespace Curbside.Game.Ghost;

/// <summary>
/// Records the player's run in the gameplay scene, frame by frame from the scene's first frame: the input
/// as the frame saw it, the frame's length and whether an ad covered the game. When the level is
/// completed in a new best time, the run becomes the level's ghost. Equal frames in a row are kept once,
/// so a recording costs nothing per frame but an occasional append.
/// </summary>
public sealed class GhostRecorder : Component, IFrameUpdate
{
    /// <summary>Half an hour of frames at most; a longer run is not kept.</summary>
    public const int MaxFrames = 60 * 60 * 30;

    /// <summary>The frames a play of the level may take, the buffer's size from the start (at least 4096).</summary>
    public int ExpectedFrames { get; set; } = 4096;

    /// <summary>
    /// A play's frames for a level with <paramref name="timeLimit"/> seconds: the limit and a minute more (the
    /// tap-to-start card, pauses, ads) at 60 a second, so that a first play does not grow its buffer mid-play.
    /// </summary>
    public static int FramesFor(float timeLimit) =>
        timeLimit > 0f && float.IsFinite(timeLimit) ? (int)Math.Clamp((timeLimit + 60f) * 60f, 4096f, MaxFrames) : 4096;

    public RunResults? Results { get; set; }
    public string? LevelFingerprint { get; set; }

    private List<GhostFrames> _frames = [];
    private InputSnapshot _start;
    private bool _startCovered;
    private double _carry;
    private int _frameCount;
    private bool _stopped;

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount => _frameCount;


    protected override void OnCreate()
    {
        // The last play's buffer, emptied (its best run was copied out when it was kept).
        var context = GameContext.Of(Host);
        if (context.SpareGhostFrames is { } spare)
        {
            context.SpareGhostFrames = null;
            spare.Clear();
            spare.EnsureCapacity(ExpectedFrames);
            _frames = spare;
        }
        else _frames = new List<GhostFrames>(ExpectedFrames);
        // Made when the scene goes live: the input is still the last frame's, the frame clock's carry is what the first frame starts from.
        _start = Host.Input.Capture();
        _startCovered = Host.Input.Suppressed;
        _carry = Clock.StepCarry;
        Results?.LevelFinished += OnLevelFinished;
    }

    protected override void OnRemove()
    {
        Results?.LevelFinished -= OnLevelFinished;
        _stopped = true;
        // Handed back for the next play's recorder; the larger of two buffers is the one worth keeping.
        if (Host.Services.Find<GameContext>() is not { } context) return;
        if (context.SpareGhostFrames is not { } other || other.Capacity < _frames.Capacity) context.SpareGhostFrames = _frames;
    }

    public void OnUpdate()
    {
        if (_stopped) return;
        if (Results?.Result is not null || _frameCount >= MaxFrames)
        {
            // Game over, or too long to keep: nothing more to record.
            _stopped = true;
            return;
        }
        var frame = new GhostFrames(1, Clock.RealDeltaTime, Host.Input.Suppressed, Host.Input.Capture());
        _frameCount++;
        if (_frames.Count > 0)
        {
            var last = _frames[^1];
            if (last.FrameTime.Equals(frame.FrameTime) && last.Covered == frame.Covered && last.Input == frame.Input)
            {
                _frames[^1] = last with { Count = last.Count + 1 };
                return;
            }
        }
        _frames.Add(frame);
    }

    private void OnLevelFinished(RunResults results)
    {
        if (_stopped || results.Result is not { } result) return;
        _stopped = true;
        if (!results.Records.NewBestTime || LevelFingerprint is null) return;
        var settings = VehicleSettings.Of(Host);
        var run = new GhostRun
        {
            Level = result.Level,
            LevelFingerprint = LevelFingerprint,
            Build = GhostLibrary.CurrentBuild,
            Seed = Host.Seed,
            Scheme = Host.Store.GetInt(StoredKeys.Check, 1),
            UseTilt = settings.UseTilt,
            UseSteeringWheel = settings.UseSteeringWheel,
            TiltSensitivity = settings.TiltSensitivity,
            MobileControls = settings.UseMobileControls,
            Carry = _carry,
            StartInput = _start,
            StartCovered = _startCovered,
            TimeUsedMs = result.TimeUsedMs,
            Stars = results.Stars,
            Health = result.Health,
        };
        run.Frames.AddRange(_frames);
        GhostLibrary.Of(Host).Keep(run);
        Log($"ghost of level {result.Level} kept: {_frameCount} frames, {TimeText.FromMs(result.TimeUsedMs)}");
    }
}
