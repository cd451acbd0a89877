using System.Numerics;
using Curbside.Engine;
using Raylib_cs;
using Material = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: sun, ambient and fog worked out per vertex (the software
/// renderer under a virtual screen pays for every fragment instruction), vertex colours times the
/// material tint, emission, an unlit switch, and an optional world-mapped texture so that meshes need
/// no texture coordinates. It comes in three forms with the same fragment stage: by day; by night, with
/// the lamps' light that the mesh cache baked into each fixed vertex (or, for a moving mesh, the light at
/// its place); and by night near a car, which adds the headlight cone and the tail glow per vertex (the
/// city cuts its ground finely enough for their pools to show).
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>Which lights a form of the shader works out.</summary>
    public enum Form
    {
        Day,
        Night,
        NightNearCar,
    }

    // The normal goes through the model matrix itself rather than its inverse transpose: raylib would
    // otherwise invert a matrix and send one more uniform for every draw, and for the boxes a city is
    // made of (axis-aligned faces, scaled along their axes) the result is the same.
    private const string VertexCode = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float fogDensity;
        uniform vec2 fogFade;
        uniform float emission;
        uniform float unlit;
        uniform vec2 textureScale;
        out vec4 litColor;
        out float fogAmount;
        out vec2 uv;
        #ifdef NIGHT
        // The lamps' light on this vertex, baked when the mesh was uploaded (zero for a moving mesh).
        in vec4 vertexTangent;
        uniform vec3 lampProbe;
        uniform float lampStrength;
        #endif
        #ifdef CAR
        uniform vec3 spotPosition;
        uniform vec3 spotDirection;
        uniform vec3 spotColor;
        uniform vec3 spotShape;
        uniform vec3 pointPosition;
        uniform vec4 pointColor;
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matModel) * vertexNormal);
            float direct = max(dot(n, -sunDirection), 0.0);
            // Light from the sky is stronger from above than from the ground.
            float hemisphere = 0.72 + 0.28 * n.y;
            vec3 light = mix(ambientColor * hemisphere + sunColor * direct, vec3(1.0), unlit);
            vec4 base = vertexColor * colDiffuse;
            litColor = vec4(base.rgb * (light + vec3(emission)), base.a);
            float distance = length(world.xyz - viewPosition);
            float d = fogDensity * distance;
            // Towards the far plane everything fades into the fog, so the world never ends in an edge.
            fogAmount = max(1.0 - exp(-d * d), smoothstep(fogFade.x, fogFade.y, distance));
            // World-mapped texture coordinates: the face's dominant axis picks the plane (faces are flat, so per vertex is enough).
            vec3 a = abs(n);
            uv = (a.y > 0.6 ? world.xz : (a.x > a.z ? world.zy : world.xy)) * textureScale;
            #ifdef NIGHT
            // What glows by itself (lit windows, lamp heads, unlit markers) takes no light.
            vec3 extra = (vertexTangent.rgb + lampProbe) * lampStrength;
            #ifdef CAR
            // The headlights' cone (shape: cosine of its edge, cosine where it is full, 1 / range) lights what
            // faces it; the tail glow (colour.w: 1 / range) lies on the road below it only.
            vec3 l = world.xyz - spotPosition;
            float dd = max(dot(l, l), 1e-6);
            vec3 ld = l * inversesqrt(dd);
            float cone = smoothstep(spotShape.x, spotShape.y, dot(ld, spotDirection));
            extra += spotColor * (cone * max(1.0 - sqrt(dd) * spotShape.z, 0.0) * (0.45 + 0.55 * max(-dot(n, ld), 0.0)));
            vec3 g = world.xyz - pointPosition;
            float glow = max(1.0 - dot(g, g) * pointColor.w * pointColor.w, 0.0);
            extra += pointColor.rgb * (glow * glow * max(n.y, 0.0) * clamp(1.0 - g.y * 2.0, 0.0, 1.0));
            #endif
            litColor.rgb += base.rgb * extra * step(emission + unlit, 0.5);
            // Where lights pile up, keep the hue: scale the colour down instead of clipping each channel
            // (a yellow car under a lamp would turn lemon-green otherwise).
            litColor.rgb /= max(1.0, max(litColor.r, max(litColor.g, litColor.b)));
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        in vec4 litColor;
        in float fogAmount;
        in vec2 uv;
        uniform sampler2D texture0;
        uniform int textured;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = litColor;
            if (textured == 1) c *= texture(texture0, uv);
            finalColor = vec4(mix(c.rgb, fogColor, fogAmount), c.a);
        }
        """;

    private readonly int _sunDirection, _sunColor, _ambient, _view, _fogDensity, _fogFade, _fogColor, _emission, _unlit, _textured, _textureScale;
    private readonly int _lampProbe, _lampStrength, _spotPosition, _spotDirection, _spotColor, _spotShape, _pointPosition, _pointColor;
    private readonly int _mvp, _model, _diffuse;
    private Matrix4x4 _lastModel = NoMatrix;
    private Engine.Color _lastTint;
    private bool _tintSent;
    private static readonly Matrix4x4 NoMatrix = new(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
    private float _lastEmission = float.NaN, _lastUnlit = float.NaN;
    private int _lastTextured = -1;
    private Vector2 _lastScale = new(float.NaN);
    private Vector3 _lastProbe = new(float.NaN);

    public LitShader(Form form = Form.Day)
    {
        Kind = form;
        var head = form switch
        {
            Form.Night => "#version 330\n#define NIGHT\n",
            Form.NightNearCar => "#version 330\n#define NIGHT\n#define CAR\n",
            _ => "#version 330\n",
        };
        Shader = Raylib.LoadShaderFromMemory(head + VertexCode, head + FragmentCode);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader did not compile (OpenGL 3.3 is needed)");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _view = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _fogFade = Raylib.GetShaderLocation(Shader, "fogFade");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _textured = Raylib.GetShaderLocation(Shader, "textured");
        _textureScale = Raylib.GetShaderLocation(Shader, "textureScale");
        _lampProbe = Raylib.GetShaderLocation(Shader, "lampProbe");
        _lampStrength = Raylib.GetShaderLocation(Shader, "lampStrength");
        _spotPosition = Raylib.GetShaderLocation(Shader, "spotPosition");
        _spotDirection = Raylib.GetShaderLocation(Shader, "spotDirection");
        _spotColor = Raylib.GetShaderLocation(Shader, "spotColor");
        _spotShape = Raylib.GetShaderLocation(Shader, "spotShape");
        _pointPosition = Raylib.GetShaderLocation(Shader, "pointPosition");
        _pointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        _mvp = Raylib.GetShaderLocation(Shader, "mvp");
        _model = Raylib.GetShaderLocation(Shader, "matModel");
        _diffuse = Raylib.GetShaderLocation(Shader, "colDiffuse");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        WhiteTexture = Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public Form Kind { get; }
    public Shader Shader { get; }
    public Material Material;
    public Texture2D WhiteTexture { get; }

    /// <summary>Light and fog for the frame.</summary>
    /// <param name="far">The far plane: everything fades into the fog towards it.</param>
    /// <param name="minimumFog">The least fog density to use (a short draw distance hides its end in fog).</param>
    public void SetScene(Atmosphere s, Vector3 viewPosition, float far, float minimumFog = 0f)
    {
        var sun = s.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(s.SunDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _sunDirection, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, Rgb(s.SunColor) * MathF.Max(0, s.SunIntensity), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(s.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _view, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, MathF.Max(minimumFog, s.FogDensity), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _fogColor, Rgb(s.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogFade, new Vector2(far * 0.55f, far * 0.97f), ShaderUniformDataType.Vec2);
        // The view moved: the matrices are sent again at the first draw.
        _lastModel = NoMatrix;
    }

    /// <summary>
    /// The model matrix (raylib's form) and the model-view-projection for the next draws, sent only when
    /// the model changes (a city's fixed meshes all stand at the origin: once a frame). The shader must be bound.
    /// </summary>
    public void SetModel(in Matrix4x4 model, in Matrix4x4 viewProjection)
    {
        if (model == _lastModel) return;
        _lastModel = model;
        Rlgl.SetUniformMatrix(_model, model);
        Rlgl.SetUniformMatrix(_mvp, Raymath.MatrixMultiply(model, viewProjection));
    }

    /// <summary>
    /// The night forms' lights for the frame: the strength of the baked lamp light, and (near a car) its
    /// headlight cone and tail glow, already picked and scaled by the renderer; a missing one lights nothing.
    /// </summary>
    public void SetLights(float lampStrength, LightCone? spot, LightGlow? glow)
    {
        Raylib.SetShaderValue(Shader, _lampStrength, lampStrength, ShaderUniformDataType.Float);
        if (Kind != Form.NightNearCar) return;
        var cone = spot.GetValueOrDefault();
        Raylib.SetShaderValue(Shader, _spotPosition, cone.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _spotDirection, spot is null ? Vector3.UnitY : cone.Direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _spotColor, cone.Color, ShaderUniformDataType.Vec3);
        // A missing cone gets an edge no direction reaches (cosine above 1).
        Raylib.SetShaderValue(Shader, _spotShape, spot is null ? new Vector3(2f, 3f, 1f) : new Vector3(cone.CosEdge, cone.CosFull, 1f / MathF.Max(0.1f, cone.Range)), ShaderUniformDataType.Vec3);
        var g = glow.GetValueOrDefault();
        Raylib.SetShaderValue(Shader, _pointPosition, g.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _pointColor, new Vector4(g.Color, 1f / MathF.Max(0.1f, glow is null ? 1f : g.Range)), ShaderUniformDataType.Vec4);
    }

    /// <summary>The lamps' light where a moving mesh is (zero for the fixed meshes, whose vertices carry their own). The shader must be bound.</summary>
    public void SetLampProbe(Vector3 light)
    {
        if (Kind == Form.Day || light == _lastProbe) return;
        Rlgl.SetUniform(_lampProbe, &light, (int)ShaderUniformDataType.Vec3, 1);
        _lastProbe = light;
    }

    /// <summary>
    /// The material's look for the next draws; uniforms are sent only when they change. The shader must be
    /// bound; the caller binds the texture this returns (0: none).
    /// </summary>
    public uint SetMaterial(Engine.Material m, in GeneratedTextures.Entry texture)
    {
        var t = m.Tint;
        if (!_tintSent || t != _lastTint)
        {
            var v = new Vector4(t.R / 255f, t.G / 255f, t.B / 255f, t.A / 255f);
            Rlgl.SetUniform(_diffuse, &v, (int)ShaderUniformDataType.Vec4, 1);
            _lastTint = t;
            _tintSent = true;
        }
        var textured = texture.Texture.Id != 0 ? 1 : 0;
        SetIfChanged(_emission, Math.Clamp(m.Emission, 0f, 4f), ref _lastEmission);
        SetIfChanged(_unlit, m.Unlit ? 1f : 0f, ref _lastUnlit);
        if (textured != _lastTextured)
        {
            Rlgl.SetUniform(_textured, &textured, (int)ShaderUniformDataType.Int, 1);
            _lastTextured = textured;
        }
        if (textured == 1 && texture.Scale != _lastScale)
        {
            var scale = texture.Scale;
            Rlgl.SetUniform(_textureScale, &scale, (int)ShaderUniformDataType.Vec2, 1);
            _lastScale = scale;
        }
        return textured == 1 ? texture.Texture.Id : 0;
    }

    private static void SetIfChanged(int location, float value, ref float last)
    {
        if (value == last) return;
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
        last = value;
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        // Unloading the material frees its shader and any texture in its maps: hand the generated ones back first.
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = WhiteTexture;
        Raylib.UnloadMaterial(Material);
    }
}

/// <summary>A headlight cone as the shader takes it: world position and unit direction, colour times strength, the cosines of its soft edge.</summary>
internal readonly record struct LightCone(Vector3 Position, Vector3 Direction, Vector3 Color, float CosEdge, float CosFull, float Range);

/// <summary>A small glow as the shader takes it: world position, colour times strength, range.</summary>
internal readonly record struct LightGlow(Vector3 Position, Vector3 Color, float Range);
