namespace Curbside.Engine;

/// <summary>
/// Game time of one host. The global time scale scales game time, physics steps and routine waits;
/// frames, UI input and unscaled movement go on at 0. Inside physics-step callbacks the frame's step
/// reads as the fixed step length.
/// </summary>
public sealed class Clock
{
    /// <summary>The physics step: 1/60 s, one step per frame at 60 frames a second.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>Longest frame that is simulated; a stall beyond it is dropped so nothing tunnels.</summary>
    public const float MaxFrameStep = 0.1f;

    private float _timeScale = 1f;
    private double _accumulator;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>The frame's game-time step (real step × time scale); the fixed step during physics callbacks.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : FrameDeltaTime;

    /// <summary>The frame's game-time step, also when read inside a physics callback.</summary>
    public float FrameDeltaTime { get; private set; }

    public float RealDeltaTime { get; private set; }

    /// <summary>Game time since the host started (stands still at time scale 0).</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Game time waiting for the next physics step (under one step): what a recorded run must start from to step alike.</summary>
    public double StepCarry => _accumulator;

    /// <summary>Starts a frame of <paramref name="realStep"/> seconds and says how many physics steps it runs.</summary>
    internal int BeginFrame(float realStep)
    {
        if (!float.IsFinite(realStep) || realStep < 0) realStep = 0;
        realStep = Math.Min(realStep, MaxFrameStep);
        FrameCount++;
        RealDeltaTime = realStep;
        UnscaledTime += realStep;
        FrameDeltaTime = realStep * _timeScale;
        Time += FrameDeltaTime;
        _accumulator += FrameDeltaTime;
        // A tolerance of a thousandth of a step keeps a 1/60 s frame at exactly one step despite rounding.
        var steps = (int)Math.Floor(_accumulator / FixedStep + 1e-3);
        if (steps > 0) _accumulator = Math.Max(0, _accumulator - steps * (double)FixedStep);
        return steps;
    }
}
