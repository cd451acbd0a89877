using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop.Rendering;

// Readying a scene that is still being built: its meshes go to the driver a slice a frame, behind the loading
// bar, instead of all in the scene's first drawn frame.
internal sealed partial class SceneRenderer
{
    /// <summary>A mesh the first drawn frame will upload; <see cref="Lit"/> when it carries the lamps' light (night, drawn where it was built).</summary>
    internal readonly record struct MeshToUpload(MeshData Mesh, bool Lit);

    private readonly Stack<SceneObject> _walk = new();
    private readonly List<MeshToUpload> _toUpload = [];
    private readonly HashSet<MeshData> _listed = new(ReferenceEqualityComparer.Instance);
    private Scene? _preloading;
    private int _nextUpload;
    private MeshCache.PreparedMesh?[] _cut = [];
    private Task? _cutting;

    /// <summary>
    /// Uploads meshes of <paramref name="scene"/> (built, not yet live) until raylib's clock passes
    /// <paramref name="until"/>, as their first draw would upload them; true when none is left. The whole tree
    /// counts, the parts still switched off too: a level is built switched off and switched on when it goes live.
    /// The meshes are cut into their pieces on a worker thread meanwhile (nothing changes a built scene's meshes
    /// before it goes live), so a slice only hands pieces to the driver. At night the meshes that stand where they
    /// were built get the light of the scene's lamps (baked on the worker too), from its light field as the first
    /// draw will find it.
    /// A mesh changed afterwards (or lamps changed) is uploaded again when drawn.
    /// </summary>
    public bool Preload(Scene scene, double until)
    {
        var smallPieces = !float.IsPositiveInfinity(Quality.DetailReach);
        if (!ReferenceEquals(scene, _preloading))
        {
            _preloading = scene;
            _nextUpload = 0;
            _toUpload.Clear();
            _listed.Clear();
            var lamps = MeshesToPreload(scene, _toUpload, _listed, _walk);
            if (_toUpload.Exists(m => m.Lit)) _lampMap.Update(lamps);
            var meshes = _toUpload.ToArray();
            var cut = _cut = new MeshCache.PreparedMesh?[meshes.Length];
            // The lamp map is baked above, before the worker starts, and left alone until the last mesh is uploaded.
            var lampMap = _lampMap;
            _cutting = Task.Run(() =>
            {
                for (var i = 0; i < meshes.Length; i++)
                    Volatile.Write(ref cut[i], MeshCache.Prepare(meshes[i].Mesh, smallPieces, meshes[i].Lit ? lampMap : null));
            });
        }
        _meshes.SmallPieces = smallPieces;
        var first = true;
        while (_nextUpload < _toUpload.Count)
        {
            if (!first && Raylib.GetTime() >= until) return false;
            var (mesh, lit) = _toUpload[_nextUpload];
            if (Volatile.Read(ref _cut[_nextUpload]) is { } prepared) _meshes.Adopt(mesh, prepared);
            // Not cut yet: wait for the worker, unless it stopped (the upload then cuts the mesh itself, as a draw would).
            else if (_cutting is { IsFaulted: false }) return false;
            first = false;
            _nextUpload++;
            _meshes.Get(mesh, lit ? _lampMap : null);
        }
        _toUpload.Clear();
        _listed.Clear();
        _cut = [];
        _cutting = null;
        _preloading = null;
        return true;
    }

    /// <summary>
    /// The meshes a scene's first drawn frame will upload, each once, in the order of its tree: every object's
    /// first mesh drawable, switched on, with vertices; objects switched off count (a level is built switched off).
    /// At night those drawn where they were built carry the lamps' light. Returns the scene's first light field
    /// switched on (the lamps the first draw bakes), null for none.
    /// </summary>
    internal static LightField? MeshesToPreload(Scene scene, List<MeshToUpload> into, HashSet<MeshData> seen, Stack<SceneObject> walk)
    {
        var night = scene.Atmosphere.NightLight > 0.001f;
        LightField? lamps = null;
        var roots = scene.Roots;
        for (var i = roots.Count - 1; i >= 0; i--) walk.Push(roots[i]);
        while (walk.TryPop(out var o))
        {
            var children = o.Children;
            for (var i = children.Count - 1; i >= 0; i--) walk.Push(children[i]);
            if (lamps is null && o.Get<LightField>() is { Enabled: true } field) lamps = field;
            if (o.Get<MeshDrawable>() is not { Enabled: true, Mesh: { VertexCount: > 0 } mesh } r) continue;
            if (seen.Add(mesh)) into.Add(new MeshToUpload(mesh, night && r.Transform.LocalToWorld.IsIdentity));
        }
        return lamps;
    }
}
