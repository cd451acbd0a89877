using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Core;

/// <summary>Timed routines: waits in game time, several at once, handles, and the end of a scene.</summary>
public sealed class RoutineTests
{
    private readonly Journal _journal = new();

    private (GameHost Host, Probe Owner) Setup()
    {
        var host = TestHost.WithScene(s => s.CreateObject("owner").Add(new Probe(_journal, "owner")));
        return (host, host.Scene.FindByType<Probe>()!);
    }

    /// <summary>Waits <paramref name="seconds"/>, then records the frame it resumed in.</summary>
    private static IEnumerator<float> WaitThenMark(GameHost host, float seconds, List<long> resumedAt)
    {
        yield return seconds;
        resumedAt.Add(host.Clock.FrameCount);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(3f, 180)]
    public void Wait_ResumesInTheFrameItsGameTimeRunsOut(float seconds, long expectedFrame)
    {
        var (host, owner) = Setup();
        using var _ = host;
        var resumed = new List<long>();
        owner.StartRoutine(WaitThenMark(host, seconds, resumed));

        host.Frames(200);

        Assert.Equal([expectedFrame], resumed);
    }

    [Fact]
    public void Pause_ExtendsTheWaitByItsLength()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var resumed = new List<long>();
        owner.StartRoutine(WaitThenMark(host, 1f, resumed));
        host.Frames(30);

        host.Clock.TimeScale = 0;
        host.Frames(100);
        Assert.Empty(resumed);
        host.Clock.TimeScale = 1;
        host.Frames(29);
        Assert.Empty(resumed);
        host.Frames(1);

        Assert.Equal([160L], resumed);
    }

    [Fact]
    public void SeveralRoutines_RunSideBySide_AndNoneCancelsAnother()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var a = new List<long>();
        var b = new List<long>();
        var c = new List<long>();
        owner.StartRoutine(WaitThenMark(host, 1f, a));
        owner.StartRoutine(WaitThenMark(host, 0.5f, b));
        owner.StartRoutine(WaitThenMark(host, 1f, c));
        host.Frames(10);
        // Starting another, which ends first, leaves the rest alone.
        owner.StartRoutine(WaitThenMark(host, 0.1f, []));

        host.Frames(100);

        Assert.Equal([60L], a);
        Assert.Equal([30L], b);
        Assert.Equal([60L], c);
    }

    [Fact]
    public void StaleHandle_DoesNotAnswerForTheRoutineThatReusedItsSlot()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var first = owner.StartRoutine(WaitThenMark(host, 0f, []));
        host.Frames(2);
        Assert.False(host.Scene.Routines.IsRunning(first));
        var resumed = new List<long>();
        var second = owner.StartRoutine(WaitThenMark(host, 0.5f, resumed));
        Assert.Equal(first.Slot, second.Slot); // the freed slot is reused: only the generation tells them apart

        Assert.False(host.Scene.Routines.IsRunning(first));
        Assert.True(host.Scene.Routines.IsRunning(second));
        host.Frames(40);
        Assert.Single(resumed);
        Assert.False(host.Scene.Routines.IsRunning(second));
    }

    [Fact]
    public void LeavingTheScene_EndsEveryRoutine_AndRunsTheirCleanUp()
    {
        using var host = TestHost.Create();
        Probe? owner = null;
        host.RegisterScene(0, "a", s => TestHost.Built(s, sc => owner = (Probe)sc.CreateObject("owner").Add(new Probe(_journal, "owner"))));
        host.RegisterScene(1, "b", s => TestHost.Built(s, _ => { }));
        host.LoadSceneNow(0);
        var cleanedUp = 0;
        var resumed = 0;
        owner!.StartRoutine(Guarded(() => resumed++, () => cleanedUp++));
        owner.StartRoutine(Guarded(() => resumed++, () => cleanedUp++));
        host.Frames(1);

        host.LoadScene(1);
        host.RunFrame();
        host.Frames(120);

        Assert.Equal(0, resumed);
        Assert.Equal(2, cleanedUp);
        Assert.Equal(0, host.Scene.Routines.RunningCount);
    }

    private static IEnumerator<float> Guarded(Action resumed, Action cleanUp)
    {
        try
        {
            yield return 1f;
            resumed();
        }
        finally
        {
            cleanUp();
        }
    }
}
