namespace Curbside.Engine;

/// <summary>
/// Runs the created / enabled / disabled / first-frame notifications of a scene's components and keeps
/// the per-frame call lists. A component is on a list while it is live (enabled, on an object active in
/// the tree) and implements that list's interface, and waits to start only while it is live: the frame's
/// work follows what is live, and a scene full of switched-off objects costs the frame nothing for them.
/// </summary>
internal sealed class SceneLifecycle(Scene scene)
{
    private readonly List<Component> _toStart = [];
    private readonly List<Component> _startBatch = [];
    internal readonly CallList Updaters = new();
    internal readonly CallList PhysicsSteppers = new();
    internal readonly CallList LateUpdaters = new();

    /// <summary>Components on the start queue (for tests and the benchmark).</summary>
    internal int WaitingToStart => _toStart.Count;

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

    private void Deactivate(SceneObject o)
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
        var lifecycle = c.Scene.Lifecycle;
        if (c.Enabled && !c.IsEnabledNotified && !c.SceneObject.IsBeingRemoved) lifecycle.NotifyEnabled(c);
        else if (!c.Enabled && c.IsEnabledNotified) lifecycle.NotifyDisabled(c);
    }

    private void Create(Component c)
    {
        c.IsCreated = true;
        scene.StructureVersion++;
        c.CreationOrder = Interlocked.Increment(ref s_creationOrder);
        scene.Index.ComponentCreated(c);
        c.OnCreate();
    }

    private static long s_creationOrder;

    private void NotifyEnabled(Component c)
    {
        c.IsEnabledNotified = true;
        GoLive(c);
        c.OnEnable();
    }

    private void NotifyDisabled(Component c)
    {
        c.IsEnabledNotified = false;
        LeaveCallLists(c);
        c.OnDisable();
    }

    /// <summary>A component became live: it joins the call lists, and waits for its first frame unless it had one.</summary>
    private void GoLive(Component c)
    {
        JoinCallLists(c);
        if (!c.IsStarted && !c.IsWaitingToStart)
        {
            c.IsWaitingToStart = true;
            _toStart.Add(c);
        }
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
                c.IsWaitingToStart = false;
                // Switched off (or removed) since it was queued: it queues again when it is live again.
                if (c.IsStarted || !c.IsLive) continue;
                c.IsStarted = true;
                c.OnStart();
            }
        }
    }

    /// <summary>A component kept from the previous scene joins this scene's call lists.</summary>
    public void Readopt(Component c)
    {
        c.IsWaitingToStart = false;
        if (c.IsEnabledNotified) GoLive(c);
    }

    /// <summary>A kept component leaves this (old) scene's lists; it joins the next scene's in <see cref="Readopt"/>.</summary>
    public void Forget(Component c) => LeaveCallLists(c);

    public void Removed(Component c)
    {
        if (c.IsEnabledNotified) NotifyDisabled(c);
        c.IsRemoved = true;
        scene.StructureVersion++;
        if (c.IsCreated) scene.Index.ComponentRemoved(c);
    }

    private void JoinCallLists(Component c)
    {
        if (c is IFrameUpdate) Updaters.Add(c);
        if (c is IPhysicsStep) PhysicsSteppers.Add(c);
        if (c is IAfterUpdate) LateUpdaters.Add(c);
    }

    private void LeaveCallLists(Component c)
    {
        if (c is IFrameUpdate) Updaters.Remove(c);
        if (c is IPhysicsStep) PhysicsSteppers.Remove(c);
        if (c is IAfterUpdate) LateUpdaters.Remove(c);
    }
}

/// <summary>
/// The live components of one per-frame notification, in creation order. The frame walks it with
/// <see cref="Next"/>: a component that leaves during the walk is not called and makes no other miss its
/// call; one that joins during the walk is called from the next walk on (so a handler shown by a key press
/// does not see the same press in that frame).
/// </summary>
internal sealed class CallList
{
    private readonly List<Component> _items = [];
    private readonly List<Component> _joining = [];
    // Index of the component being called; -1 outside a walk.
    private int _cursor = -1;
    private bool _walking;

    public int Count => _items.Count;

    public Component this[int index] => _items[index];

    public void Add(Component c)
    {
        if (_walking)
        {
            if (!_joining.Contains(c)) _joining.Add(c);
            return;
        }
        var at = IndexOf(c.CreationOrder, out var found);
        if (!found) _items.Insert(at, c);
    }

    public void Remove(Component c)
    {
        if (_joining.Count > 0 && _joining.Remove(c)) return;
        var at = IndexOf(c.CreationOrder, out var found);
        if (!found) return;
        _items.RemoveAt(at);
        if (at <= _cursor) _cursor--;
    }

    public bool Contains(Component c)
    {
        IndexOf(c.CreationOrder, out var found);
        return found || _joining.Contains(c);
    }

    /// <summary>The next component of the walk (the first after <see cref="BeginWalk"/>); false at the end, which ends the walk.</summary>
    public bool Next(out Component c)
    {
        _cursor++;
        if (_cursor >= _items.Count)
        {
            EndWalk();
            c = null!;
            return false;
        }
        c = _items[_cursor];
        return true;
    }

    public void BeginWalk()
    {
        _cursor = -1;
        _walking = true;
    }

    /// <summary>Ends the walk (also early, when a notification threw); those that joined during it take their places.</summary>
    public void EndWalk()
    {
        _cursor = -1;
        _walking = false;
        if (_joining.Count == 0) return;
        foreach (var c in _joining)
        {
            var at = IndexOf(c.CreationOrder, out var found);
            if (!found) _items.Insert(at, c);
        }
        _joining.Clear();
    }

    private int IndexOf(long order, out bool found)
    {
        // Most joins come in creation order: check the end first.
        var n = _items.Count;
        if (n == 0 || _items[n - 1].CreationOrder < order)
        {
            found = false;
            return n;
        }
        int lo = 0, hi = n - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var v = _items[mid].CreationOrder;
            if (v == order)
            {
                found = true;
                return mid;
            }
            if (v < order) lo = mid + 1;
            else hi = mid - 1;
        }
        found = false;
        return lo;
    }
}
