using Curbside.Engine;

namespace Curbside.Game.Pickups;

/// <summary>
/// Merges the meshes of its object and its active descendants into one mesh at level start, so that a
/// group of props draws in one call. The parts are merged in world coordinates and drawn with this
/// object's transform: place the combiner at the world origin.
/// </summary>
public sealed class PropMeshMerger : Component
{
    private readonly List<MeshDrawable> _holders = [];
    private readonly List<MeshCombiner.Entry> _entries = [];

    protected override void OnStart()
    {
        _holders.Clear();
        _entries.Clear();
        SceneObject.FindAllInChildren(_holders);
        foreach (var holder in _holders)
        {
            if (holder.Mesh is not null) _entries.Add(new MeshCombiner.Entry(holder.Mesh, holder.Transform.LocalToWorld));
            holder.SceneObject.IsActive = false;
        }
        var own = SceneObject.Get<MeshDrawable>();
        if (own is not null)
        {
            var merged = new MeshData { Name = SceneObject.Name + " (merged)" };
            own.Mesh = merged;
            MeshCombiner.Combine(_entries, merged);
        }
        SceneObject.IsActive = true;
    }
}
