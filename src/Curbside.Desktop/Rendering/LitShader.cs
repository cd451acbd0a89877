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
/// no texture coordinates.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // The normal goes through the model matrix itself rather than its inverse transpose: raylib would
    // otherwise invert a matrix and send one more uniform for every draw, and for the boxes a city is
    // made of (axis-aligned faces, scaled along their axes) the result is the same.
    private const string VertexCode = """
        #version 330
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
        uniform float emission;
        uniform float unlit;
        uniform vec2 textureScale;
        out vec4 litColor;
        out float fogAmount;
        out vec2 uv;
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
            float d = fogDensity * length(world.xyz - viewPosition);
            fogAmount = 1.0 - exp(-d * d);
            // World-mapped texture coordinates: the face's dominant axis picks the plane (faces are flat, so per vertex is enough).
            vec3 a = abs(n);
            uv = (a.y > 0.6 ? world.xz : (a.x > a.z ? world.zy : world.xy)) * textureScale;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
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

    private readonly int _sunDirection, _sunColor, _ambient, _view, _fogDensity, _fogColor, _emission, _unlit, _textured, _textureScale;
    private float _lastEmission = float.NaN, _lastUnlit = float.NaN;
    private int _lastTextured = -1;
    private Vector2 _lastScale = new(float.NaN);
    private uint _lastTexture = uint.MaxValue;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader did not compile (OpenGL 3.3 is needed)");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _view = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _textured = Raylib.GetShaderLocation(Shader, "textured");
        _textureScale = Raylib.GetShaderLocation(Shader, "textureScale");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        WhiteTexture = Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public Shader Shader { get; }
    public Material Material;
    public Texture2D WhiteTexture { get; }

    /// <summary>Light and fog for the frame.</summary>
    /// <param name="minimumFog">The least fog density to use (a short draw distance hides its end in fog).</param>
    public void SetScene(Atmosphere s, Vector3 viewPosition, float minimumFog = 0f)
    {
        var sun = s.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(s.SunDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _sunDirection, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, Rgb(s.SunColor) * MathF.Max(0, s.SunIntensity), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(s.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _view, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, MathF.Max(minimumFog, s.FogDensity), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _fogColor, Rgb(s.FogColor), ShaderUniformDataType.Vec3);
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
        // Unloading the material frees its shader and any texture in its maps: hand the generated one back first.
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = WhiteTexture;
        Raylib.UnloadMaterial(Material);
    }
}
