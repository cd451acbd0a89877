/*
 * Clones a small car template into a test scene and checks the copies' structure, position and
 * life cycle. The recipe in CarTemplate runs anew for each Clone, and only when it has finished do
 * the components of active objects get their Create and Enable calls. Probe components write those
 * calls to a shared Journal, which the tests compare as an exact sequence.
 */
using System.Numerics;
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Core;

/// <summary>Copies of templates: each built afresh by the template's recipe, placed, and created at once.</summary>
public sealed class TemplateTests
{
    /// <summary>Holds a reference into its own tree and a per-copy list.</summary>
    private sealed class Wiring : Component
    {
        /// <summary>
        /// Set by the recipe to the wheel of the same copy. If copies shared their parts, this
        /// would lead from one copy into another.
        /// </summary>
        public SceneObject? Part { get; set; }
        public List<int> Hits { get; } = [];
    }

    /// <summary>
    /// The recipe captures the journal, so all copies made from one template write to the same one.
    /// The optional callback runs at the end of each build and lets a test count builds.
    /// </summary>
    private static ObjectTemplate CarTemplate(Journal journal, Action? built = null) => new("car", root =>
    {
        root.Tag = "Car";
        var scene = root.Scene;
        // The journal may already hold entries from an earlier copy, so the check below compares
        // with this count rather than with zero.
        var entriesBefore = journal.Entries.Count;
        var wheel = scene.CreateObject("wheel", new Vector3(1, 0, 2), root);
        wheel.Add(new Probe(journal, "wheel"));
        var spare = scene.CreateObject("spare", root);
        spare.IsActive = false;
        spare.Add(new Probe(journal, "spare"));
        var wiring = root.Add<Wiring>();
        wiring.Part = wheel;
        // Nothing in the tree is created while the recipe runs.
        Assert.Equal(entriesBefore, journal.Entries.Count);
        built?.Invoke();
    });

    [Fact]
    public void Clone_BuildsTheTreeAfresh_PlacesIt_AndCreatesItAtOnce()
    {
        var journal = new Journal();
        using var host = TestHost.WithScene(_ => { });
        var scene = host.Scene;
        var builds = 0;
        var template = CarTemplate(journal, () => builds++);

        var copy = scene.Clone(template, new Vector3(10, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));

        // One clone, one build: making the template did not run the recipe by itself.
        Assert.Equal(1, builds);
        Assert.True(copy.IsActiveInTree);
        Assert.Equal("car", copy.Name);
        Assert.Same(copy, scene.FindByTag("Car"));
        var wheel = copy.FindChild("wheel")!;
        Assert.True(copy.Get<Wiring>()!.IsCreated);
        Assert.Equal(["wheel.Create", "wheel.Enable"], journal.Entries); // the inactive spare stays uncreated
        Assert.False(copy.FindChild("spare")!.IsActive);
        // The quarter turn about Y takes the wheel's local (1, 0, 2) to (2, 0, -1).
        var p = wheel.Transform.Position;
        // Adding the copy's own position (10, 0, 0) to the turned offset (2, 0, -1) gives X = 12
        // and Z = -1.
        Assert.Equal(12f, p.X, 4);
        Assert.Equal(-1f, p.Z, 4);
    }

    [Fact]
    public void Copies_ShareNothingTheRecipeMakes_AndJoinTheFrameInCreationOrder()
    {
        var journal = new Journal();
        using var host = TestHost.WithScene(_ => { });
        var scene = host.Scene;
        var template = CarTemplate(journal);
        var first = scene.Clone(template, Vector3.Zero, Quaternion.Identity);
        var second = scene.Clone(template, Vector3.UnitX, Quaternion.Identity);

        first.Get<Wiring>()!.Hits.Add(7);

        Assert.Empty(second.Get<Wiring>()!.Hits);
        Assert.NotSame(first.FindChild("wheel"), second.FindChild("wheel"));
        Assert.Same(second.FindChild("wheel"), second.Get<Wiring>()!.Part);
        // Drops the Create and Enable entries of the two clones, leaving only what the next frame
        // adds.
        journal.Clear();
        host.RunFrame();
        // The frame goes phase by phase: both copies start before either updates, and both update
        // before either gets its late call.
        Assert.Equal(["wheel.Start", "wheel.Start", "wheel.Update", "wheel.Update", "wheel.Late", "wheel.Late"], journal.Entries);
        // Both probes write the same name, so the journal cannot tell the copies apart; the counts
        // show that each was updated once.
        Assert.Equal(1, first.FindChild("wheel")!.Get<Probe>()!.Updates);
        Assert.Equal(1, second.FindChild("wheel")!.Get<Probe>()!.Updates);
    }

    [Fact]
    public void Clone_UnderAParent_TakesTheGivenWorldPose_AndWaitsForAnInactiveParent()
    {
        var journal = new Journal();
        using var host = TestHost.WithScene(_ => { });
        var scene = host.Scene;
        var holder = scene.CreateObject("holder", new Vector3(0, 5, 0));
        holder.IsActive = false;

        var copy = scene.Clone(CarTemplate(journal), new Vector3(3, 0, 0), Quaternion.Identity, holder);

        Assert.Same(holder, copy.Parent);
        // The pose given is in world space: under a parent at (0, 5, 0) the copy still stands at
        // (3, 0, 0), not at (3, 5, 0).
        Assert.Equal(new Vector3(3, 0, 0), copy.Transform.Position);
        Assert.False(copy.IsActiveInTree);
        Assert.Empty(journal.Entries);
        // Activating the parent creates the waiting wheel at once, without a frame being run; the
        // spare stays out because it is inactive itself.
        holder.IsActive = true;
        Assert.Equal(["wheel.Create", "wheel.Enable"], journal.Entries);
    }
}
