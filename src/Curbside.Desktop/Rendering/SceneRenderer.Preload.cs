using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop.Rendering;

// Readying a scene that is still being built: its finished meshes go to the driver a slice a frame, behind the
// loading bar, instead of all in the scene's first drawn frame.
internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Uploads meshes of <paramref name="scene"/> (being built) that are not uploaded yet, until raylib's clock passes
    /// <paramref name="until"/>, as their first draw would upload them. A mesh changed afterwards is uploaded again
    /// when drawn. At night the meshes that carry the lamps' light are left to the first draw (their light comes
    /// from the scene's lamps, which only a drawn scene has gathered).
    /// </summary>
    public void Preload(Scene scene, double until)
    {
        _meshes.SmallPieces = !float.IsPositiveInfinity(Quality.DetailReach);
        var night = scene.Atmosphere.NightLight > 0.001f;
        // A scene being built is not live yet, so its look-up tables know none of its components: walk its tree.
        _walk.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) _walk.Push(roots[i]);
        while (_walk.TryPop(out var o))
        {
            if (Raylib.GetTime() >= until) break;
            if (!o.IsActiveInTree) continue;
            var children = o.Children;
            for (var i = 0; i < children.Count; i++) _walk.Push(children[i]);
            // As the draw will find it: the object's first mesh.
            if (o.Get<MeshDrawable>() is not { Enabled: true, Mesh: { } mesh } r || _meshes.IsReady(mesh)) continue;
            if (night && r.Transform.LocalToWorld.IsIdentity) continue;
            _meshes.Get(mesh);
        }
        _walk.Clear();
    }

    private readonly Stack<SceneObject> _walk = new();
}
