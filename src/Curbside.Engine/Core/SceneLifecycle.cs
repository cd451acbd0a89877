namespace Curbside.Engine;

/// <summary>
/// Runs the created / enabled / disabled / first-frame notifications of a scene's components and keeps
/// the per-frame call lists. A component is put on a list when it implements that list's interface.
/// </summary>
internal sealed class SceneLifecycle(Scene scene)
{
    private readonly List<Component> _toStart = [];
    private readonly List<Component> _startBatch = [];
    internal readonly List<Component> Updaters = [];
    internal readonly List<Component> PhysicsSteppers = [];
    internal readonly List<Component> LateUpdaters = [];

    /// <summary>Re-evaluates the active flags of <paramref name="root"/>'s subtree and notifies what changed.</summary>
    public void RefreshActivation(SceneObject root)
    {
        var now = root.ComputeActiveInTree();
        if (!scene.IsLive)
        {
            SetFlagsQuietly(root);
            return;
        }
        if (now == root.IsActiveInTree && now) { PropagateToChildren(root); return; }
        if (now == root.IsActiveInTree) return;
        if (now) Activate(root);
        else Deactivate(root);
    }

    private void PropagateToChildren(SceneObject o)
    {
        foreach (var c in o.ChildList) RefreshActivation(c);
    }

    private static void SetFlagsQuietly(SceneObject o)
    {
        o.MarkActiveInTree(o.ComputeActiveInTree());
        foreach (var c in o.ChildList) SetFlagsQuietly(c);
    }

    /// <summary>Called when a scene goes live: creates everything that is active.</summary>
    public void GoLive(IReadOnlyList<SceneObject> roots)
    {
        // Snapshot: creation callbacks may add roots.
        var snapshot = roots.ToArray();
        foreach (var r in snapshot)
        {
            r.MarkActiveInTree(false);
            MarkInactiveQuietly(r);
        }
        foreach (var r in snapshot)
            if (!r.IsBeingRemoved && r.ComputeActiveInTree()) Activate(r);
    }

    private static void MarkInactiveQuietly(SceneObject o)
    {
        o.MarkActiveInTree(false);
        foreach (var c in o.ChildList) MarkInactiveQuietly(c);
    }

    private void Activate(SceneObject o)
    {
        if (o.IsRemovedForGood) return;
        o.MarkActiveInTree(true);
        // Snapshot the component list: a created notification may add components (they run on their own).
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A notification deactivated or destroyed us: what is left stays uncreated and silent.
            if (!o.IsActiveInTree || o.IsBeingRemoved) return;
            if (!c.IsCreated) Create(c);
            if (c.Enabled && !c.IsEnabledNotified && o.IsActiveInTree && !o.IsBeingRemoved) NotifyEnabled(c);
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (o.IsActiveInTree && !o.IsBeingRemoved && child.ComputeActiveInTree() && !child.IsActiveInTree) Activate(child);
        }
    }

    private static void Deactivate(SceneObject o)
    {
        if (!o.IsActiveInTree) return;
        o.MarkActiveInTree(false);
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsEnabledNotified) NotifyDisabled(c);
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Deactivate(children[i]);
    }

    public void ComponentAdded(Component c)
    {
        if (!scene.IsLive || !c.SceneObject.IsActiveInTree) return;
        Create(c);
        if (c.Enabled && c.SceneObject.IsActiveInTree && !c.SceneObject.IsBeingRemoved && !c.IsEnabledNotified) NotifyEnabled(c);
    }

    public static void EnabledChanged(Component c)
    {
        if (!c.IsCreated || !c.SceneObject.IsActiveInTree || c.IsRemoved) return;
        if (c.Enabled && !c.IsEnabledNotified && !c.SceneObject.IsBeingRemoved) NotifyEnabled(c);
        else if (!c.Enabled && c.IsEnabledNotified) NotifyDisabled(c);
    }

    private void Create(Component c)
    {
        c.IsCreated = true;
        scene.Index.ComponentCreated(c);
        JoinCallLists(c);
        _toStart.Add(c);
        c.OnCreate();
    }

    private static void NotifyEnabled(Component c)
    {
        c.IsEnabledNotified = true;
        c.OnEnable();
    }

    private static void NotifyDisabled(Component c)
    {
        c.IsEnabledNotified = false;
        c.OnDisable();
    }

    /// <summary>Frame step 3: first-frame notifications of everything created since the last frame.</summary>
    public void RunStarts()
    {
        while (_toStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_toStart);
            _toStart.Clear();
            for (var i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                if (c.IsStarted || c.IsRemoved) continue;
                if (!c.IsLive)
                {
                    // Not started yet: it starts on the first frame in which it is enabled.
                    _toStart.Add(c);
                    continue;
                }
                c.IsStarted = true;
                c.OnStart();
            }
            // Components that are still waiting (disabled) stay queued for the next frame.
            if (AllWaiting()) break;
        }
    }

    private bool AllWaiting()
    {
        for (var i = 0; i < _toStart.Count; i++)
            if (_toStart[i].IsLive) return false;
        return true;
    }

    /// <summary>A component kept from the previous scene joins this scene's call lists.</summary>
    public void Readopt(Component c)
    {
        JoinCallLists(c);
        if (!c.IsStarted) _toStart.Add(c);
    }

    public void Removed(Component c)
    {
        if (c.IsEnabledNotified) NotifyDisabled(c);
        c.IsRemoved = true;
        if (c.IsCreated) scene.Index.ComponentRemoved(c);
        Updaters.Remove(c);
        PhysicsSteppers.Remove(c);
        LateUpdaters.Remove(c);
        _toStart.Remove(c);
    }

    private void JoinCallLists(Component c)
    {
        if (c is IFrameUpdate) Updaters.Add(c);
        if (c is IPhysicsStep) PhysicsSteppers.Add(c);
        if (c is IAfterUpdate) LateUpdaters.Add(c);
    }
}
