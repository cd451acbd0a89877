namespace Curbside.Engine;

/// <summary>
/// A node of a scene: a name, a tag, a transform, a parent, children and components. Components are
/// created when the object first becomes active in a live scene.
/// </summary>
public sealed class SceneObject
{
    private static long s_nextId;
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private string _name;
    private string _tag = "";
    private bool _isActive = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        _name = name;
        Id = Interlocked.Increment(ref s_nextId);
        Transform = new Transform(this);
    }

    /// <summary>Creation order across the whole run; indices sort by it.</summary>
    public long Id { get; }

    public Scene Scene { get; internal set; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    internal List<SceneObject> ChildList => _children;

    public IReadOnlyList<Component> Components => _components;

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            var old = _name;
            _name = value;
            Scene.Index.Renamed(this, old);
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            value ??= "";
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            Scene.Index.Retagged(this, old);
        }
    }

    public bool HasTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>The object's own switch; it takes part in the frame only while its ancestors are active too.</summary>
    public bool IsActive
    {
        get => _isActive;
        set
        {
            if (_isActive == value) return;
            _isActive = value;
            Scene.Lifecycle.RefreshActivation(this);
        }
    }

    /// <summary>Active itself and all its ancestors; only such objects get callbacks.</summary>
    public bool IsActiveInTree { get; private set; }

    /// <summary>Set by <see cref="Scene.Remove"/>: the object gets no more callbacks and leaves at the end of the frame.</summary>
    public bool IsBeingRemoved { get; internal set; }

    /// <summary>True once the object has left its scene for good.</summary>
    public bool IsRemovedForGood { get; internal set; }

    /// <summary>Still in the scene and not on its way out.</summary>
    public bool IsAlive => !IsBeingRemoved && !IsRemovedForGood;

    public bool KeepAcrossLoads { get; private set; }

    /// <summary>Keeps this root object (and its children) when another scene is loaded.</summary>
    public void MarkKeepAcrossLoads()
    {
        if (Parent is not null) SetParent(null);
        KeepAcrossLoads = true;
    }

    /// <summary>Computes the active-in-hierarchy flag from the parent's, without running callbacks.</summary>
    internal bool ComputeActiveInTree() => _isActive && (Parent is null || Parent.IsActiveInTree) && !IsRemovedForGood;

    internal void MarkActiveInTree(bool value)
    {
        if (IsActiveInTree == value) return;
        IsActiveInTree = value;
        Scene.StructureVersion++;
    }

    public void SetParent(SceneObject? parent, bool keepWorldPose = false)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.Scene != Scene) throw new InvalidOperationException("Parent belongs to another scene.");
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        LeaveSiblings();
        Parent = parent;
        if (parent is null) Scene.RootList.Add(this);
        else parent._children.Add(this);
        Scene.StructureVersion++;
        if (keepWorldPose) Transform.SetPositionAndRotation(pos, rot);
        Transform.MarkDirty();
        Scene.Lifecycle.RefreshActivation(this);
    }

    public T Add<T>() where T : Component, new() => (T)Add(new T());

    /// <summary>Adds a component made by the caller (already configured), and returns it.</summary>
    public T Add<T>(T component) where T : Component => (T)Add((Component)component);

    public Component Add(Component component)
    {
        if (component.SceneObject is not null) throw new InvalidOperationException("Component already belongs to an object.");
        component.Attach(this);
        _components.Add(component);
        Scene.StructureVersion++;
        Scene.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        // Components are only ever appended, so a type missed at this count is still missing: a level's
        // collider holder, thousands of boxes strong, is asked for a body once per box while it goes live.
        var count = _components.Count;
        if (count == _missCount && _missType == typeof(T)) return null;
        for (var i = 0; i < count; i++)
            if (_components[i] is T t) return t;
        if (count >= MissCacheFrom)
        {
            _missType = typeof(T);
            _missCount = count;
        }
        return null;
    }

    /// <summary>Objects with fewer components than this scan them again; the last miss is kept from here on.</summary>
    private const int MissCacheFrom = 8;

    private Type? _missType;
    private int _missCount = -1;

    public void GetAll<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t) results.Add(t);
    }

    /// <summary>This object's component of type T, else the first among its descendants (depth first).</summary>
    public T? FindInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || IsActiveInTree || !Scene.IsLive)
        {
            var own = Get<T>();
            if (own is not null) return own;
        }
        for (var i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (!includeInactive && !c.IsActive) continue;
            var found = c.FindInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void FindAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_isActive) return;
        GetAll(results);
        for (var i = 0; i < _children.Count; i++) _children[i].FindAllInChildren(results, includeInactive);
    }

    /// <summary>The nearest component of type T on this object or its ancestors.</summary>
    public T? FindInParents<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.Get<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>A direct child by exact name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        for (var i = 0; i < _children.Count; i++)
            if (string.Equals(_children[i].Name, name, StringComparison.Ordinal)) return _children[i];
        return null;
    }

    /// <summary>A direct child by exact name, or null.</summary>
    public SceneObject? FindChild(ReadOnlySpan<char> name)
    {
        for (var i = 0; i < _children.Count; i++)
            if (name.SequenceEqual(_children[i].Name)) return _children[i];
        return null;
    }

    /// <summary>A descendant by a slash-separated path of names ("Body/Wheel FL"); "" is this object. Makes no garbage.</summary>
    public SceneObject? FindPath(string path)
    {
        if (path.Length == 0) return this;
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            var cut = rest.IndexOf('/');
            current = current.FindChild(cut < 0 ? rest : rest[..cut]);
            if (current is null || cut < 0) return current;
            rest = rest[(cut + 1)..];
        }
    }

    internal void SwitchQuietly(bool active) => _isActive = active;

    /// <summary>Takes the object out of its parent's children (or the scene's roots); <see cref="Parent"/> is left to the caller.</summary>
    private void LeaveSiblings()
    {
        // Removals go from the last child to the first: look from the end, or a parent of thousands costs its square.
        var siblings = Parent is null ? Scene.RootList : Parent._children;
        var at = siblings.LastIndexOf(this);
        if (at >= 0) siblings.RemoveAt(at);
    }

    internal void DetachFromParentForRemoval()
    {
        LeaveSiblings();
        Parent = null;
        Scene.StructureVersion++;
    }

    public override string ToString() => $"{Name} ({Tag})";
}
