using System.Numerics;
using Curbside.Engine;
using Curbside.Vehicles;

namespace Curbside.Game.Ghost;

/// <summary>
/// The translucent car of the level's best run, driving beside the player: every drawn part of the
/// ghost's own car (body, glass, wheels as they steer and spin) is mirrored here with a see-through
/// material, with no collider and no body, so nothing can touch it. The ghost's game is kept level with
/// this scene's game time: it waits while the player is paused or has not started yet.
/// </summary>
public sealed class GhostCar : Component, IAfterUpdate
{
    /// <summary>Frames of frozen time (menus, the tap-to-start card) the ghost may play in one frame of the player's.</summary>
    public const int FrozenFramesPerFrame = 240;
    /// <summary>Frames that move time it may play in one frame of the player's, to catch up when behind.</summary>
    public const int MovingFramesPerFrame = 4;

    public static readonly Material GhostMaterial = new() { Tint = new Color(255, 255, 255, 115), Transparent = true, Emission = 0.45f };

    /// <summary>The run to show and the player's game context, given when the scene is built.</summary>
    public GhostRun? Run { get; set; }
    public GameContext? Context { get; set; }

    internal GhostShadow? Shadow { get; private set; }

    private List<(Transform Source, MeshDrawable SourceDrawable, SceneObject Target, MeshDrawable Drawable, int Version)> _parts = [];
    private List<MeshDrawable> _scratch = [];
    private VehicleController? _car;
    private double _time;
    private bool _disposed;
    private Action<string>? _log;

    /// <summary>Where the ghost's car is (its root), or null while it has none.</summary>
    public Vector3? Position => _car is { } c && c.SceneObject.IsAlive ? c.Transform.Position : null;
    public Quaternion? Rotation => _car is { } c && c.SceneObject.IsAlive ? c.Transform.Rotation : null;

    /// <summary>"loading", "waiting" (for the start), "driving", "finished", "stopped" (after a fault).</summary>
    public string State => Shadow is null || Shadow.Failed ? "stopped"
        : !Shadow.Started ? "loading"
        : Shadow.Finished ? "finished"
        : _car is null ? "waiting" : "driving";

    /// <summary>The pick-ups the ghost's run has made so far.</summary>
    public int Pickups => Shadow?.Pickups ?? 0;

    /// <summary>The ghost's own gameplay scene (in its own host), once it is being built.</summary>
    public Scene? GhostScene => Shadow?.Scene;

    /// <summary>Recorded frames the ghost has played.</summary>
    public int FramesPlayed => Shadow?.FramesPlayed ?? 0;


    // The ghost's game is made when the scene goes live, not while it is being built.
    protected override void OnCreate()
    {
        if (Run is null || Context is null) return;
        try
        {
            Shadow = new GhostShadow(Context, Run) { LoadBudget = Host.ContinueLoading };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log($"the ghost cannot start: {e.GetType().Name}: {e.Message}");
        }
    }

    public void OnAfterUpdate()
    {
        if (Shadow is null || _disposed) return;
        _time += Clock.FrameDeltaTime;
        // The log delegate is made once: this runs every frame.
        Shadow.Advance(_time, FrozenFramesPerFrame, MovingFramesPerFrame, _log ??= Log);
        if (Shadow.Failed)
        {
            Clear();
            return;
        }
        var car = Shadow.Car;
        if (car != _car) Rebuild(car);
        for (var i = 0; i < _parts.Count; i++)
        {
            var (source, sourceDrawable, target, drawable, version) = _parts[i];
            if (!source.Owner.IsAlive) continue;
            target.Transform.SetPositionAndRotation(source.Position, source.Rotation);
            var shown = sourceDrawable.IsLive;
            if (drawable.Enabled != shown) drawable.Enabled = shown;
            // A dent changes the body's mesh: the ghost's copy follows (rare, so the copy may allocate).
            if (sourceDrawable.Mesh is { } mesh && mesh.Version != version)
            {
                GhostLook.Recolour(mesh, drawable.Mesh!);
                _parts[i] = (source, sourceDrawable, target, drawable, mesh.Version);
            }
        }
    }

    private void Rebuild(VehicleController? car)
    {
        Clear();
        _car = car;
        if (car is null) return;
        _scratch.Clear();
        Collect(car.SceneObject, _scratch);
        foreach (var d in _scratch)
        {
            if (d.Mesh is null) continue;
            var part = Scene.CreateObject("ghostPart", SceneObject);
            Matrix4x4.Decompose(d.Transform.LocalToWorld, out var scale, out _, out _);
            part.Transform.LocalScale = scale;
            part.Transform.SetPositionAndRotation(d.Transform.Position, d.Transform.Rotation);
            var drawable = part.Add(new MeshDrawable { Mesh = GhostLook.Recolour(d.Mesh, new MeshData { Name = "ghost " + d.Mesh.Name }), Material = GhostMaterial });
            _parts.Add((d.Transform, d, part, drawable, d.Mesh.Version));
        }
    }

    private static void Collect(SceneObject o, List<MeshDrawable> into)
    {
        if (o.Get<MeshDrawable>() is { } d) into.Add(d);
        foreach (var child in o.Children) Collect(child, into);
    }

    private void Clear()
    {
        foreach (var p in _parts) Scene.Remove(p.Target);
        _parts.Clear();
        _car = null;
    }

    protected override void OnRemove()
    {
        _disposed = true;
        Shadow?.Dispose();
    }
}
