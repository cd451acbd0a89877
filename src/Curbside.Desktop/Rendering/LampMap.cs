using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// A level's fixed lights baked once into a map of the light that falls on the ground, so that however
/// many lamps a level has, a vertex's lamp light is one look-up: the mesh cache bakes it into the fixed
/// meshes' vertices when it uploads them, and a moving mesh gets the light at its place each frame.
/// Baked again only when the scene's <see cref="LightField"/> or its version changes.
/// </summary>
internal sealed class LampMap
{
    /// <summary>Metres per texel where the map fits; a larger area gets coarser texels.</summary>
    public const float TexelSize = 0.5f;
    public const int MaxTexels = 1024;

    /// <summary>The map stores half the light, so two overlapping pools still fit in a byte.</summary>
    public const float Range = 2f;

    private LightField? _field;
    private int _version = -1;
    private Baked _baked = Bake([]);

    /// <summary>Rises with every bake: meshes baked against an older map are baked again.</summary>
    public int Stamp { get; private set; }

    /// <summary>Bakes <paramref name="field"/> if it is not the one baked last (null clears the map).</summary>
    public void Update(LightField? field)
    {
        if (ReferenceEquals(field, _field) && (field?.Version ?? -1) == _version) return;
        _field = field;
        _version = field?.Version ?? -1;
        _baked = Bake(field?.Lights ?? (IReadOnlyList<FixedLight>)[]);
        Stamp++;
    }

    /// <summary>
    /// The lamps' light on a surface at <paramref name="position"/> facing <paramref name="normal"/>, in map
    /// units (times <see cref="Range"/> for the light itself): full on the ground, fading up the walls to
    /// nothing at 9 m, a little less on faces that look sideways.
    /// </summary>
    public Vector3 Light(Vector3 position, Vector3 normal)
    {
        var low = 1f - position.Y * 0.11f;
        if (low <= 0f) return Vector3.Zero;
        return _baked.Sample(position.X, position.Z) * (low * (0.55f + 0.45f * normal.Y));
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

        /// <summary>The stored light at a world point, blended between the four nearest texels, in 0..1 (half the light).</summary>
        public Vector3 Sample(float x, float z)
        {
            var u = (x - Origin.X) / Size.X * Width - 0.5f;
            var v = (z - Origin.Y) / Size.Y * Height - 0.5f;
            int u0 = (int)MathF.Floor(u), v0 = (int)MathF.Floor(v);
            float fu = u - u0, fv = v - v0;
            var a = Texel(u0, v0) + (Texel(u0 + 1, v0) - Texel(u0, v0)) * fu;
            var b = Texel(u0, v0 + 1) + (Texel(u0 + 1, v0 + 1) - Texel(u0, v0 + 1)) * fu;
            return (a + (b - a) * fv) * (1f / 255f);
        }

        private Vector3 Texel(int u, int v)
        {
            if ((uint)u >= (uint)Width || (uint)v >= (uint)Height) return Vector3.Zero;
            var i = (v * Width + u) * 3;
            return new Vector3(Pixels[i], Pixels[i + 1], Pixels[i + 2]);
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
            var strength = new Vector3(l.Color.R, l.Color.G, l.Color.B) * (MathF.Max(0f, l.Intensity) / 255f);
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
}
