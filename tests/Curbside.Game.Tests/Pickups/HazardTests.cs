/*
 * Checks the hazards' reactions and the merging of prop meshes. Barrels and spike triggers are
 * tested by calling their contact methods directly, with no physics step needed to bring the
 * objects together; Hit builds the contact for the barrels. The looping traps and the mesh merger
 * act by themselves once added, so those tests only run frames and look at the outcome. The barrel
 * tests use a GameFixture because they need the game's health, while the others make do with an
 * empty scene.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Pickups;

namespace Curbside.Game.Tests.Pickups;

public class HazardTests
{
    /// <summary>
    /// self must be the collider of the hazard being called and other the thing that touched it.
    /// The single contact point is simply the hazard's own position.
    /// </summary>
    private static Contact Hit(Collider self, Collider other) => new(self, other, [self.Transform.Position], new Vector3(0, 0, 12));

    [Fact]
    public void Explosive_EveryHitByThePlayer_ExplodesAndTakesAHundred()
    {
        using var f = new GameFixture(storedLevel: 6);
        f.Frames(1);
        var car = f.StartAndSpawn();
        var scene = f.Host.Scene;
        var barrel = scene.FindByType<ExplosiveBarrel>()!;
        var barrelCollider = barrel.Get<Collider>()!;
        // The collider sits on the car's Body child, not on its root, so the barrel is handed a
        // child's collider, as it would be in a real collision.
        var carBody = car.SceneObject.FindChild("Body")!.Get<Collider>()!;
        // Kept so that the check below measures the loss, whatever the car started with.
        var health = f.Gm.CarHealth;

        barrel.OnContactBegin(Hit(barrelCollider, carBody));
        // A second hit with no frame in between: the barrel does not wear out, so it makes another
        // explosion and takes another hundred.
        barrel.OnContactBegin(Hit(barrelCollider, carBody));

        var explosions = new List<ExplosionEffect>();
        scene.FindAllByType(explosions);
        Assert.Equal(2, explosions.Count);
        Assert.All(explosions, e =>
        {
            // Each explosion appears at the barrel with no rotation of its own, whichever way the
            // contact came.
            Assert.Equal(barrel.Transform.Position, e.Transform.Position);
            Assert.Equal(Quaternion.Identity, e.Transform.Rotation);
            // The scene's explosion: a burst of particles and the bang.
            Assert.True(e.Get<ParticleEmitter>()!.Count > 0);
            var bang = e.Get<AudioSource>()!;
            Assert.Equal(("explosion", 1), (bang.Clip!.Name, bang.PlayCount));
        });
        // Two hits at 100 each. The full 200 must come off, so a health total held at zero would
        // fail here for a car that starts with 100.
        Assert.Equal(health - 200, f.Gm.CarHealth);
        Assert.True(barrel.SceneObject.IsAlive);
        // Game over is given 3.1 s of frames to appear after the health runs out.
        f.Seconds(3.1);
        Assert.True(f.GameoverPanel.IsActive);
    }

    [Fact]
    public void Explosive_IgnoresAnythingNotTaggedPlayer()
    {
        using var f = new GameFixture(storedLevel: 6);
        var scene = f.Host.Scene;
        var barrelObj = scene.CreateObject("barrel");
        var barrel = barrelObj.Add<ExplosiveBarrel>();
        var other = scene.CreateObject("traffic");
        other.Add<RigidBody>();
        var c = other.Add<BoxCollider>();
        // The other object has a body and a collider like a real vehicle but is given no tag, so
        // the missing tag is what must keep the health at 100.
        barrel.OnContactBegin(Hit(barrelObj.Add<BoxCollider>(), c));
        Assert.Equal(100, f.Gm.CarHealth);
    }

    /// <summary>
    /// One second long and without any movement; the layer is what matters, as it decides which
    /// clips can play side by side.
    /// </summary>
    private static AnimationClip Clip(string name, int layer) => new(name, 1f) { Layer = layer };

    [Fact]
    public void SpikeTraps_AnyContactFiresTheOneObjectTaggedSpikes()
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        CurbsideGame.InstallServices(host, AppContext.BaseDirectory, withTranslations: false);
        host.RegisterScene(0, "s", _ => []);
        host.LoadSceneNow(0);
        var scene = host.Scene;
        var spikes = scene.CreateObject("spikes");
        spikes.Tag = "spikes";
        var anim = spikes.Add<Animation>();
        anim.AddClip(Clip("spikes", 0));
        var trapA = scene.CreateObject("trapA").Add<SpikeStripTrigger>();
        var trapB = scene.CreateObject("trapB").Add<SpikeStripTrigger>();
        var passenger = scene.CreateObject("passenger").Add<SphereCollider>();
        Assert.False(anim.IsPlaying("spikes"));
        // The traps hold no reference to the spikes, so they have to find them by tag. The
        // passenger's collider has no tag either, which shows that the trigger does not ask who
        // touched it.
        trapB.OnOverlapBegin(passenger);
        Assert.True(anim.IsPlaying("spikes"));
        // Without this stop the last check would pass on the first trap's work alone.
        anim.Stop();
        trapA.OnOverlapBegin(passenger);
        Assert.True(anim.IsPlaying("spikes"));
    }

    [Fact]
    public void LoopingTraps_StartTheirClipsLooping_OnDifferentLayersBothPlay()
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        CurbsideGame.InstallServices(host, AppContext.BaseDirectory, withTranslations: false);
        host.RegisterScene(0, "s", _ => []);
        host.LoadSceneNow(0);
        var trap = host.Scene.CreateObject("trap");
        var anim = trap.Add<Animation>();
        anim.AddClip(Clip("arm", 0));
        anim.AddClip(Clip("trunk", 1));
        // Added after the clips, because the trap starts them without any call from here.
        trap.Add<SwingingArmTrap>();
        var stakes = host.Scene.CreateObject("stakes");
        var anim2 = stakes.Add<Animation>();
        anim2.AddClip(Clip("stake1a", 0));
        anim2.AddClip(Clip("stake1b", 0));
        stakes.Add<RisingStakesTrap>();
        host.RunFrame();
        // Over 200 frames outlast the one-second clips several times, so a clip still playing must
        // be looping.
        for (var i = 0; i < 200; i++) host.RunFrame();
        Assert.True(anim.IsPlaying("arm") && anim.IsPlaying("trunk"));
        Assert.Equal(LoopMode.Loop, anim.LoopMode);
        // Same layer: the second clip stopped the first.
        Assert.False(anim2.IsPlaying("stake1a"));
        Assert.True(anim2.IsPlaying("stake1b"));
    }

    /// <summary>
    /// With no offset, world and local positions agree and a mix-up would go unseen; the 5 and 3
    /// case tells them apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 3f)]
    public void MeshCombiner_MergesInWorldSpace_AndDrawsWithItsOwnTransform(float offsetX, float offsetZ)
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        CurbsideGame.InstallServices(host, AppContext.BaseDirectory, withTranslations: false);
        host.RegisterScene(0, "s", _ => []);
        host.LoadSceneNow(0);
        var scene = host.Scene;
        var combinerObj = scene.CreateObject("props", new Vector3(offsetX, 0, offsetZ));
        var own = combinerObj.Add<MeshDrawable>();
        var tri = new MeshData();
        tri.AddVertex(Vector3.Zero, Vector3.UnitY, Color.White);
        tri.AddVertex(Vector3.UnitX, Vector3.UnitY, Color.White);
        tri.AddVertex(Vector3.UnitZ, Vector3.UnitY, Color.White);
        tri.AddTriangle(0, 1, 2);
        tri.MarkChanged();
        var parts = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            // The position is relative to the parent, so with an offset of 5 the third bench
            // stands at x = 25 in the world.
            var part = scene.CreateObject($"bench{i}", new Vector3(10 * i, 0, 0), combinerObj);
            part.Add<MeshDrawable>().Mesh = tri;
            parts.Add(part);
        }
        var hidden = scene.CreateObject("hidden", combinerObj);
        hidden.Add<MeshDrawable>().Mesh = tri;
        // Switched off before the merge, so its triangle must be left out.
        hidden.IsActive = false;
        combinerObj.Add<PropMeshMerger>();
        host.RunFrame();

        Assert.True(combinerObj.IsActive);
        // The merged parts are switched off, or they would be drawn twice; their parent stays on
        // because it draws the merged mesh.
        Assert.All(parts, p => Assert.False(p.IsActive));
        var merged = own.Mesh!;
        // Three benches of three vertices each; the hidden object would make it 12.
        Assert.Equal(9, merged.VertexCount);
        // Parts in world coordinates (the combiner's offset baked in once more when drawn).
        Assert.Equal(new Vector3(20 + offsetX, 0, offsetZ), merged.Positions[6]);
        // Index 6 is the first vertex of the third bench. With offsets 5 and 3 it is stored at
        // (25, 0, 3), and the parent's transform then draws it at (30, 0, 6).
        var drawnAt = Vector3.Transform(merged.Positions[6], combinerObj.Transform.LocalToWorld);
        Assert.Equal(new Vector3(20 + 2 * offsetX, 0, 2 * offsetZ), drawnAt);
    }
}
