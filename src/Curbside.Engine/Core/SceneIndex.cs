using System.Runtime.InteropServices;

namespace Curbside.Engine;

/// <summary>
/// Lookup tables of a scene: components by type (and base type), objects by tag and by name, each list
/// kept in creation order so that "first" means first created. Queries cost O(matches), never a scan.
/// </summary>
internal sealed class SceneIndex
{
    private readonly Dictionary<Type, List<Component>> _byType = [];
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Type[]> s_typeChains = [];

    public void ObjectAdded(SceneObject o)
    {
        Insert(_byTag, o.Tag, o);
        Insert(_byName, o.Name, o);
    }

    /// <summary>
    /// Set while the whole scene is being unloaded: removals leave the tables alone (each removal from a list
    /// is a search, thousands of them a quadratic cost in one frame) and <see cref="Clear"/> drops them at the end.
    /// Queries stay right meanwhile, as they skip removed and inactive entries anyway.
    /// </summary>
    public bool Discarding { get; set; }

    public void Clear()
    {
        _byType.Clear();
        _byTag.Clear();
        _byName.Clear();
    }

    public void ObjectRemoved(SceneObject o)
    {
        if (Discarding) return;
        Remove(_byTag, o.Tag, o);
        Remove(_byName, o.Name, o);
    }

    public void Retagged(SceneObject o, string oldTag)
    {
        if (o.IsRemovedForGood) return;
        Remove(_byTag, oldTag, o);
        Insert(_byTag, o.Tag, o);
    }

    public void Renamed(SceneObject o, string oldName)
    {
        if (o.IsRemovedForGood) return;
        // The only object of its old name taking a name nobody has: its entry moves with it, so that a
        // renamed object leaves no empty entry behind (and a rename makes no garbage).
        if (_byName.TryGetValue(oldName, out var alone) && alone.Count == 1 && alone[0] == o && !_byName.ContainsKey(o.Name))
        {
            _byName.Remove(oldName);
            _byName[o.Name] = alone;
            return;
        }
        Remove(_byName, oldName, o);
        Insert(_byName, o.Name, o);
    }

    /// <summary>Registers a created component under its type and every base type below <see cref="Component"/>.</summary>
    public void ComponentCreated(Component c)
    {
        foreach (var t in Chain(c.GetType()))
        {
            if (!_byType.TryGetValue(t, out var list)) _byType[t] = list = [];
            list.Add(c); // creation order: components are registered as they are created
        }
    }

    public void ComponentRemoved(Component c)
    {
        if (Discarding) return;
        foreach (var t in Chain(c.GetType()))
            if (_byType.TryGetValue(t, out var list)) list.Remove(c);
    }

    public T? FirstOfType<T>() where T : class
    {
        if (!_byType.TryGetValue(typeof(T), out var list)) return null;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.SceneObject.IsActiveInTree && !c.IsRemoved) return (T)(object)c;
        }
        return null;
    }

    public void AllOfType<T>(List<T> results) where T : class
    {
        if (!_byType.TryGetValue(typeof(T), out var list)) return;
        // The game searches every frame: walk the list as a span (no bounds checks); nothing here can change it.
        foreach (var c in CollectionsMarshal.AsSpan(list))
            if (c.SceneObject.IsActiveInTree && !c.IsRemoved) results.Add((T)(object)c);
    }


    public SceneObject? FirstWithTag(string tag) => FirstActive(_byTag, tag);

    public void AllWithTag(string tag, List<SceneObject> results) => AllActive(_byTag, tag, results);

    public SceneObject? FirstWithName(string name) => FirstActive(_byName, name);


    private static SceneObject? FirstActive(Dictionary<string, List<SceneObject>> map, string key)
    {
        if (!map.TryGetValue(key, out var list)) return null;
        for (var i = 0; i < list.Count; i++)
            if (list[i].IsActiveInTree) return list[i];
        return null;
    }

    private static void AllActive(Dictionary<string, List<SceneObject>> map, string key, List<SceneObject> results)
    {
        if (!map.TryGetValue(key, out var list)) return;
        foreach (var o in CollectionsMarshal.AsSpan(list))
            if (o.IsActiveInTree) results.Add(o);
    }

    private static void Insert(Dictionary<string, List<SceneObject>> map, string key, SceneObject o)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = [];
        // Keep creation order even when an old object is retagged: insert by id (usually at the end).
        var i = list.Count;
        while (i > 0 && list[i - 1].Id > o.Id) i--;
        list.Insert(i, o);
    }

    private static void Remove(Dictionary<string, List<SceneObject>> map, string key, SceneObject o)
    {
        if (map.TryGetValue(key, out var list)) list.Remove(o);
    }

    private static Type[] Chain(Type t)
    {
        lock (s_typeChains)
        {
            if (s_typeChains.TryGetValue(t, out var chain)) return chain;
            var types = new List<Type>();
            for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType) types.Add(x);
            chain = [.. types];
            s_typeChains[t] = chain;
            return chain;
        }
    }
}
