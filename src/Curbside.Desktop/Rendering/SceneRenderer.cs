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

    /// <summary>How much of the optional detail is drawn (the graphics quality setting).</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.Full;

    /// <summary>Draws the scene into the current frame (between BeginDrawing and EndDrawing) over the whole window.</summary>
    public void Draw(Scene scene, int width, int height, float realDelta)
    {
        _stats = default;
        _weatherTime += realDelta;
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
        var view = new CameraView(t.Position, t.Forward, t.Up, Math.Clamp(camera.FieldOfView, 5f, 170f), near, far, width / (float)Math.Max(1, height));
        ClearToHaze(settings);

        Rlgl.SetClipPlanes(view.Near, view.Far);
        var rlCamera = new Camera3D(view.Position, view.Position + view.Forward, view.Up, view.FieldOfViewDegrees, CameraProjection.Perspective);
        Raylib.BeginMode3D(rlCamera);
        _cull = CullUnknown;
        _night = settings.NightLight > 0.001f;
        _shader = _dayShader;
        var minimumFog = shortened ? RenderQuality.FogToHide(far) : 0f;
        if (_night)
        {
            _nightShader.SetScene(settings, view.Position, view.Far, minimumFog);
            _carShader.SetScene(settings, view.Position, view.Far, minimumFog);
            SetLights(scene, settings, view);
        }
        else _dayShader.SetScene(settings, view.Position, view.Far, minimumFog);

        DrawMeshes(scene, view);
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
            var probe = Vector3.Zero;
            if (_night)
            {
                _shader = NearCar(min, max) ? _carShader : _nightShader;
                if (!standing) probe = _lampMap.Light(new Vector3((min.X + max.X) * 0.5f, min.Y + 0.5f, (min.Z + max.Z) * 0.5f), Vector3.UnitY);
            }
            if (material.Transparent)
            {
                AddTransparent(gpu, material, world, Vector3.DistanceSquared(view.Position, (min + max) * 0.5f), probe);
                continue;
            }
            DrawGpuMesh(gpu, material, world, probe);
        }
    }

    private void DrawGpuMesh(MeshCache.GpuMesh gpu, Engine.Material material, in Matrix4x4 world, Vector3 probe)
    {
        _shader.SetMaterial(material, _textures.Get(material.Texture));
        _shader.SetLampProbe(probe);
        // A mirroring matrix turns the winding round; transparent meshes show their far side through the near one.
        var facing = material.Transparent ? 0 : Determinant3(world) < 0 ? -gpu.Facing : gpu.Facing;
        SetCulling(facing);
        // raylib's matrices are the transpose of System.Numerics' row-vector ones.
        var m = Matrix4x4.Transpose(world);
        foreach (var part in gpu.Parts)
        {
            Raylib.DrawMesh(part, _shader.Material, m);
            _stats.DrawCalls++;
        }
        _stats.MeshesDrawn++;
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
        for (var i = 0; i < _transparentCount; i++)
        {
            ref var item = ref _transparent[i];
            _shader = item.Shader;
            DrawGpuMesh(item.Mesh, item.Material, item.World, item.Probe);
            item.Mesh = null!;
            item.Material = null!;
            item.Shader = null!;
        }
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
