using System.Numerics;
using Curbside.Engine;

namespace Curbside.Bench;

/// <summary>
/// The engine benchmark's scene: about 2,000 objects, most of them static props in blocks, a few hundred
/// walkers that look for the player and the pickups by tag and by type every frame, and a little of
/// everything else a level has (routines, an animation, particles, a HUD under the pointer, sounds).
/// </summary>
internal static class EngineBenchScene
{
    public const int Pickups = 40;
    private const int PropsPerBlock = 39;

    public static IEnumerable<float> Build(Scene scene, int objects, int seekers, bool searching, int inactive = 0)
    {
        BuildDormant(scene, inactive);
        var player = scene.CreateObject("player");
        player.Tag = "Player";
        player.Add<PlayerMarker>();
        player.Add<Driver>();

        for (var i = 0; i < Pickups; i++)
        {
            var p = scene.CreateObject("pickPoint", new Vector3(i % 8 * 20, 0, i / 8 * 20));
            p.Tag = "Pickup";
            p.Add<PickupMarker>();
        }

        for (var i = 0; i < seekers; i++)
        {
            var w = scene.CreateObject("walker", new Vector3(i % 20 * 3, 0, i / 20 * 3));
            w.Tag = "Walker";
            var s = w.Add<Seeker>();
            s.Searching = searching;
            s.Pulses = i % 6 == 0;
        }
        yield return 0.3f;

        BuildFigure(scene);
        scene.CreateObject("sparks").Add<Sparkler>();
        var sound = scene.CreateObject("engineSound").Add<AudioSource>();
        sound.Clip = new AudioClip("hum", new float[4410], 44100);
        sound.Loop = true;
        sound.AutoPlay = true;
        sound.SceneObject.Add<Horn>().Clip = new AudioClip("horn", new float[22050], 44100);
        BuildHud(scene);

        var made = 1 + Pickups + seekers + 2 + 1 + 1 + 9;
        var block = 0;
        while (made < objects)
        {
            var root = scene.CreateObject("block", new Vector3(block % 8 * 40, 0, block / 8 * 40));
            made++;
            var mesh = new MeshData();
            for (var j = 0; j < PropsPerBlock && made < objects; j++, made++)
            {
                var prop = scene.CreateObject("prop", new Vector3(j % 6 * 5, 0, j / 6 * 5), root);
                prop.Add<MeshDrawable>().Mesh = mesh;
            }
            block++;
        }
    }

    /// <summary>
    /// <paramref name="count"/> components that never take part in a frame: half on objects switched off in
    /// the first frame after they were created (as the prop merger does with the props it merged), half on
    /// objects built switched off. Each object has a mesh and a component that would be called every frame.
    /// </summary>
    private static void BuildDormant(Scene scene, int count)
    {
        if (count == 0) return;
        var root = scene.CreateObject("dormant");
        root.Add<SwitchOffChildren>();
        var mesh = new MeshData();
        for (var i = 0; i < count / 2; i++)
        {
            var o = scene.CreateObject("merged prop", root);
            o.Add<MeshDrawable>().Mesh = mesh;
            o.Add<Idler>();
        }
        var off = scene.CreateObject("hidden");
        off.IsActive = false;
        for (var i = count / 2; i < count; i++)
        {
            var o = scene.CreateObject("hidden prop", off);
            o.Add<MeshDrawable>().Mesh = mesh;
            o.Add<Idler>();
        }
    }

    private static void BuildFigure(Scene scene)
    {
        var figure = scene.CreateObject("passenger");
        scene.CreateObject("arm", figure);
        var animation = figure.Add<Engine.Animation>();
        var clip = new AnimationClip("wave", 1f) { LoopMode = LoopMode.Loop };
        clip.Track("arm").Rotation(0, Quaternion.Identity).Rotation(0.5f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f)).Rotation(1, Quaternion.Identity);
        animation.AddClip(clip);
        animation.PlayOnStart = true;
    }

    private static void BuildHud(Scene scene)
    {
        var canvas = scene.CreateObject("canvas");
        canvas.Add<Canvas>();
        var panel = scene.CreateObject("hudPanel", canvas).Add<UiPanel>();
        panel.Place(new Vector2(0, 0), new Vector2(10, 10), new Vector2(400, 120));
        for (var i = 0; i < 4; i++)
        {
            var t = scene.CreateObject("hudText" + i, panel.SceneObject).Add<UiText>();
            t.Place(new Vector2(0, 0), new Vector2(10, 10 + 25 * i), new Vector2(380, 24));
            t.Text = "text " + i;
        }
        for (var i = 0; i < 3; i++)
        {
            var b = scene.CreateObject("btn" + i, canvas).Add<UiButton>();
            b.Place(new Vector2(1, 1), new Vector2(-20 - 130 * i, -20), new Vector2(120, 120));
            b.Command = "b" + i;
        }
    }
}

internal sealed class PlayerMarker : Component;

/// <summary>Switches its object's children off on the first frame.</summary>
internal sealed class SwitchOffChildren : Component
{
    protected override void OnStart()
    {
        foreach (var c in SceneObject.Children) c.IsActive = false;
    }
}

/// <summary>Counts the frame calls it gets; on a switched-off object it must get none.</summary>
internal sealed class Idler : Component, IFrameUpdate, IPhysicsStep, IAfterUpdate
{
    public static long Calls;

    public void OnUpdate() => Calls++;
    public void OnPhysicsStep() => Calls++;
    public void OnAfterUpdate() => Calls++;
}

internal sealed class PickupMarker : Component;

/// <summary>Drives the player round a circle.</summary>
internal sealed class Driver : Component, IFrameUpdate
{
    private float _angle;

    public void OnUpdate()
    {
        _angle += Clock.DeltaTime * 0.3f;
        Transform.Position = new Vector3(MathF.Cos(_angle) * 60 + 60, 0, MathF.Sin(_angle) * 60 + 60);
    }
}

/// <summary>A walker: every frame it finds the player and the pickups, by tag and by type, and walks to the nearest.</summary>
internal sealed class Seeker : Component, IFrameUpdate
{
    private readonly List<SceneObject> _pickups = [];
    private readonly List<PickupMarker> _markers = [];
    private bool _pulse;

    public bool Searching { get; set; } = true;
    public bool Pulses { get; set; }
    public int Found { get; private set; }

    protected override void OnStart()
    {
        if (Pulses) StartRoutine(Pulse());
    }

    public void OnUpdate()
    {
        if (!Searching) return;
        var player = Scene.FindByTag("Player");
        var marker = Scene.FindByType<PlayerMarker>();
        _pickups.Clear();
        Scene.FindAllByTag("Pickup", _pickups);
        _markers.Clear();
        Scene.FindAllByType(_markers);
        if (player is null || marker is null) return;
        var here = Transform.Position;
        var target = player.Transform.Position;
        var best = Vector3.DistanceSquared(here, target);
        for (var i = 0; i < _pickups.Count; i += 4)
        {
            var p = _pickups[i].Transform.Position;
            var d = Vector3.DistanceSquared(here, p);
            if (d < best) { best = d; target = p; }
        }
        Found = _pickups.Count + _markers.Count;
        Transform.Position = Transform.MoveTowards(here, target, (_pulse ? 2f : 1f) * Clock.DeltaTime);
    }

    private IEnumerator<float> Pulse()
    {
        while (true)
        {
            yield return 0.25f;
            _pulse = !_pulse;
        }
    }
}

/// <summary>A steady trickle of sparks.</summary>
internal sealed class Sparkler : Component, IFrameUpdate
{
    private ParticleEmitter _emitter = null!;

    protected override void OnCreate() => _emitter = SceneObject.Add<ParticleEmitter>();

    public void OnUpdate()
    {
        _emitter.Emit(Transform.Position, new Vector3(0, 3, 1), 0.5f, 0.1f, Color.White, Color.Transparent);
        _emitter.Emit(Transform.Position, new Vector3(1, 3, 0), 0.5f, 0.1f, Color.White, Color.Transparent);
    }
}

/// <summary>Plays a one-shot sound twice a second.</summary>
internal sealed class Horn : Component, IFrameUpdate
{
    private AudioSource _source = null!;
    private int _frames;

    public AudioClip? Clip { get; set; }

    protected override void OnCreate()
    {
        _source = SceneObject.Add<AudioSource>();
        _source.Clip = Clip;
    }

    public void OnUpdate()
    {
        if (++_frames % 30 == 0) _source.Play();
    }
}
