/*
 * Checks the scene's lookups by tag, type and name, and the searches an object makes among its own
 * children and components. Tests change objects after the lookups are filled (switching off,
 * retagging, renaming, removing) and compare whole lists, so both membership and creation order
 * are checked. Most type lookups go through Probe and its subclass OtherProbe, whose names are
 * given to them separately from the names of the objects that hold them. Removals show only after
 * a frame has run.
 */
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Core;

/// <summary>Finding by tag, type and name stays right, in creation order, as objects change.</summary>
public sealed class FindTests
{
    private readonly Journal _journal = new();

    /// <summary>
    /// Names are returned in the order the scene filled the list, so an Equal against it checks
    /// order as well as content.
    /// </summary>
    private static List<string> TaggedNames(Scene scene, string tag)
    {
        var found = new List<SceneObject>();
        scene.FindAllByTag(tag, found);
        return found.ConvertAll(o => o.Name);
    }

    /// <summary>
    /// The constraint is there because the name read is the probe's own, which can differ from its
    /// object's: the object "x" further down holds a probe named "other".
    /// </summary>
    private static List<string> NamesOfType<T>(Scene scene) where T : Probe
    {
        var found = new List<T>();
        scene.FindAllByType(found);
        return found.ConvertAll(p => p.Name);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose of it, which is why each test that
    /// unpacks the tuple also declares a using variable for it.
    /// </summary>
    private (GameHost Host, SceneObject A, SceneObject B, SceneObject C) ThreeTagged()
    {
        var host = TestHost.WithScene(_ => { });
        var objects = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            // Gives "a", "b" and "c" for 0, 1 and 2; object and probe share the name, so tag and
            // type results can be compared with the same lists.
            var name = ((char)('a' + i)).ToString();
            objects[i] = host.Scene.CreateObject(name);
            objects[i].Tag = "Pickup";
            objects[i].Add(new Probe(_journal, name));
        }
        return (host, objects[0], objects[1], objects[2]);
    }

    [Fact]
    public void Deactivate_HidesFromEveryIndex_AndReactivate_RestoresCreationOrder()
    {
        var (host, a, _, _) = ThreeTagged();
        using var _h = host;

        a.IsActive = false;
        Assert.Equal(["b", "c"], TaggedNames(host.Scene, "Pickup"));
        Assert.Equal("b", host.Scene.FindByTag("Pickup")!.Name);
        Assert.Equal("b", host.Scene.FindByType<Probe>()!.Name);
        Assert.Null(host.Scene.FindByName("a"));

        a.IsActive = true;
        // The reactivated object returns to the front, where its age puts it; adding it at the end
        // would give b, c, a.
        Assert.Equal(["a", "b", "c"], TaggedNames(host.Scene, "Pickup"));
        Assert.Equal(["a", "b", "c"], NamesOfType<Probe>(host.Scene));
        Assert.Same(a, host.Scene.FindByName("a"));
    }

    [Fact]
    public void Retag_MovesBetweenTagLists_KeepingCreationOrder()
    {
        var (host, a, b, _) = ThreeTagged();
        using var _h = host;

        b.Tag = "Hazard";
        Assert.Equal(["a", "c"], TaggedNames(host.Scene, "Pickup"));
        Assert.Same(b, host.Scene.FindByTag("Hazard"));

        // At this point the Pickup list holds a and c. Bringing b back must place it between them,
        // and sending a away and back must place it first, so both a middle and a front insertion
        // are checked.
        b.Tag = "Pickup";
        a.Tag = "Hazard";
        Assert.Equal(["b", "c"], TaggedNames(host.Scene, "Pickup"));
        a.Tag = "Pickup";
        Assert.Equal(["a", "b", "c"], TaggedNames(host.Scene, "Pickup"));
        Assert.Null(host.Scene.FindByTag("Hazard"));
    }

    [Fact]
    public void Remove_LeavesEveryIndexAtTheFrameEnd()
    {
        var (host, a, b, _) = ThreeTagged();
        using var _h = host;

        host.Scene.Remove(a);
        host.Scene.Remove(b);
        // Removal is carried out at the end of a frame, so the lookups are only asked after one
        // has run.
        host.RunFrame();

        Assert.Equal(["c"], TaggedNames(host.Scene, "Pickup"));
        Assert.Equal(["c"], NamesOfType<Probe>(host.Scene));
        Assert.Null(host.Scene.FindByName("a"));
    }

    [Fact]
    public void Rename_IsFoundByTheNewNameOnly()
    {
        var (host, a, _, _) = ThreeTagged();
        using var _h = host;

        a.Name = "renamed";

        Assert.Null(host.Scene.FindByName("a"));
        Assert.Same(a, host.Scene.FindByName("renamed"));
    }

    [Fact]
    public void Rename_IntoAndOutOfASharedName_KeepsCreationOrder_AndARenameOfALoneNameMakesNoGarbage()
    {
        using var host = TestHost.WithScene(_ => { });
        var a = host.Scene.CreateObject("a");
        var b = host.Scene.CreateObject("b");
        var c = host.Scene.CreateObject("c");

        // Two objects now share the name "a". The older one is found first, and once it is renamed
        // the younger one must take its place.
        c.Name = "a";
        Assert.Same(a, host.Scene.FindByName("a"));
        a.Name = "z";
        Assert.Same(c, host.Scene.FindByName("a"));
        Assert.Same(a, host.Scene.FindByName("z"));

        // Each a name no object had before (as a numbered label after the last): the entry moves, none is made.
        var names = Enumerable.Range(1, 10).Select(i => "n" + i).ToArray();
        // The strings are built and one rename is done before the counter is read, so neither the
        // names nor first-call work counts as garbage. The counter covers this thread only, so
        // other threads cannot disturb the zero.
        b.Name = "n0";
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var name in names) b.Name = name;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(b, host.Scene.FindByName("n10"));
        Assert.Null(host.Scene.FindByName("n9"));
        Assert.Null(host.Scene.FindByName("b"));
    }

    [Fact]
    public void FindByType_FindsSubclasses_FirstCreatedFirst_AndOnlyCreatedComponentsOfActiveObjects()
    {
        using var host = TestHost.WithScene(_ => { });
        var inactive = host.Scene.CreateObject("inactive");
        // Switched off before the probe is added, so that component is never created. It would
        // come first by age, so finding "other" below proves it was left out.
        inactive.IsActive = false;
        inactive.Add(new OtherProbe(_journal, "never"));
        host.Scene.CreateObject("x").Add(new OtherProbe(_journal, "other"));
        host.Scene.CreateObject("y").Add(new Probe(_journal, "plain"));

        Assert.Equal("other", host.Scene.FindByType<Probe>()!.Name);
        Assert.Equal(["other", "plain"], NamesOfType<Probe>(host.Scene));
        Assert.Equal(["other"], NamesOfType<OtherProbe>(host.Scene));
        Assert.Null(host.Scene.FindByType<Canvas>());
    }

    [Fact]
    public void FindChild_FindsDirectChildrenOnly()
    {
        using var host = TestHost.WithScene(_ => { });
        var root = host.Scene.CreateObject("root");
        var body = host.Scene.CreateObject("Body", root);
        var wheel = host.Scene.CreateObject("Wheel", body);

        Assert.Same(body, root.FindChild("Body"));
        Assert.Null(root.FindChild("Wheel"));
        Assert.Same(wheel, root.FindPath("Body/Wheel"));
        Assert.Null(root.FindPath("Body/Nothing"));
    }
    [Fact]
    public void Get_OnAnObjectOfManyComponents_SeesAComponentAddedAfterAMiss()
    {
        using var host = TestHost.WithScene(_ => { });
        var holder = host.Scene.CreateObject("holder");
        // Enough components to make this an object of many, in case lookups there work differently
        // from those on an object with a few.
        for (var i = 0; i < 20; i++) holder.Add(new Probe(_journal, "p" + i));

        // Misses asked again and again (what a holder of many boxes sees), for two types in turn.
        for (var i = 0; i < 3; i++)
        {
            Assert.Null(holder.Get<OtherProbe>());
            Assert.Null(holder.Get<Canvas>());
        }
        Assert.Null(holder.Get<OtherProbe>());
        holder.Add(new OtherProbe(_journal, "late"));
        // Were the earlier misses still trusted after the Add, this would give null.
        Assert.Equal("late", holder.Get<OtherProbe>()!.Name);
        Assert.Equal("p0", holder.Get<Probe>()!.Name);
        // Adding one type must not change the answer for another that is still absent.
        Assert.Null(holder.Get<Canvas>());
    }

    [Fact]
    public void RemovingAParentOfManyChildren_LeavesTheSiblingsAndRootsInOrder()
    {
        using var host = TestHost.WithScene(_ => { });
        var before = host.Scene.CreateObject("before");
        var parent = host.Scene.CreateObject("parent");
        var after = host.Scene.CreateObject("after");
        for (var i = 0; i < 50; i++) host.Scene.CreateObject("c" + i, parent);
        // Children are in creation order, so index 10 is "c10"; with it gone, "c11" moves down
        // into that index and 49 remain.
        var keep = parent.Children[10];
        host.Scene.Remove(keep);
        host.RunFrame();
        Assert.Equal(49, parent.Children.Count);
        Assert.DoesNotContain(keep, parent.Children);
        Assert.Equal("c11", parent.Children[10].Name);

        host.Scene.Remove(parent);
        host.RunFrame();
        // Filters by name so that other roots in the scene do not matter, while "parent" stays in
        // the filter so that it would show up had it not been removed.
        Assert.Equal([before, after], host.Scene.Roots.Where(r => r.Name is "before" or "parent" or "after"));
    }
}
