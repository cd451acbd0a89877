using System.Numerics;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop.Rendering;

// Readying a scene that is still being built: its meshes go to the driver a slice a frame, behind the loading
// bar, instead of all in the scene's first drawn frame.
internal sealed partial class SceneRenderer
{
    /// <summary>A mesh the first drawn frame will upload; <see cref="Lit"/> when it carries the lamps' light (night, drawn where it was built).</summary>
    internal readonly record struct MeshToUpload(MeshData Mesh, bool Lit, Engine.Material Material);

    private readonly Stack<SceneObject> _walk = new();
    private readonly List<MeshToUpload> _toUpload = [];
    private readonly HashSet<MeshData> _listed = new(ReferenceEqualityComparer.Instance);
    private Scene? _preloading;
    private int _nextUpload;
    private MeshCache.PreparedMesh?[] _cut = [];
    private Task? _cutting;
    // The kinds of piece drawn once so far (see WarmNext), and where in the list of meshes to look next.
    private int _warmed, _warmAt;

    /// <summary>
    /// Uploads meshes of <paramref name="scene"/> (built, not yet live) until raylib's clock passes
    /// <paramref name="until"/>, as their first draw would upload them; true when none is left. The whole tree
    /// counts, the parts still switched off too: a level is built switched off and switched on when it goes live.
    /// The meshes are cut into their pieces on a worker thread meanwhile (nothing changes a built scene's meshes
    /// before it goes live), so a slice only hands pieces to the driver. At night the meshes that stand where they
    /// were built get the light of the scene's lamps (baked on the worker too), from its light field as the first
    /// draw will find it.
    /// A mesh changed afterwards (or lamps changed) is uploaded again when drawn. Last, one piece of each kind is
    /// drawn once out of sight (see <see cref="WarmNext"/>).
    /// </summary>
    public bool Preload(Scene scene, double until)
    {
        var smallPieces = Quality.SmallPieces;
        if (!ReferenceEquals(scene, _preloading))
        {
            _preloading = scene;
            _nextUpload = 0;
            _warmed = 0;
            _warmAt = 0;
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
            var (mesh, lit, _) = _toUpload[_nextUpload];
            if (Volatile.Read(ref _cut[_nextUpload]) is { } prepared) _meshes.Adopt(mesh, prepared);
            // Not cut yet: wait for the worker, unless it stopped (the upload then cuts the mesh itself, as a draw would).
            else if (_cutting is { IsFaulted: false }) return false;
            first = false;
            _nextUpload++;
            _meshes.Get(mesh, lit ? _lampMap : null);
        }
        // The first draws of each kind in calls of their own: a compile is the most a slice should hold.
        if (!first || !WarmNext(scene)) return false;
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
        var night = IsNight(scene.Atmosphere);
        LightField? lamps = null;
        var roots = scene.Roots;
        for (var i = roots.Count - 1; i >= 0; i--) walk.Push(roots[i]);
        while (walk.TryPop(out var o))
        {
            var children = o.Children;
            for (var i = children.Count - 1; i >= 0; i--) walk.Push(children[i]);
            if (lamps is null && o.Get<LightField>() is { Enabled: true } field) lamps = field;
            if (o.Get<MeshDrawable>() is not { Enabled: true, Mesh: { VertexCount: > 0 } mesh } r) continue;
            if (seen.Add(mesh)) into.Add(new MeshToUpload(mesh, night && r.Transform.LocalToWorld.IsIdentity, r.Material ?? Engine.Material.Default));
        }
        return lamps;
    }

    /// <summary>
    /// Draws one piece of the next kind the scene's first frame will draw (each shader form, with and without the
    /// lamps' light in its vertices, see-through or not, with a texture or not) into one pixel of the back buffer,
    /// which the next frame clears; true when every kind has been drawn. The software renderer compiles its code for
    /// each such kind when it is first drawn (up to about 8 ms here), which would otherwise land in the level's first
    /// frame; one kind a call keeps that to one compile a load slice.
    /// </summary>
    private bool WarmNext(Scene scene)
    {
        var settings = scene.Atmosphere;
        var night = IsNight(settings);
        var forms = night ? 2 : 1;
        for (; _warmAt < _toUpload.Count * forms; _warmAt++)
        {
            var (mesh, lit, material) = _toUpload[_warmAt / forms];
            var form = _warmAt % forms;
            var kind = form * 8 + (lit ? 4 : 0) + (material.Transparent ? 2 : 0) + (material.Texture is null ? 0 : 1);
            if ((_warmed & (1 << kind)) != 0) continue;
            if (_meshes.Get(mesh, lit ? _lampMap : null) is not { Parts.Length: > 0 } gpu) continue;
            _warmed |= 1 << kind;
            _warmAt++;
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, 1, 1);
            _shader = !night ? _dayShader : form == 0 ? _nightShader : _carShader;
            _shader.SetScene(settings, Vector3.Zero, 100f);
            if (night) _shader.SetLights(LampMap.Range, null, null);
            _cull = CullUnknown;
            BeginMeshPass();
            if (material.Transparent)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
            }
            BeginMesh(gpu, material, Matrix4x4.Identity);
            DrawPiece(gpu.Parts[0], Matrix4x4.Identity, Vector3.Zero);
            if (material.Transparent) Rlgl.EnableDepthMask();
            EndMeshPass();
            SetCulling(1);
            Rlgl.DisableScissorTest();
            Raylib.EndMode3D();
            _stats = default;
            return false;
        }
        return true;
    }
}
