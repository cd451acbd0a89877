using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Testing;
using Curbside.Game.Pickups;

namespace Curbside.Game.Tests.Pickups;

public class HazardTests
{
    private static Collision Hit(Collider self, Collider other) => new(self, other, [self.Transform.Position], new Vector3(0, 0, 12));

    [Fact]
    public void Explosive_EveryHitByThePlayer_ExplodesAndTakesAHundred()
    {
        using var f = new GameFixture(storedLevel: 6);
        var scene = f.Host.Scene;
        var template = scene.CreateObject("explosion");
        template.AddComponent<ParticleEmitter>();
        template.AddComponent<ExplosionEffect>();
        template.SetActive(false);
        var barrelObj = scene.CreateObject("barrel", new Vector3(3, 0, 4));
        barrelObj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var barrel = barrelObj.AddComponent<ExplosiveScript>();
        barrel.Explosiveobj = template;
        var barrelCollider = barrelObj.AddComponent<BoxCollider>();
        var car = scene.CreateObject("car");
        car.Tag = "Player";
        var body = car.AddComponent<RigidBody>();
        var carCollider = scene.CreateObject("body", car).AddComponent<BoxCollider>();
        f.Frames(1);
        f.Gm.OnMyClick("taptostart");

        Notify.CollisionEnter(barrel, Hit(barrelCollider, carCollider));
        Notify.CollisionEnter(barrel, Hit(barrelCollider, carCollider));

        var explosions = new List<ExplosionEffect>();
        scene.FindAllByType(explosions);
        Assert.Equal(2, explosions.Count);
        Assert.All(explosions, e => Assert.Equal(new Vector3(3, 0, 4), e.Transform.Position));
        Assert.All(explosions, e => Assert.Equal(Quaternion.Identity, e.Transform.Rotation));
        Assert.Equal(-100, f.Gm.carHealth);
        Assert.True(barrelObj.IsAlive);
        f.Seconds(3.1);
        Assert.True(f.GameoverPanel.ActiveSelf);
        _ = body;
    }

    [Fact]
    public void Explosive_IgnoresAnythingNotTaggedPlayer()
    {
        using var f = new GameFixture(storedLevel: 6);
        var scene = f.Host.Scene;
        var barrelObj = scene.CreateObject("barrel");
        var barrel = barrelObj.AddComponent<ExplosiveScript>();
        var other = scene.CreateObject("traffic");
        other.AddComponent<RigidBody>();
        var c = other.AddComponent<BoxCollider>();
        Notify.CollisionEnter(barrel, Hit(barrelObj.AddComponent<BoxCollider>(), c));
        Assert.Equal(100, f.Gm.carHealth);
    }

    private static AnimationClip Clip(string name, int layer) => new(name, 1f) { Layer = layer };

    [Fact]
    public void SpikeTraps_AnyContactFiresTheOneObjectTaggedSpikes()
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        host.RegisterScene(0, "s", _ => []);
        host.LoadSceneNow(0);
        var scene = host.Scene;
        var spikes = scene.CreateObject("spikes");
        spikes.Tag = "spikes";
        var anim = spikes.AddComponent<Animation>();
        anim.AddClip(Clip("spikes", 0));
        var trapA = scene.CreateObject("trapA").AddComponent<DT_06>();
        var trapB = scene.CreateObject("trapB").AddComponent<DT_06>();
        var passenger = scene.CreateObject("passenger").AddComponent<SphereCollider>();
        Assert.False(anim.IsPlaying("spikes"));
        Notify.TriggerEnter(trapB, passenger);
        Assert.True(anim.IsPlaying("spikes"));
        anim.Stop();
        Notify.TriggerEnter(trapA, passenger);
        Assert.True(anim.IsPlaying("spikes"));
    }

    [Fact]
    public void LoopingTraps_StartTheirClipsLooping_OnDifferentLayersBothPlay()
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        host.RegisterScene(0, "s", _ => []);
        host.LoadSceneNow(0);
        var trap = host.Scene.CreateObject("trap");
        var anim = trap.AddComponent<Animation>();
        anim.AddClip(Clip("arm", 0));
        anim.AddClip(Clip("trunk", 1));
        trap.AddComponent<DT_01>();
        var stakes = host.Scene.CreateObject("stakes");
        var anim2 = stakes.AddComponent<Animation>();
        anim2.AddClip(Clip("stake1a", 0));
        anim2.AddClip(Clip("stake1b", 0));
        stakes.AddComponent<DT_02>();
        host.RunFrame();
        for (var i = 0; i < 200; i++) host.RunFrame();
        Assert.True(anim.IsPlaying("arm") && anim.IsPlaying("trunk"));
        Assert.Equal(WrapMode.Loop, anim.WrapMode);
        // Same layer: the second clip stopped the first.
        Assert.False(anim2.IsPlaying("stake1a"));
        Assert.True(anim2.IsPlaying("stake1b"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 3f)]
    public void MeshCombiner_MergesInWorldSpace_AndDrawsWithItsOwnTransform(float offsetX, float offsetZ)
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        host.RegisterScene(0, "s", _ => []);
        host.LoadSceneNow(0);
        var scene = host.Scene;
        var combinerObj = scene.CreateObject("props", new Vector3(offsetX, 0, offsetZ));
        var own = combinerObj.AddComponent<MeshFilter>();
        combinerObj.AddComponent<MeshRenderer>();
        var tri = new MeshData();
        tri.AddVertex(Vector3.Zero, Vector3.UnitY, Color.White);
        tri.AddVertex(Vector3.UnitX, Vector3.UnitY, Color.White);
        tri.AddVertex(Vector3.UnitZ, Vector3.UnitY, Color.White);
        tri.AddTriangle(0, 1, 2);
        tri.MarkChanged();
        var parts = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var part = scene.CreateObject($"bench{i}", new Vector3(10 * i, 0, 0), combinerObj);
            part.AddComponent<MeshFilter>().Mesh = tri;
            parts.Add(part);
        }
        var hidden = scene.CreateObject("hidden", combinerObj);
        hidden.AddComponent<MeshFilter>().Mesh = tri;
        hidden.SetActive(false);
        combinerObj.AddComponent<ExampleClass>();
        host.RunFrame();

        Assert.True(combinerObj.ActiveSelf);
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
        var merged = own.Mesh!;
        Assert.Equal(9, merged.VertexCount);
        // Parts in world coordinates (the combiner's offset baked in once more when drawn).
        Assert.Equal(new Vector3(20 + offsetX, 0, offsetZ), merged.Positions[6]);
        var drawnAt = Vector3.Transform(merged.Positions[6], combinerObj.Transform.LocalToWorld);
        Assert.Equal(new Vector3(20 + 2 * offsetX, 0, 2 * offsetZ), drawnAt);
    }
}
