using System.Numerics;
using Curbside.Engine;
using Raylib_cs;
using Camera = Curbside.Engine.Camera;
using RlColor = Raylib_cs.Color;

namespace Curbside.Desktop.Rendering;

/// <summary>What the last frame drew, for the F3 overlay and the benchmark.</summary>
public struct RenderStats
{
    public int MeshesDrawn { get; set; }
    public int MeshesCulled { get; set; }
    /// <summary>Squares of wide meshes left out (out of view, or small things beyond the detail distance).</summary>
    public int PiecesCulled { get; set; }
    /// <summary>Mesh draws plus the batches of shadows, particles and weather.</summary>
    public int DrawCalls { get; set; }
    public int Particles { get; set; }
}

/// <summary>
/// Draws a scene's 3D side through its first active camera: opaque meshes, the sky where they left
/// the frame empty, blob shadows, transparent meshes from back to front, particles and the weather. Works only from what the
/// components say; nothing here changes the scene.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private struct Transparent
    {
        public MeshCache.GpuMesh Mesh;
        public Engine.Material Material;
        public Matrix4x4 World;
        public LitShader Shader;
        public Vector3 Probe;
    }

    private struct Shadow
    {
        public MeshDrawable Renderer;
        public Vector3 Min, Max;
    }

    private readonly LitShader _dayShader = new();
    private readonly LitShader _nightShader = new(LitShader.Form.Night);
    private readonly LitShader _carShader = new(LitShader.Form.NightNearCar);
    private LitShader _shader;
    private bool _night;
    private readonly MeshCache _meshes = new();
    private readonly GeneratedTextures _textures = new();
    private readonly List<MeshDrawable> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<ParticleEmitter> _emitters = [];
    private Transparent[] _transparent = new Transparent[64];
    private float[] _transparentKeys = new float[64];
    private int _transparentCount;
    private Shadow[] _shadows = new Shadow[32];
    private int _shadowCount;
    private double _weatherTime;
    private RenderStats _stats;

    public SceneRenderer() => _shader = _dayShader;

    public RenderStats Stats => _stats;
    public MeshCache Meshes => _meshes;

    /// <summary>When set, every mesh piece drawn is added with its (raylib) matrix: the draw benchmark's bare loop draws the same.</summary>
    public List<(Mesh Mesh, Matrix4x4 Matrix)>? DrawLog { get; set; }

    /// <summary>With <see cref="DrawLog"/>, the name of the engine mesh each logged piece was cut from.</summary>
    public List<string>? DrawLogNames { get; set; }

    /// <summary>How much of the optional detail is drawn (the graphics quality setting).</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.Full;

    /// <summary>Draws the scene into the current frame (between BeginDrawing and EndDrawing) over the whole window.</summary>
    public void Draw(Scene scene, int width, int height, float realDelta)
    {
        _stats = default;
        _weatherTime += realDelta;
        _meshes.SmallPieces = Quality.SmallPieces;
        var settings = scene.Atmosphere;
        var camera = FirstCamera(scene);
        if (camera is null)
        {
            Raylib.ClearBackground(ToRl(settings.ClearColor));
            _meshes.EndFrame();
            return;
        }

        var t = camera.Transform;
        var quality = Quality;
        var near = MathF.Max(0.01f, camera.Near);
        var shortened = quality.Reach < camera.Far;
        var far = MathF.Max(near + 0.1f, shortened ? quality.Reach : camera.Far);
        var aspect = width / (float)Math.Max(1, height);
        var view = new CameraView(t.Position, t.Forward, t.Up, CameraView.FieldFor(Math.Clamp(camera.FieldOfView, 5f, 170f), aspect), near, far, aspect);
        ClearToHaze(settings);

        Rlgl.SetClipPlanes(view.Near, view.Far);
        var rlCamera = new Camera3D(view.Position, view.Position + view.Forward, view.Up, view.FieldOfViewDegrees, CameraProjection.Perspective);
        Raylib.BeginMode3D(rlCamera);
        _cull = CullUnknown;
        _night = IsNight(settings);
        _shader = _dayShader;
        var minimumFog = shortened ? RenderQuality.FogToHide(far) : 0f;
        if (_night)
        {
            _nightShader.SetScene(settings, view.Position, view.Far, minimumFog);
            _carShader.SetScene(settings, view.Position, view.Far, minimumFog);
            SetLights(scene, settings, view);
        }
        else _dayShader.SetScene(settings, view.Position, view.Far, minimumFog);

        BeginMeshPass();
        DrawMeshes(scene, view);
        EndMeshPass();
        // The sky, shadows, particles and weather are flat quads seen from either side.
        SetCulling(0);
        DrawSky(settings, view, width, height);
        DrawShadows(scene);
        DrawTransparent();
        DrawParticles(scene, view);
        DrawWeather(settings, view);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        SetCulling(1);
        Raylib.EndMode3D();
        _meshes.EndFrame();
    }

    /// <summary>Whether a scene's light is the night's: its meshes are drawn by the night shaders, the standing ones lamp-lit.</summary>
    internal static bool IsNight(Atmosphere settings) => settings.NightLight > 0.001f;

    private Camera? FirstCamera(Scene scene)
    {
        _cameras.Clear();
        scene.FindAllByType(_cameras);
        foreach (var c in _cameras)
            if (c.IsLive) return c;
        return null;
    }


    private void DrawMeshes(Scene scene, in CameraView view)
    {
        var frustum = view.Frustum;
        _renderers.Clear();
        scene.FindAllByType(_renderers);
        _transparentCount = 0;
        _shadowCount = 0;
        foreach (var r in _renderers)
        {
            if (!r.IsLive) continue;
            var mesh = r.Get<MeshDrawable>()?.Mesh;
            if (mesh is null) continue;
            var world = r.Transform.LocalToWorld;
            // At night a mesh that stands where it was built carries the lamps' light in its vertices.
            var standing = world.IsIdentity;
            var gpu = _meshes.Get(mesh, _night && standing ? _lampMap : null);
            if (gpu is null) continue;
            Frustum.TransformBounds(gpu.Min, gpu.Max, world, out var min, out var max);
            if (r.BlobShadow && Quality.Shadows) AddShadow(r, min, max);
            if (!frustum.Intersects(min, max))
            {
                _stats.MeshesCulled++;
                continue;
            }
            var material = r.Material ?? Engine.Material.Default;
            if (material.Transparent)
            {
                if (_night) _shader = NearCar(min, max) ? _carShader : _nightShader;
                AddTransparent(gpu, material, world, Vector3.DistanceSquared(view.Position, (min + max) * 0.5f), MovingProbe(standing, min, max));
                continue;
            }
            if (gpu.Parts.Length == 1)
            {
                // A small thing on its own (a figure, a loose prop) goes where the small things of the city go.
                if ((r.Detail || IsSmall(min, max)) && !PieceShows(frustum, view.Position, Quality.DetailReach, min, max))
                {
                    _stats.MeshesCulled++;
                    continue;
                }
                if (_night) _shader = NearCar(min, max) ? _carShader : _nightShader;
                AddOpaque(gpu, gpu.Parts[0], material, world, MovingProbe(standing, min, max), view.Position, min, max);
                _stats.MeshesDrawn++;
                continue;
            }
            // A wide mesh in squares: only those in view, and of small things only those within the detail distance.
            var detailReach = Quality.DetailReach;
            var reach = r.Detail ? detailReach : float.PositiveInfinity;
            var drawn = 0;
            foreach (ref readonly var piece in gpu.Parts.AsSpan())
            {
                Vector3 pieceMin = piece.Min, pieceMax = piece.Max;
                if (!standing) Frustum.TransformBounds(piece.Min, piece.Max, world, out pieceMin, out pieceMax);
                if (!PieceShows(frustum, view.Position, piece.Small ? detailReach : reach, pieceMin, pieceMax))
                {
                    _stats.PiecesCulled++;
                    continue;
                }
                if (_night) _shader = NearCar(pieceMin, pieceMax) ? _carShader : _nightShader;
                AddOpaque(gpu, piece, material, world, MovingProbe(standing, pieceMin, pieceMax), view.Position, pieceMin, pieceMax);
                drawn++;
            }
            if (drawn > 0) _stats.MeshesDrawn++;
            else _stats.MeshesCulled++;
        }
        DrawOpaque();
    }

    private struct Opaque
    {
        public MeshCache.GpuMesh Mesh;
        public MeshCache.Piece Piece;
        public Engine.Material Material;
        public Matrix4x4 World;
        public LitShader Shader;
        public Vector3 Probe;
    }

    private Opaque[] _opaque = new Opaque[256];
    private float[] _opaqueKeys = new float[256];
    private int _opaqueCount;

    private void AddOpaque(MeshCache.GpuMesh gpu, in MeshCache.Piece piece, Engine.Material material, in Matrix4x4 world, Vector3 probe, Vector3 eye, Vector3 min, Vector3 max)
    {
        if (_opaqueCount == _opaque.Length)
        {
            Array.Resize(ref _opaque, _opaque.Length * 2);
            Array.Resize(ref _opaqueKeys, _opaqueKeys.Length * 2);
        }
        _opaque[_opaqueCount] = new Opaque { Mesh = gpu, Piece = piece, Material = material, World = world, Shader = _shader, Probe = probe };
        _opaqueKeys[_opaqueCount] = Vector3.DistanceSquared(eye, (min + max) * 0.5f);
        _opaqueCount++;
    }

    /// <summary>
    /// The opaque pieces from the nearest to the farthest: the software renderer tests depth before it shades,
    /// so what lies behind a near wall (most of a city seen from its streets) costs little more than the test.
    /// </summary>
    private void DrawOpaque()
    {
        Array.Sort(_opaqueKeys, _opaque, 0, _opaqueCount);
        for (var i = 0; i < _opaqueCount; i++)
        {
            ref var item = ref _opaque[i];
            _shader = item.Shader;
            BeginMesh(item.Mesh, item.Material, item.World);
            DrawPiece(item.Piece, item.World, item.Probe);
            item.Mesh = null!;
            item.Material = null!;
            item.Shader = null!;
        }
        _opaqueCount = 0;
    }

    /// <summary>Whether a piece with these world bounds is drawn: in view, and its nearest point within <paramref name="reach"/> of the eye.</summary>
    internal static bool PieceShows(in Frustum frustum, Vector3 eye, float reach, Vector3 min, Vector3 max) =>
        frustum.Intersects(min, max)
        && (float.IsPositiveInfinity(reach) || Vector3.DistanceSquared(eye, Vector3.Clamp(eye, min, max)) <= reach * reach);

    /// <summary>Whether a box is smaller than <see cref="MeshCache.SmallSize"/> on every side.</summary>
    internal static bool IsSmall(Vector3 min, Vector3 max)
    {
        var size = max - min;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < MeshCache.SmallSize;
    }

    /// <summary>At night, the lamps' light where a moving mesh is (a standing one carries its own in its vertices).</summary>
    private Vector3 MovingProbe(bool standing, Vector3 min, Vector3 max) =>
        !_night || standing ? Vector3.Zero : _lampMap.Light(new Vector3((min.X + max.X) * 0.5f, min.Y + 0.5f, (min.Z + max.Z) * 0.5f), Vector3.UnitY);

    private void DrawGpuMesh(MeshCache.GpuMesh gpu, Engine.Material material, in Matrix4x4 world, Vector3 probe)
    {
        BeginMesh(gpu, material, world);
        foreach (ref readonly var part in gpu.Parts.AsSpan()) DrawPiece(part, world, probe);
        _stats.MeshesDrawn++;
    }

    private void BeginMesh(MeshCache.GpuMesh gpu, Engine.Material material, in Matrix4x4 world)
    {
        // A mirroring matrix turns the winding round; transparent meshes show their far side through the near one.
        var facing = material.Transparent ? 0 : Determinant3(world) < 0 ? -gpu.Facing : gpu.Facing;
        SetCulling(facing);
        _material = material;
        _texture = _textures.Get(material.Texture);
        _meshName = gpu.Name;
    }

    private string _meshName = "";

    private Engine.Material _material = Engine.Material.Default;
    private GeneratedTextures.Entry _texture;

    /// <summary>
    /// One draw of a piece, straight to rlgl rather than through raylib's DrawMesh, which switches the program,
    /// the textures and the vertex array on and off again and sends every matrix for every draw: on the
    /// software renderer that costs more than the few thousand vertices of a piece. Here only what changed
    /// from the draw before is sent. <see cref="EndMeshPass"/> hands the state back to raylib.
    /// </summary>
    private void DrawPiece(in MeshCache.Piece piece, in Matrix4x4 world, Vector3 probe)
    {
        // The shader may change from piece to piece (near the car or not): each keeps the uniforms it was sent last.
        var shader = _shader;
        if (!ReferenceEquals(shader, _boundShader))
        {
            Rlgl.EnableShader(shader.Shader.Id);
            _boundShader = shader;
        }
        var texture = shader.SetMaterial(_material, _texture);
        if (texture != 0 && texture != _boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            _boundTexture = texture;
        }
        shader.SetLampProbe(probe);
        // raylib's matrices are the transpose of System.Numerics' row-vector ones.
        var m = Matrix4x4.Transpose(world);
        shader.SetModel(m, _viewProjection);
        var mesh = piece.Mesh;
        if (mesh.VaoId != _boundVertexArray)
        {
            Rlgl.EnableVertexArray(mesh.VaoId);
            _boundVertexArray = mesh.VaoId;
        }
        unsafe { Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null); }
        DrawLog?.Add((mesh, m));
        DrawLogNames?.Add(_meshName);
        _stats.DrawCalls++;
    }

    private LitShader? _boundShader;
    private uint _boundTexture, _boundVertexArray;
    private Matrix4x4 _viewProjection;

    /// <summary>Before a pass of mesh draws: nothing of ours is bound yet, and the view is raylib's current one.</summary>
    private void BeginMeshPass()
    {
        _boundShader = null;
        _boundTexture = 0;
        _boundVertexArray = 0;
        _viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    /// <summary>After a pass of mesh draws: unbinds what <see cref="DrawPiece"/> bound, as raylib's own draws expect.</summary>
    private void EndMeshPass()
    {
        if (_boundVertexArray != 0) Rlgl.DisableVertexArray();
        if (_boundTexture != 0) Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _boundShader = null;
        _boundTexture = 0;
        _boundVertexArray = 0;
    }

    private void AddTransparent(MeshCache.GpuMesh gpu, Engine.Material material, in Matrix4x4 world, float distanceSquared, Vector3 probe)
    {
        if (_transparentCount == _transparent.Length)
        {
            Array.Resize(ref _transparent, _transparent.Length * 2);
            Array.Resize(ref _transparentKeys, _transparentKeys.Length * 2);
        }
        _transparent[_transparentCount] = new Transparent { Mesh = gpu, Material = material, World = world, Shader = _shader, Probe = probe };
        // Sorting ascending on the negated distance draws the farthest first.
        _transparentKeys[_transparentCount] = -distanceSquared;
        _transparentCount++;
    }

    private void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        Array.Sort(_transparentKeys, _transparent, 0, _transparentCount);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        BeginMeshPass();
        for (var i = 0; i < _transparentCount; i++)
        {
            ref var item = ref _transparent[i];
            _shader = item.Shader;
            DrawGpuMesh(item.Mesh, item.Material, item.World, item.Probe);
            item.Mesh = null!;
            item.Material = null!;
            item.Shader = null!;
        }
        EndMeshPass();
        Rlgl.EnableDepthMask();
    }

    private void AddShadow(MeshDrawable r, Vector3 min, Vector3 max)
    {
        if (_shadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadows.Length * 2);
        _shadows[_shadowCount++] = new Shadow { Renderer = r, Min = min, Max = max };
    }

    private const int CullUnknown = 2;
    private int _cull = CullUnknown;

    private void SetCulling(int facing)
    {
        if (facing == _cull) return;
        if (facing == 0) Rlgl.DisableBackfaceCulling();
        else
        {
            if (_cull is 0 or CullUnknown) Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(facing > 0 ? 1 : 0); // rlgl: 0 culls front faces, 1 back faces
        }
        _cull = facing;
    }

    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    internal static RlColor ToRl(Engine.Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _dayShader.Dispose();
        _nightShader.Dispose();
        _carShader.Dispose();
    }
}
