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
/// no texture coordinates. Its night form adds, per pixel, the light of the scene's lamps (a baked map
/// over the ground), of up to two headlight cones and of two small glows (tail lights); by day the
/// plain form is drawn and those cost nothing.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxSpots = 2;
    public const int MaxPoints = 2;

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
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec3 baseColor;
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
            worldPos = world.xyz;
            worldNormal = n;
            baseColor = base.rgb * (1.0 - unlit);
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
        #ifdef NIGHT
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec3 baseColor;
        uniform sampler2D texture1;
        uniform vec4 lampArea;
        uniform float lampStrength;
        uniform vec3 spotPosition[2];
        uniform vec3 spotDirection[2];
        uniform vec3 spotColor[2];
        uniform vec3 spotShape[2];
        uniform vec3 pointPosition[2];
        uniform vec4 pointColor[2];
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 c = litColor;
            #ifdef NIGHT
            // The lamps' light lies on the ground and fades up the walls; the map holds half its strength.
            vec3 n = worldNormal;
            float low = clamp(1.0 - worldPos.y * 0.11, 0.0, 1.0) * (0.55 + 0.45 * n.y);
            vec3 extra = texture(texture1, (worldPos.xz - lampArea.xy) * lampArea.zw).rgb * (lampStrength * low);
            for (int i = 0; i < 2; i++)
            {
                // shape: cosine of the cone's edge, cosine where it is full, 1 / range.
                vec3 l = worldPos - spotPosition[i];
                float d = length(l);
                vec3 ld = l / max(d, 0.001);
                float cone = smoothstep(spotShape[i].x, spotShape[i].y, dot(ld, spotDirection[i]));
                float fall = clamp(1.0 - d * spotShape[i].z, 0.0, 1.0);
                extra += spotColor[i] * (cone * fall * (0.45 + 0.55 * max(-dot(n, ld), 0.0)));
            }
            for (int i = 0; i < 2; i++)
            {
                // color.w holds 1 / range. A glow lies on the road, not on the lamp's own car above it.
                float f = clamp(1.0 - length(worldPos - pointPosition[i]) * pointColor[i].w, 0.0, 1.0);
                extra += pointColor[i].rgb * (f * f * max(n.y, 0.0) * clamp(1.0 - (worldPos.y - pointPosition[i].y) * 2.0, 0.0, 1.0));
            }
            c.rgb += baseColor * extra;
            // Where lights pile up, keep the hue: scale the colour down instead of clipping each channel
            // (a yellow car under a lamp would turn lemon-green otherwise).
            c.rgb /= max(1.0, max(c.r, max(c.g, c.b)));
            #endif
            if (textured == 1) c *= texture(texture0, uv);
            finalColor = vec4(mix(c.rgb, fogColor, fogAmount), c.a);
        }
        """;

    private readonly int _sunDirection, _sunColor, _ambient, _view, _fogDensity, _fogFade, _fogColor, _emission, _unlit, _textured, _textureScale;
    private readonly int _lampArea, _lampStrength, _spotPosition, _spotDirection, _spotColor, _spotShape, _pointPosition, _pointColor;
    private float _lastEmission = float.NaN, _lastUnlit = float.NaN;
    private int _lastTextured = -1;
    private Vector2 _lastScale = new(float.NaN);
    private uint _lastTexture = uint.MaxValue;
    private readonly Vector3[] _spotPositions = new Vector3[MaxSpots];
    private readonly Vector3[] _spotDirections = new Vector3[MaxSpots];
    private readonly Vector3[] _spotColors = new Vector3[MaxSpots];
    private readonly Vector3[] _spotShapes = new Vector3[MaxSpots];
    private readonly Vector3[] _pointPositions = new Vector3[MaxPoints];
    private readonly Vector4[] _pointColors = new Vector4[MaxPoints];

    public LitShader(bool night = false)
    {
        Night = night;
        var head = night ? "#version 330\n#define NIGHT\n" : "#version 330\n";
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
        _lampArea = Raylib.GetShaderLocation(Shader, "lampArea");
        _lampStrength = Raylib.GetShaderLocation(Shader, "lampStrength");
        _spotPosition = Raylib.GetShaderLocation(Shader, "spotPosition");
        _spotDirection = Raylib.GetShaderLocation(Shader, "spotDirection");
        _spotColor = Raylib.GetShaderLocation(Shader, "spotColor");
        _spotShape = Raylib.GetShaderLocation(Shader, "spotShape");
        _pointPosition = Raylib.GetShaderLocation(Shader, "pointPosition");
        _pointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        WhiteTexture = Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>The form with lamps and headlights.</summary>
    public bool Night { get; }
    public Shader Shader { get; }
    public Material Material;
    public Texture2D WhiteTexture { get; }

    /// <summary>Light and fog for the frame.</summary>
    public void SetScene(Atmosphere s, Vector3 viewPosition, float far)
    {
        var sun = s.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(s.SunDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _sunDirection, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, Rgb(s.SunColor) * MathF.Max(0, s.SunIntensity), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(s.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _view, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, MathF.Max(0, s.FogDensity), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _fogColor, Rgb(s.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogFade, new Vector2(far * 0.55f, far * 0.97f), ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// The night form's lights for the frame: the lamp map (bound as the material's second map) over the
    /// area it covers, and the cones and glows already picked and scaled by the renderer.
    /// </summary>
    public void SetLights(Texture2D lampMap, Vector4 lampArea, float lampStrength, ReadOnlySpan<LightCone> spots, ReadOnlySpan<LightGlow> points)
    {
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = lampMap;
        Raylib.SetShaderValue(Shader, _lampArea, lampArea, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _lampStrength, lampStrength, ShaderUniformDataType.Float);
        for (var i = 0; i < MaxSpots; i++)
        {
            var on = i < spots.Length;
            _spotPositions[i] = on ? spots[i].Position : Vector3.Zero;
            _spotDirections[i] = on ? spots[i].Direction : Vector3.UnitY;
            _spotColors[i] = on ? spots[i].Color : Vector3.Zero;
            // An unused cone gets an edge no direction reaches (cosine above 1).
            _spotShapes[i] = on ? new Vector3(spots[i].CosEdge, spots[i].CosFull, 1f / MathF.Max(0.1f, spots[i].Range)) : new Vector3(2f, 3f, 1f);
        }
        for (var i = 0; i < MaxPoints; i++)
        {
            var on = i < points.Length;
            _pointPositions[i] = on ? points[i].Position : Vector3.Zero;
            _pointColors[i] = on ? new Vector4(points[i].Color, 1f / MathF.Max(0.1f, points[i].Range)) : new Vector4(0f, 0f, 0f, 1f);
        }
        fixed (Vector3* p = _spotPositions) Raylib.SetShaderValueV(Shader, _spotPosition, p, ShaderUniformDataType.Vec3, MaxSpots);
        fixed (Vector3* p = _spotDirections) Raylib.SetShaderValueV(Shader, _spotDirection, p, ShaderUniformDataType.Vec3, MaxSpots);
        fixed (Vector3* p = _spotColors) Raylib.SetShaderValueV(Shader, _spotColor, p, ShaderUniformDataType.Vec3, MaxSpots);
        fixed (Vector3* p = _spotShapes) Raylib.SetShaderValueV(Shader, _spotShape, p, ShaderUniformDataType.Vec3, MaxSpots);
        fixed (Vector3* p = _pointPositions) Raylib.SetShaderValueV(Shader, _pointPosition, p, ShaderUniformDataType.Vec3, MaxPoints);
        fixed (Vector4* p = _pointColors) Raylib.SetShaderValueV(Shader, _pointColor, p, ShaderUniformDataType.Vec4, MaxPoints);
    }

    /// <summary>The material's look for the next draws; uniforms are sent only when they change.</summary>
    public void SetMaterial(Engine.Material m, in GeneratedTextures.Entry texture)
    {
        var map = &Material.Maps[(int)MaterialMapIndex.Albedo];
        var t = m.Tint;
        map->Color = new RlColor(t.R, t.G, t.B, t.A);
        var textured = texture.Texture.Id != 0 ? 1 : 0;
        var id = textured == 1 ? texture.Texture.Id : WhiteTexture.Id;
        if (id != _lastTexture)
        {
            map->Texture = textured == 1 ? texture.Texture : WhiteTexture;
            _lastTexture = id;
        }
        SetIfChanged(_emission, Math.Clamp(m.Emission, 0f, 4f), ref _lastEmission);
        SetIfChanged(_unlit, m.Unlit ? 1f : 0f, ref _lastUnlit);
        if (textured != _lastTextured)
        {
            Raylib.SetShaderValue(Shader, _textured, textured, ShaderUniformDataType.Int);
            _lastTextured = textured;
        }
        if (textured == 1 && texture.Scale != _lastScale)
        {
            Raylib.SetShaderValue(Shader, _textureScale, texture.Scale, ShaderUniformDataType.Vec2);
            _lastScale = texture.Scale;
        }
    }

    private void SetIfChanged(int location, float value, ref float last)
    {
        if (value == last) return;
        Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
        last = value;
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        // Unloading the material frees its shader and any texture in its maps: hand the generated ones back first.
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = WhiteTexture;
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        Raylib.UnloadMaterial(Material);
    }
}

/// <summary>A headlight cone as the shader takes it: world position and unit direction, colour times strength, the cosines of its soft edge.</summary>
internal readonly record struct LightCone(Vector3 Position, Vector3 Direction, Vector3 Color, float CosEdge, float CosFull, float Range);

/// <summary>A small glow as the shader takes it: world position, colour times strength, range.</summary>
internal readonly record struct LightGlow(Vector3 Position, Vector3 Color, float Range);
