/*
 * Runs a test host frame by frame with chosen frame times and compares the physics step count and
 * the clock's readings with what scaled game time calls for. Physics moves in fixed steps of a
 * sixtieth of a second, so a frame may hold none, one or several. Other tests stop game time with
 * a time scale of zero and check that frames, updates and button clicks carry on.
 */
using System.Numerics;
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Core;

/// <summary>The clock, the time scale and the fixed physics step.</summary>
public sealed class TimeTests
{
    [Fact]
    public void SixtiethSecondFrames_RunExactlyOnePhysicsStepEach_OverTenThousandFrames()
    {
        using var host = TestHost.WithScene(_ => { });
        var physics = host.Scene.Physics;
        // Counts frames with no step or more than one. 1/60 has no exact float value, so rounding
        // that built up over many frames would show here as a skipped or doubled step.
        var odd = 0;
        for (var i = 0; i < 10_000; i++)
        {
            var before = physics.StepCount;
            host.RunFrame(1f / 60f);
            if (physics.StepCount - before != 1) odd++;
        }
        Assert.Equal(0, odd);
    }

    /// <summary>
    /// The expected count is frames × frame time × scale × 60: 600 frames of 1/30 s give 1200, and
    /// 10 frames clamped to 0.1 s give 60. One step fewer is accepted, since rounding may leave the
    /// last one just short; one more is not.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 1f, 600, 1200)]
    [InlineData(1f / 120f, 1f, 600, 300)]
    [InlineData(1f / 60f, 0.5f, 600, 300)]
    [InlineData(1f / 60f, 2f, 600, 1200)]
    [InlineData(1f, 1f, 10, 60)] // long frames are clamped to 0.1 s: a stall never fires a burst of steps
    public void PhysicsSteps_FollowScaledGameTime(float frameTime, float timeScale, int frames, int expectedSteps)
    {
        using var host = TestHost.WithScene(_ => { });
        host.Clock.TimeScale = timeScale;
        for (var i = 0; i < frames; i++) host.RunFrame(frameTime);
        Assert.InRange(host.Scene.Physics.StepCount, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void TimeScaleZero_FreezesGameTimeAndPhysics_ButFramesAndUpdatesGoOn()
    {
        var journal = new Journal();
        using var host = TestHost.WithScene(s => s.CreateObject("a").Add(new Probe(journal, "a")));
        // A few normal frames first, so that the counts and the time compared below are not simply
        // zero.
        host.Frames(5);
        var probe = host.Scene.FindByType<Probe>()!;
        var (steps, time, frames, updates, physicsCalls) =
            (host.Scene.Physics.StepCount, host.Clock.Time, host.Clock.FrameCount, probe.Updates, probe.PhysicsSteps);

        host.Clock.TimeScale = 0;
        host.Frames(60);

        Assert.Equal(steps, host.Scene.Physics.StepCount);
        Assert.Equal(physicsCalls, probe.PhysicsSteps);
        // Compared exactly: with the scale at zero, not even a tiny amount may be added to game
        // time.
        Assert.Equal(time, host.Clock.Time);
        Assert.Equal(0f, host.Clock.DeltaTime);
        Assert.Equal(1f / 60f, host.Clock.RealDeltaTime);
        Assert.Equal(frames + 60, host.Clock.FrameCount);
        Assert.Equal(updates + 60, probe.Updates);
    }

    [Fact]
    public void DeltaTime_ReadsAsFixedStepInsidePhysicsCallbacks()
    {
        using var host = TestHost.WithScene(_ => { });
        var reader = (StepReader)host.Scene.CreateObject("r").Add(new StepReader());
        host.Frames(2);
        // Forgets the steps of the two opening frames, so the list holds only those of the next
        // one.
        reader.InStep.Clear();

        host.RunFrame(1f / 30f);

        // A frame of 1/30 s holds two steps, and each must see the fixed step rather than the
        // whole frame's time. OnUpdate in the same frame sees the full 1/30.
        Assert.Equal([Clock.FixedStep, Clock.FixedStep], reader.InStep);
        Assert.Equal(1f / 30f, reader.InUpdate, 5);
    }

    [Fact]
    public void TimeScaleZero_StillLetsButtonsBeClicked()
    {
        using var host = TestHost.WithScene(_ => { });
        var canvas = host.Scene.CreateObject("canvas");
        canvas.Add<Canvas>();
        var button = host.Scene.CreateObject("resume", canvas).Add<UiButton>();
        // The point (640, 360) used below must fall on this button, so its placing and that point
        // have to change together.
        button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        host.Clock.TimeScale = 0;

        // Press and release each get a frame of their own, so the host sees the pointer go down
        // and then up.
        host.Input.SetPointer(new Vector2(640, 360), true);
        host.RunFrame();
        host.Input.SetPointer(new Vector2(640, 360), false);
        host.RunFrame();

        Assert.Equal(1, button.ClickCount);
    }

    /// <summary>
    /// Reads the same Clock.DeltaTime from both callbacks. Steps go into a list because a frame can
    /// hold several, while the update value is overwritten each frame.
    /// </summary>
    private sealed class StepReader : Component, IPhysicsStep, IFrameUpdate
    {
        public List<float> InStep { get; } = [];
        public float InUpdate { get; private set; }
        public void OnPhysicsStep() => InStep.Add(Clock.DeltaTime);
        public void OnUpdate() => InUpdate = Clock.DeltaTime;
    }
}
