using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// One loaded scene: its objects, the indices to find them, its routines, physics world and render
/// settings. Structure changes (removal, loads) take effect at the frame boundary.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    // Room for a frame's removals from the start: the first object a level removes (a boarded passenger) grows no list.
    private readonly List<SceneObject> _toRemove = new(16);
    private readonly List<SceneObject> _removeBatch = new(16);

    internal Scene(GameHost host, int buildIndex, string name)
    {
        Host = host;
        BuildIndex = buildIndex;
        Name = name;
        Index = new SceneIndex();
        Lifecycle = new SceneLifecycle(this);
        Routines = new RoutineScheduler(host.Clock);
        Physics = new PhysicsWorld(this);
    }

    public GameHost Host { get; }
    public int BuildIndex { get; }
    public string Name { get; }

    /// <summary>False while a scene is being built in the background: objects are created when it goes live.</summary>
    public bool IsLive { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;
    internal List<SceneObject> RootList => _roots;
    internal SceneIndex Index { get; }
    internal SceneLifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public Atmosphere Atmosphere { get; } = new();

    /// <summary>How many live components each per-frame call list holds, and how many wait for their first frame (benchmarks, the debug overlay).</summary>
    public (int FrameUpdates, int PhysicsSteps, int AfterUpdates, int WaitingToStart) CallCounts =>
        (Lifecycle.Updaters.Count, Lifecycle.PhysicsSteppers.Count, Lifecycle.LateUpdaters.Count, Lifecycle.WaitingToStart);

    /// <summary>
    /// Moves on whenever what is live in the scene or the shape of its tree may have changed: an object switched
    /// on or off, created, moved under another, removed; a component added, created, switched or removed; a
    /// canvas reordered. Whatever is gathered from the live tree (the interface's visible elements) holds while
    /// it stands still.
    /// </summary>
    internal int StructureVersion;

    /// <summary>Creates a new, active object (a root unless <paramref name="parent"/> is given).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        _roots.Add(o);
        Index.ObjectAdded(o);
        if (parent is not null) o.SetParent(parent);
        else Lifecycle.RefreshActivation(o);
        return o;
    }

    public SceneObject CreateObject(string name, Vector3 localPosition, SceneObject? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    // ---- finding ----
    /// <summary>First component of type T on an active object, in creation order.</summary>
    public T? FindByType<T>() where T : class => Index.FirstOfType<T>();
    public void FindAllByType<T>(List<T> results) where T : class => Index.AllOfType(results);
    public SceneObject? FindByTag(string tag) => Index.FirstWithTag(tag);
    public void FindAllByTag(string tag, List<SceneObject> results) => Index.AllWithTag(tag, results);
    public SceneObject? FindByName(string name) => Index.FirstWithName(name);

    // ---- removal ----
    /// <summary>
    /// Removes an object and its children at the end of the current frame. From now on it gets no more
    /// notifications (no frame, physics or routine calls, and no enabling) until its farewell at the frame's
    /// end: disabled, then destroyed. Until the frame ends it can still be found.
    /// </summary>
    public void Remove(SceneObject obj)
    {
        if (obj.IsBeingRemoved || obj.IsRemovedForGood) return;
        MarkDestroying(obj);
        _toRemove.Add(obj);
    }

    private static void MarkDestroying(SceneObject o)
    {
        o.Scene.StructureVersion++;
        o.IsBeingRemoved = true;
        foreach (var c in o.ChildList) MarkDestroying(c);
    }

    /// <summary>Frame step 7: objects removed during the frame leave.</summary>
    internal void FlushRemovals()
    {
        while (_toRemove.Count > 0)
        {
            _removeBatch.Clear();
            _removeBatch.AddRange(_toRemove);
            _toRemove.Clear();
            foreach (var o in _removeBatch) RemoveNow(o);
        }
    }

    internal void RemoveNow(SceneObject o)
    {
        if (o.IsRemovedForGood) return;
        StructureVersion++;
        o.IsBeingRemoved = true;
        for (var i = o.ChildList.Count - 1; i >= 0; i--) RemoveNow(o.ChildList[i]);
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsRemoved) continue;
            Lifecycle.Removed(c);
            if (c.IsCreated) c.OnRemove();
            Routines.StopAllOf(c);
        }
        o.MarkActiveInTree(false);
        o.IsRemovedForGood = true;
        Index.ObjectRemoved(o);
        o.DetachFromParentForRemoval();
    }

    /// <summary>Leaves the scene: everything not kept is removed; kept roots are handed back.</summary>
    internal List<SceneObject> Unload()
    {
        var kept = new List<SceneObject>();
        // The world goes first, whole: thousands of colliders leaving it one by one would each update its tree.
        Physics.Dispose();
        Index.Discarding = true;
        foreach (var r in _roots.ToArray())
        {
            if (r.KeepAcrossLoads && r.IsAlive) kept.Add(r);
            else RemoveNow(r);
        }
        foreach (var k in kept)
        {
            _roots.Remove(k);
            Forget(k);
        }
        Routines.Clear();
        Index.Clear();
        return kept;
    }

    private void Forget(SceneObject o)
    {
        Index.ObjectRemoved(o);
        foreach (var c in o.Components)
            if (c.IsCreated && !c.IsRemoved)
            {
                Index.ComponentRemoved(c);
                Lifecycle.Forget(c);
                Routines.StopAllOf(c);
            }
        foreach (var ch in o.ChildList) Forget(ch);
    }

    /// <summary>Takes over an object kept from the previous scene, with its components already created.</summary>
    internal void Adopt(SceneObject o)
    {
        o.Scene = this;
        if (o.Parent is null) _roots.Add(o);
        Index.ObjectAdded(o);
        foreach (var c in o.Components)
        {
            if (!c.IsCreated || c.IsRemoved) continue;
            Index.ComponentCreated(c);
            Lifecycle.Readopt(c);
            // Its bodies and colliders joined the old scene's world, which is gone: join this one.
            Physics.Adopt(c);
        }
        foreach (var ch in o.ChildList) Adopt(ch);
    }

    /// <summary>
    /// Makes the scene current: takes over the objects kept from the previous scene, then creates its own.
    /// Kept objects join first and stay active, so the new scene's objects can find them while being created
    /// (a second copy of a kept object sees the first and removes itself).
    /// </summary>
    internal void GoLive(List<SceneObject>? kept = null)
    {
        IsLive = true;
        var built = _roots.ToArray();
        if (kept is not null)
            foreach (var k in kept) Adopt(k);
        Lifecycle.GoLive(built);
    }

    // ---- copies of templates ----
    /// <summary>
    /// Builds a copy of <paramref name="template"/>: its root is made inactive, filled by the template's
    /// recipe, placed, and then activated, so that the whole tree is created at once (children the recipe
    /// left inactive stay uncreated).
    /// </summary>
    public SceneObject Clone(ObjectTemplate template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = new SceneObject(this, template.Name);
        root.SwitchQuietly(false);
        _roots.Add(root);
        Index.ObjectAdded(root);
        if (parent is not null) root.SetParent(parent);
        template.BuildInto(root);
        root.Transform.SetPositionAndRotation(position, rotation);
        root.SwitchQuietly(true);
        Lifecycle.RefreshActivation(root);
        return root;
    }
}

/// <summary>Light, fog and sky of a scene, read by the renderer.</summary>
public sealed class Atmosphere
{
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Color SunColor { get; set; } = new(255, 244, 226);
    public float SunIntensity { get; set; } = 1f;
    public Color AmbientColor { get; set; } = new(120, 130, 150);
    public Color FogColor { get; set; } = new(186, 206, 226);
    public float FogDensity { get; set; } = 0.004f;
    public Color SkyTop { get; set; } = new(90, 150, 220);
    public Color SkyHorizon { get; set; } = new(196, 220, 240);
    public Color ClearColor { get; set; } = new(186, 206, 226);
    /// <summary>Rain or snow particles drawn by the renderer: 0 none, 1 rain, 2 snow.</summary>
    public int Precipitation { get; set; }
    /// <summary>
    /// How strongly lamps, headlights and other <see cref="SpotLight"/>, <see cref="PointLight"/> and
    /// <see cref="LightField"/> lights show: 0 by day (they are not drawn at all), 1 at night.
    /// </summary>
    public float NightLight { get; set; }
    /// <summary>Brightness of the stars in the sky, 0 (none) .. 1.</summary>
    public float Stars { get; set; }
    /// <summary>A glow low over the horizon (a city's light on the haze); black for none.</summary>
    public Color HorizonGlow { get; set; } = Color.Black;
}
