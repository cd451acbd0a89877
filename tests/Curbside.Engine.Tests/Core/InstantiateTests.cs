using System.Numerics;
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Core;

/// <summary>Copies of templates: whole trees, references inside remapped, created at once.</summary>
public sealed class InstantiateTests
{
    /// <summary>Holds references into its own tree and one outside it, plus a per-copy list.</summary>
    private sealed class Wiring : Component
    {
        public SceneObject? Part;
        public Transform? PartTransform;
        public Probe? PartProbe;
        public SceneObject? Outside;
        public List<int> Hits = [];
        public bool Cloned;

        protected internal override void OnCloned()
        {
            Cloned = true;
            Hits = [];
        }
    }

    [Fact]
    public void Instantiate_CopiesTheTree_RemapsInnerReferences_AndCreatesAtOnce()
    {
        var journal = new Journal();
        using var host = TestHost.WithScene(_ => { });
        var scene = host.Scene;
        var outside = scene.CreateObject("world");
        var template = scene.CreateObject("car");
        template.IsActive = false;
        template.Tag = "Car";
        var wheel = scene.CreateObject("wheel", new Vector3(1, 0, 2), template);
        var spare = scene.CreateObject("spare", template);
        spare.IsActive = false;
        spare.Add(new Probe(journal, "spare"));
        var wiring = template.Add<Wiring>();
        var wheelProbe = (Probe)wheel.Add(new Probe(journal, "wheel"));
        wiring.Part = wheel;
        wiring.PartTransform = wheel.Transform;
        wiring.PartProbe = wheelProbe;
        wiring.Outside = outside;
        wiring.Hits.Add(7);

        var copy = scene.Clone(template, new Vector3(10, 0, 0), Quaternion.Identity);

        Assert.NotSame(template, copy);
        Assert.True(copy.IsActiveInTree);
        Assert.Equal("Car", copy.Tag);
        Assert.Same(copy, scene.FindByTag("Car"));
        var copyWiring = copy.Get<Wiring>()!;
        var copyWheel = copy.FindChild("wheel")!;
        Assert.True(copyWiring.IsCreated);
        Assert.Same(copyWheel, copyWiring.Part);
        Assert.Same(copyWheel.Transform, copyWiring.PartTransform);
        Assert.Same(copyWheel.Get<Probe>(), copyWiring.PartProbe);
        Assert.Same(outside, copyWiring.Outside);
        Assert.True(copyWiring.Cloned && copyWiring.Hits.Count == 0 && wiring.Hits.Count == 1);
        Assert.Equal(["wheel.Create", "wheel.Enable"], journal.Entries); // the inactive spare stays uncreated
        Assert.False(copy.FindChild("spare")!.IsActive);
        Assert.Equal(new Vector3(11, 0, 2), copyWheel.Transform.Position);
        Assert.False(template.IsActiveInTree);
        Assert.False(wiring.IsCreated);
        Assert.Same(wheel, wiring.Part);
    }

    [Fact]
    public void Instantiate_OfAnActiveCreatedObject_CreatesTheCopyAfresh()
    {
        var journal = new Journal();
        using var host = TestHost.WithScene(_ => { });
        var original = host.Scene.CreateObject("a");
        original.Add(new Probe(journal, "a"));
        host.Frames(2);
        journal.Clear();

        var copy = host.Scene.Clone(original, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(original.Get<Probe>(), copy.Get<Probe>());
        Assert.Equal(["a.Create", "a.Enable"], journal.Entries);
        journal.Clear();
        host.RunFrame();
        // Original and copy both write as "a": only the copy starts, both update.
        Assert.Single(journal.Entries, "a.Start");
        Assert.Equal(2, journal.Entries.FindAll(e => e == "a.Update").Count);
    }
}
