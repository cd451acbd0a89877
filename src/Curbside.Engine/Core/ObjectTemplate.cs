namespace Curbside.Engine;

/// <summary>
/// A recipe for a tree of objects. <see cref="Scene.Clone(ObjectTemplate, System.Numerics.Vector3, System.Numerics.Quaternion, SceneObject?)"/>
/// runs it for every copy, so each copy is built afresh by the same code that would build it by hand:
/// nothing is copied member by member, a copy shares no list or per-copy state with another, and the
/// references between its parts are the ones the recipe made. What copies should share (meshes, clips)
/// the recipe captures once, when the template is made.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> _build;

    /// <param name="name">Name of each copy's root object.</param>
    /// <param name="build">Fills a copy's root (still inactive) with its components and children.</param>
    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void BuildInto(SceneObject root) => _build(root);
}
