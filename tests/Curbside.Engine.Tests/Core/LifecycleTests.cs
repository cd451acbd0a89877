using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Core;

/// <summary>When components are created, started, updated and removed.</summary>
public sealed class LifecycleTests
{
    private readonly Journal _journal = new();

    [Fact]
    public void Component_IsCreatedAtOnce_WhenAddedToActiveObject()
    {
        using var host = TestHost.WithScene(_ => { });
        var o = host.Scene.CreateObject("a");

        var probe = (Probe)o.Add(new Probe(_journal, "a"));

        Assert.True(probe.IsCreated);
        Assert.Equal(["a.Create", "a.Enable"], _journal.Entries);
    }

    [Fact]
    public void TheFirstRemovalsOfAScene_GrowNoList()
    {
        using var host = TestHost.WithScene(_ => { });
        var objects = Enumerable.Range(0, 6).Select(i => host.Scene.CreateObject("o" + i)).ToArray();
        foreach (var o in objects) o.Transform.Position = default;
        // The removal path itself, run once, so that what it needs the first time is there.
        var warm = host.Scene.CreateObject("warm");
        host.Scene.Remove(warm);
        host.Scene.FlushRemovals();
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var o in objects) host.Scene.Remove(o);
        host.Scene.FlushRemovals();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(objects, o => Assert.True(o.IsRemovedForGood));
    }

    public enum Activation { SwitchedOffItself, SwitchedOffWithItsParent, MovedUnderAnActiveParent }

    [Theory]
    [InlineData(Activation.SwitchedOffItself)]
    [InlineData(Activation.SwitchedOffWithItsParent)]
    [InlineData(Activation.MovedUnderAnActiveParent)]
    public void Component_IsCreatedInsideTheCallThatActivatesIt_NotBefore(Activation how)
    {
        using var host = TestHost.WithScene(_ => { });
        var parent = host.Scene.CreateObject("parent");
        var o = host.Scene.CreateObject("a");
        switch (how)
        {
            case Activation.SwitchedOffItself: o.IsActive = false; break;
            case Activation.SwitchedOffWithItsParent: parent.IsActive = false; o.SetParent(parent); break;
            case Activation.MovedUnderAnActiveParent:
                var hidden = host.Scene.CreateObject("hidden");
                hidden.IsActive = false;
                o.SetParent(hidden);
                break;
        }
        o.Add(new Probe(_journal, "a"));
        host.Frames(2);
        Assert.Empty(_journal.Entries);

        switch (how)
        {
            case Activation.SwitchedOffItself: o.IsActive = true; break;
            case Activation.SwitchedOffWithItsParent: parent.IsActive = true; break;
            case Activation.MovedUnderAnActiveParent: o.SetParent(parent); break;
        }

        Assert.Equal(["a.Create", "a.Enable"], _journal.Entries);
    }

    [Fact]
    public void Reactivation_EnablesAgain_WithoutCreatingOrStartingAgain()
    {
        using var host = TestHost.WithScene(_ => { });
        var o = host.Scene.CreateObject("a");
        o.Add(new Probe(_journal, "a"));
        host.RunFrame();
        _journal.Clear();

        o.IsActive = false;
        host.RunFrame();
        o.IsActive = true;
        host.RunFrame();

        Assert.Equal(["Disable", "Enable", "Physics", "Update", "Late"], _journal.Of("a"));
    }

    [Fact]
    public void ChildOfInactiveParent_IsCreatedWhenParentIsActivated_ParentFirst()
    {
        using var host = TestHost.WithScene(_ => { });
        var parent = host.Scene.CreateObject("parent");
        parent.IsActive = false;
        var child = host.Scene.CreateObject("child", parent);
        var hiddenChild = host.Scene.CreateObject("hidden", parent);
        hiddenChild.IsActive = false;
        child.Add(new Probe(_journal, "child"));
        hiddenChild.Add(new Probe(_journal, "hidden"));
        parent.Add(new Probe(_journal, "parent"));
        host.Frames(1);
        Assert.Empty(_journal.Entries);
        Assert.False(child.IsActiveInTree);

        parent.IsActive = true;

        Assert.Equal(["parent.Create", "parent.Enable", "child.Create", "child.Enable"], _journal.Entries);
        Assert.True(child.IsActiveInTree);
        Assert.False(hiddenChild.IsActiveInTree);
    }

    [Fact]
    public void SceneContent_IsCreatedWhenSceneGoesLive_NotWhileBuilt()
    {
        using var host = TestHost.Create();
        var createdDuringBuild = true;
        host.RegisterScene(0, "s", s => TestHost.Built(s, scene =>
        {
            var o = scene.CreateObject("a");
            var p = (Probe)o.Add(new Probe(_journal, "a"));
            createdDuringBuild = p.IsCreated;
        }));

        host.LoadSceneNow(0);

        Assert.False(createdDuringBuild);
        Assert.Equal(["a.Create", "a.Enable"], _journal.Entries);
    }

    [Fact]
    public void FirstFrame_RunsStartBeforeUpdate_ThenPhysicsOnLaterFrames()
    {
        using var host = TestHost.WithScene(s => s.CreateObject("a").Add(new Probe(_journal, "a")));
        _journal.Clear();

        host.RunFrame();
        Assert.Equal(["Start", "Update", "Late"], _journal.Of("a"));

        _journal.Clear();
        host.RunFrame();
        Assert.Equal(["Physics", "Update", "Late"], _journal.Of("a"));
    }

    [Fact]
    public void ComponentCreatedDuringUpdate_StartsNextFrame_BeforeItsFirstUpdate()
    {
        using var host = TestHost.WithScene(_ => { });
        var spawner = (Probe)host.Scene.CreateObject("spawner").Add(new Probe(_journal, "spawner"));
        host.RunFrame();
        spawner.WhenUpdated = p =>
        {
            p.WhenUpdated = null;
            p.Scene.CreateObject("late").Add(new Probe(_journal, "late"));
        };
        _journal.Clear();

        host.RunFrame();
        Assert.Equal(["Create", "Enable"], _journal.Of("late"));

        _journal.Clear();
        host.RunFrame();
        Assert.Equal(["Start", "Update", "Late"], _journal.Of("late"));
    }

    [Fact]
    public void DisabledComponent_StartsOnFirstFrameItIsEnabled()
    {
        using var host = TestHost.WithScene(_ => { });
        var probe = new Probe(_journal, "a") { Enabled = false };
        host.Scene.CreateObject("a").Add(probe);
        host.Frames(3);
        Assert.Equal(["Create"], _journal.Of("a"));

        probe.Enabled = true;
        host.RunFrame();

        Assert.Equal(["Create", "Enable", "Start", "Update", "Late"], _journal.Of("a"));
    }

    [Fact]
    public void DestroyedObject_StaysFindableUntilFrameEnds_ThenIsGone()
    {
        using var host = TestHost.WithScene(_ => { });
        var victim = host.Scene.CreateObject("victim");
        victim.Tag = "Target";
        var probe = (Probe)victim.Add(new OtherProbe(_journal, "victim"));
        var seenDuringFrame = new List<bool>();
        var killer = (Probe)host.Scene.CreateObject("killer").Add(new Probe(_journal, "killer"));
        var watcher = (Probe)host.Scene.CreateObject("watcher").Add(new Probe(_journal, "watcher"));
        host.RunFrame();
        killer.WhenUpdated = k => { k.Remove(victim); k.WhenUpdated = null; };
        watcher.WhenUpdated = w =>
            seenDuringFrame.Add(w.Scene.FindByName("victim") == victim && w.Scene.FindByTag("Target") == victim
                && w.Scene.FindByType<OtherProbe>() == probe);

        host.RunFrame();

        Assert.Equal([true], seenDuringFrame);
        Assert.True(victim.IsRemovedForGood);
        Assert.Null(host.Scene.FindByName("victim"));
        Assert.Null(host.Scene.FindByTag("Target"));
        Assert.Null(host.Scene.FindByType<OtherProbe>());
    }

    [Fact]
    public void DestroyedObject_GetsNoNotificationsAfterDestroy_ButItsFarewellAtFrameEnd()
    {
        using var host = TestHost.WithScene(_ => { });
        // The killer runs before the victim in creation order: the victim's update of this frame must not run.
        var killer = (Probe)host.Scene.CreateObject("killer").Add(new Probe(_journal, "killer"));
        var victim = host.Scene.CreateObject("victim");
        var child = host.Scene.CreateObject("child", victim);
        var victimProbe = (Probe)victim.Add(new Probe(_journal, "victim"));
        child.Add(new Probe(_journal, "child"));
        var resumed = 0;
        victimProbe.StartRoutine(Tick(() => resumed++));
        host.RunFrame();
        var resumedBefore = resumed;
        Assert.True(resumedBefore > 0);
        killer.WhenUpdated = k => { k.Remove(victim); k.WhenUpdated = null; _journal.Clear(); };

        host.Frames(3);

        Assert.Equal(["Disable", "Destroy"], _journal.Of("victim"));
        Assert.Equal(["Disable", "Destroy"], _journal.Of("child"));
        Assert.Equal(resumedBefore, resumed);
        Assert.True(child.IsRemovedForGood);
    }

    [Fact]
    public void ObjectDestroyingItselfInCreate_IsNotEnabledOrStarted()
    {
        using var host = TestHost.WithScene(_ => { });
        var o = host.Scene.CreateObject("self");
        o.IsActive = false;
        var child = host.Scene.CreateObject("child", o);
        child.Add(new Probe(_journal, "child"));
        o.Add(new Probe(_journal, "self") { WhenCreated = p => p.Remove(p.SceneObject) });
        o.Add(new Probe(_journal, "second"));

        o.IsActive = true;
        host.Frames(2);

        Assert.Equal(["Create", "Destroy"], _journal.Of("self"));
        Assert.Empty(_journal.Of("second"));
        Assert.Empty(_journal.Of("child"));
        Assert.True(o.IsRemovedForGood);
    }

    private static IEnumerator<float> Tick(Action each)
    {
        while (true)
        {
            each();
            yield return 0;
        }
    }
}
