using System.Numerics;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// A level's fixed lights baked once into a texture that lies over the ground: each texel holds the
/// light that falls there, so the night shader pays one texture read per pixel however many lamps a
/// level has. Baked again only when the scene's <see cref="LightField"/> or its version changes.
/// </summary>
internal sealed unsafe class LampMap : IDisposable
{
    /// <summary>Metres per texel where the map fits; a larger area gets coarser texels.</summary>
    public const float TexelSize = 0.5f;
    public const int MaxTexels = 1024;

    /// <summary>The map stores half the light, so two overlapping pools still fit in a byte.</summary>
    public const float Range = 2f;

    private LightField? _field;
    private int _version = -1;
    private Texture2D _texture;

    /// <summary>The baked texture (1×1 black when there are no lights).</summary>
    public Texture2D Texture => _texture;

    /// <summary>World x and z of the map's corner, then 1 / its size in x and z.</summary>
    public Vector4 Area { get; private set; }

    /// <summary>Bakes <paramref name="field"/> if it is not the one baked last (null clears the map).</summary>
    public void Update(LightField? field)
    {
        if (ReferenceEquals(field, _field) && (field is null ? _texture.Id != 0 : field.Version == _version)) return;
        _field = field;
        _version = field?.Version ?? -1;
        var baked = Bake(field?.Lights ?? (IReadOnlyList<FixedLight>)[]);
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        fixed (byte* pixels = baked.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = baked.Width,
                Height = baked.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8,
            };
            _texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        Area = new Vector4(baked.Origin.X, baked.Origin.Y, 1f / baked.Size.X, 1f / baked.Size.Y);
    }

    /// <summary>Baked light: RGB rows along +z, columns along +x, covering <see cref="Size"/> metres from <see cref="Origin"/> (x, z).</summary>
    public readonly record struct Baked(byte[] Pixels, int Width, int Height, Vector2 Origin, Vector2 Size)
    {
        /// <summary>The light stored at a world point's texel (no filtering), in 0..<see cref="Range"/>.</summary>
        public Vector3 At(float x, float z)
        {
            var u = (int)MathF.Floor((x - Origin.X) / Size.X * Width);
            var v = (int)MathF.Floor((z - Origin.Y) / Size.Y * Height);
            if ((uint)u >= (uint)Width || (uint)v >= (uint)Height) return Vector3.Zero;
            var i = (v * Width + u) * 3;
            return new Vector3(Pixels[i], Pixels[i + 1], Pixels[i + 2]) * (Range / 255f);
        }
    }

    /// <summary>
    /// Sums every light's pool into texels over the lights' bounds: full at the centre, falling smoothly
    /// to nothing at its radius. The border texels stay dark, so the clamped texture lights nothing beyond.
    /// </summary>
    public static Baked Bake(IReadOnlyList<FixedLight> lights)
    {
        if (lights.Count == 0) return new Baked(new byte[3], 1, 1, Vector2.Zero, Vector2.One);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var l in lights)
        {
            var r = MathF.Max(0.1f, l.Radius);
            min = Vector2.Min(min, new Vector2(l.Position.X - r, l.Position.Z - r));
            max = Vector2.Max(max, new Vector2(l.Position.X + r, l.Position.Z + r));
        }
        var texel = MathF.Max(TexelSize, MathF.Max(max.X - min.X, max.Y - min.Y) / (MaxTexels - 2));
        // One dark texel of border on every side.
        min -= new Vector2(texel);
        var width = Math.Min(MaxTexels, (int)MathF.Ceiling((max.X - min.X) / texel) + 2);
        var height = Math.Min(MaxTexels, (int)MathF.Ceiling((max.Y - min.Y) / texel) + 2);
        var light = new Vector3[width * height];
        foreach (var l in lights)
        {
            var r = MathF.Max(0.1f, l.Radius);
            var color = l.Color.ToVector4();
            var strength = new Vector3(color.X, color.Y, color.Z) * MathF.Max(0f, l.Intensity);
            int u0 = Math.Max(1, (int)((l.Position.X - r - min.X) / texel)), u1 = Math.Min(width - 2, (int)((l.Position.X + r - min.X) / texel) + 1);
            int v0 = Math.Max(1, (int)((l.Position.Z - r - min.Y) / texel)), v1 = Math.Min(height - 2, (int)((l.Position.Z + r - min.Y) / texel) + 1);
            for (var v = v0; v <= v1; v++)
            {
                var dz = min.Y + (v + 0.5f) * texel - l.Position.Z;
                for (var u = u0; u <= u1; u++)
                {
                    var dx = min.X + (u + 0.5f) * texel - l.Position.X;
                    var q = (dx * dx + dz * dz) / (r * r);
                    if (q >= 1f) continue;
                    var f = 1f - q;
                    light[v * width + u] += strength * (f * f);
                }
            }
        }
        var pixels = new byte[width * height * 3];
        for (var i = 0; i < light.Length; i++)
        {
            var c = light[i] * (255f / Range);
            pixels[i * 3] = (byte)Math.Clamp(MathF.Round(c.X), 0, 255);
            pixels[i * 3 + 1] = (byte)Math.Clamp(MathF.Round(c.Y), 0, 255);
            pixels[i * 3 + 2] = (byte)Math.Clamp(MathF.Round(c.Z), 0, 255);
        }
        return new Baked(pixels, width, height, min, new Vector2(width * texel, height * texel));
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
