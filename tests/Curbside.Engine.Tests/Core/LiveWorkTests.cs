using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Core;

/// <summary>The frame calls and starts only live components, and keeps its order when one joins or leaves mid-walk.</summary>
public sealed class LiveWorkTests
{
    private readonly Journal _journal = new();

    public enum SwitchOff { ObjectOffBeforeFirstFrame, ObjectOffInAStart, ParentOff, ComponentDisabled }

    [Theory]
    [InlineData(SwitchOff.ObjectOffBeforeFirstFrame)]
    [InlineData(SwitchOff.ObjectOffInAStart)]
    [InlineData(SwitchOff.ParentOff)]
    [InlineData(SwitchOff.ComponentDisabled)]
    public void SwitchedOffComponent_IsOffTheListsAndTheStartQueue_UntilLive_ThenStartsExactlyOnce(SwitchOff how)
    {
        using var host = TestHost.WithScene(_ => { });
        var merger = (Probe)host.Scene.CreateObject("merger").Add(new Probe(_journal, "merger"));
        var parent = host.Scene.CreateObject("parent");
        var o = host.Scene.CreateObject("a", parent);
        var probe = (Probe)o.Add(new Probe(_journal, "a"));
        switch (how)
        {
            case SwitchOff.ObjectOffBeforeFirstFrame: o.IsActive = false; break;
            case SwitchOff.ParentOff: parent.IsActive = false; break;
            case SwitchOff.ComponentDisabled: probe.Enabled = false; break;
            case SwitchOff.ObjectOffInAStart:
                // Like the prop merger: a component started earlier in the same frame switches the holder off.
                merger.WhenStarted = _ => o.IsActive = false;
                break;
        }
        host.Frames(5);

        Assert.DoesNotContain("Start", _journal.Of("a"));
        Assert.Equal(0, probe.Updates);
        var lists = host.Scene.Lifecycle;
        Assert.False(lists.Updaters.Contains(probe) || lists.PhysicsSteppers.Contains(probe) || lists.LateUpdaters.Contains(probe));
        Assert.Equal(0, lists.WaitingToStart);

        switch (how)
        {
            case SwitchOff.ObjectOffBeforeFirstFrame or SwitchOff.ObjectOffInAStart: o.IsActive = true; break;
            case SwitchOff.ParentOff: parent.IsActive = true; break;
            case SwitchOff.ComponentDisabled: probe.Enabled = true; break;
        }
        host.Frames(3);
        o.IsActive = false;
        host.Frames(2);
        o.IsActive = true;
        host.Frames(1);

        Assert.Single(_journal.Of("a"), e => e == "Start");
        Assert.Equal(4, probe.Updates);
        Assert.True(lists.Updaters.Contains(probe));
    }

    [Fact]
    public void ComponentThatLeavesBeforeItsFirstFrame_IsNotStarted_AndStartsWhenLiveAgain()
    {
        using var host = TestHost.WithScene(_ => { });
        var o = host.Scene.CreateObject("a");
        var probe = (Probe)o.Add(new Probe(_journal, "a"));
        probe.Enabled = false;
        probe.Enabled = true;
        o.IsActive = false;
        host.Frames(2);
        Assert.DoesNotContain("Start", _journal.Of("a"));

        o.IsActive = true;
        host.RunFrame();

        Assert.Equal(["Create", "Enable", "Disable", "Enable", "Disable", "Enable", "Start", "Update", "Late"], _journal.Of("a"));
    }

    public enum MidWalk { DisablesALaterOne, EnablesALaterOne, EnablesAnEarlierOne, DisablesItself, DisablesAnEarlierOne, HandsOverToAnEarlierOne }

    [Theory]
    [InlineData(MidWalk.DisablesALaterOne, "first second fourth")]
    [InlineData(MidWalk.EnablesALaterOne, "first second fourth")]
    [InlineData(MidWalk.EnablesAnEarlierOne, "second third fourth")]
    [InlineData(MidWalk.DisablesItself, "first second third fourth")]
    [InlineData(MidWalk.DisablesAnEarlierOne, "first second third fourth")]
    // Like a page's Escape that closes its page and shows the one under it: the shown page's handler must not
    // see the same key press in this frame (whether it was created before or after the closing one).
    [InlineData(MidWalk.HandsOverToAnEarlierOne, "first third fourth")]
    public void ComponentJoiningOrLeavingDuringTheUpdateWalk_NoOneIsCalledTwiceOrSkipped(MidWalk what, string calledThatFrame)
    {
        using var host = TestHost.WithScene(_ => { });
        string[] names = ["first", "second", "third", "fourth"];
        var probes = names.Select(n => (Probe)host.Scene.CreateObject(n).Add(new Probe(_journal, n))).ToArray();
        host.Frames(2);
        var actor = what is MidWalk.DisablesItself or MidWalk.HandsOverToAnEarlierOne ? probes[2] : probes[1];
        var target = what switch
        {
            MidWalk.DisablesALaterOne => probes[2],
            MidWalk.EnablesALaterOne => probes[2],
            MidWalk.EnablesAnEarlierOne => probes[0],
            MidWalk.DisablesAnEarlierOne => probes[0],
            MidWalk.HandsOverToAnEarlierOne => probes[1],
            _ => probes[2],
        };
        var enabling = what is MidWalk.EnablesALaterOne or MidWalk.EnablesAnEarlierOne or MidWalk.HandsOverToAnEarlierOne;
        if (enabling) target.Enabled = false;
        actor.WhenUpdated = _ =>
        {
            if (what is MidWalk.HandsOverToAnEarlierOne) actor.Enabled = false;
            target.Enabled = enabling;
        };
        _journal.Clear();
        host.RunFrame();

        var updated = names.Where(n => _journal.Entries.Contains(n + ".Update")).ToArray();
        Assert.Equal(calledThatFrame, string.Join(' ', updated));
        foreach (var n in names) Assert.True(_journal.Entries.Count(e => e == n + ".Update") <= 1, n + " was called twice");
    }
}
