using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// Small textures made in code at start-up, named by materials ("asphalt", "windows", ...), plus the
/// soft round spots for blob shadows and particles. They are near white, because the shader multiplies
/// them with the mesh's own colours: they add grain and pattern, the mesh keeps its colour. Their
/// mipmaps are averaged here rather than by the driver: a software renderer's first mipmap generation
/// costs about 70 ms of start-up (it builds its own blit shader), ours well under a millisecond.
/// </summary>
internal sealed unsafe class GeneratedTextures : IDisposable
{
    /// <summary>A texture and how many repeats per metre it is laid with.</summary>
    public readonly record struct Entry(Texture2D Texture, Vector2 Scale);

    /// <summary>The names a material's <c>Texture</c> may use; any other name draws untextured.</summary>
    public static readonly IReadOnlyList<string> Names = ["asphalt", "windows", "grass", "concrete", "sidewalk", "brick"];

    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private string? _lastName;
    private Entry _last;

    public GeneratedTextures()
    {
        Add("asphalt", 128, 1 / 4f, 1 / 4f, Asphalt);
        Add("windows", 64, 1 / 4f, 1 / 3.5f, Windows);
        Add("grass", 128, 1 / 3f, 1 / 3f, Grass);
        Add("concrete", 64, 1 / 2f, 1 / 2f, Concrete);
        Add("sidewalk", 64, 1 / 2f, 1 / 2f, Sidewalk);
        Add("brick", 64, 1 / 1.2f, 1 / 1.2f, Brick);
        SoftSpot = Make(64, Spot, mipmaps: false);
    }

    /// <summary>White with a round alpha falloff: blob shadows (tinted black) and particles.</summary>
    public Texture2D SoftSpot { get; }

    /// <summary>The texture of a material's name; an empty entry (id 0) for none or an unknown name.</summary>
    public Entry Get(string? name)
    {
        if (name is null) return default;
        if (ReferenceEquals(name, _lastName)) return _last;
        _last = _byName.TryGetValue(name, out var e) ? e : default;
        _lastName = name;
        return _last;
    }

    private void Add(string name, int size, float scaleX, float scaleY, Func<int, int, int, RlColor> pixel) =>
        _byName[name] = new Entry(Make(size, pixel, mipmaps: true), new Vector2(scaleX, scaleY));

    private static Texture2D Make(int size, Func<int, int, int, RlColor> pixel, bool mipmaps)
    {
        var levels = mipmaps ? MipLevels(size) : 1;
        var data = (RlColor*)Raylib.MemAlloc((uint)(MipPixels(size, levels) * sizeof(RlColor)));
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                data[y * size + x] = pixel(x, y, size);
        var level = data;
        for (int i = 1, s = size; i < levels; i++, s /= 2)
        {
            var next = level + s * s;
            HalveInto(level, s, next);
            level = next;
        }
        var image = new Image { Data = data, Width = size, Height = size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>Levels of a full chain for a square power-of-two size: size, size/2, ..., 1.</summary>
    internal static int MipLevels(int size) => BitOperations.Log2((uint)size) + 1;

    /// <summary>Pixels in the first <paramref name="levels"/> levels of a chain.</summary>
    internal static int MipPixels(int size, int levels)
    {
        var total = 0;
        for (var i = 0; i < levels; i++, size /= 2) total += size * size;
        return total;
    }

    /// <summary>The next level down: each pixel the rounded mean of the 2×2 block above it, every channel alike.</summary>
    internal static void HalveInto(RlColor* source, int size, RlColor* target)
    {
        var half = size / 2;
        for (var y = 0; y < half; y++)
            for (var x = 0; x < half; x++)
            {
                var a = source[2 * y * size + 2 * x];
                var b = source[2 * y * size + 2 * x + 1];
                var c = source[(2 * y + 1) * size + 2 * x];
                var d = source[(2 * y + 1) * size + 2 * x + 1];
                target[y * half + x] = new RlColor(
                    (byte)((a.R + b.R + c.R + d.R + 2) / 4), (byte)((a.G + b.G + c.G + d.G + 2) / 4),
                    (byte)((a.B + b.B + c.B + d.B + 2) / 4), (byte)((a.A + b.A + c.A + d.A + 2) / 4));
            }
    }

    // A repeatable hash noise: the same texture on every run, no shared random source.
    private static float Hash(int x, int y, int seed)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    // Value noise that wraps at the texture's edge, so the repeats show no seam.
    private static float Smooth(int x, int y, int size, int cell, int seed)
    {
        var cells = size / cell;
        float fx = x / (float)cell, fy = y / (float)cell;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
        x0 %= cells;
        y0 %= cells;
        var a = Hash(x0, y0, seed) + (Hash(x1, y0, seed) - Hash(x0, y0, seed)) * tx;
        var b = Hash(x0, y1, seed) + (Hash(x1, y1, seed) - Hash(x0, y1, seed)) * tx;
        return a + (b - a) * ty;
    }

    private static RlColor Grey(float v) { var b = (byte)Math.Clamp(v * 255f, 0, 255); return new RlColor(b, b, b, (byte)255); }

    private static RlColor Asphalt(int x, int y, int size)
    {
        var v = 0.86f + 0.08f * Smooth(x, y, size, 16, 1) + 0.1f * (Hash(x, y, 2) - 0.5f);
        if (Hash(x, y, 3) > 0.985f) v += 0.12f; // bright grit
        return Grey(v);
    }

    private static RlColor Windows(int x, int y, int size)
    {
        // One storey of one bay: a pane with a frame, the wall around it.
        float u = x / (float)size, v = y / (float)size;
        var pane = u > 0.2f && u < 0.8f && v > 0.25f && v < 0.8f;
        if (!pane) return Grey(0.96f + 0.04f * Hash(x, y, 4));
        var frame = u < 0.24f || u > 0.76f || v < 0.29f || v > 0.76f || MathF.Abs(u - 0.5f) < 0.02f;
        if (frame) return Grey(0.75f);
        var reflection = 0.15f * (1 - v) + 0.05f * Smooth(x, y, size, 16, 5);
        return new RlColor((byte)(255 * (0.42f + reflection)), (byte)(255 * (0.52f + reflection)), (byte)(255 * (0.64f + reflection)), (byte)255);
    }

    private static RlColor Grass(int x, int y, int size)
    {
        var v = 0.8f + 0.14f * Smooth(x, y, size, 32, 6) + 0.08f * (Hash(x, y, 7) - 0.5f);
        return new RlColor((byte)Math.Clamp(v * 235, 0, 255), (byte)Math.Clamp(v * 255, 0, 255), (byte)Math.Clamp(v * 225, 0, 255), (byte)255);
    }

    private static RlColor Concrete(int x, int y, int size) =>
        Grey(0.9f + 0.06f * Smooth(x, y, size, 8, 8) + 0.05f * (Hash(x, y, 9) - 0.5f));

    private static RlColor Sidewalk(int x, int y, int size)
    {
        var joint = x % (size / 2) < 1 || y % (size / 2) < 1;
        return joint ? Grey(0.68f) : Concrete(x, y, size);
    }

    private static RlColor Brick(int x, int y, int size)
    {
        var row = y / (size / 4);
        var shifted = (x + (row % 2) * size / 4) % (size / 2);
        var mortar = y % (size / 4) < 2 || shifted < 2;
        return mortar ? Grey(1f) : Grey(0.78f + 0.1f * Hash(x / 8, row, 10));
    }

    private static RlColor Spot(int x, int y, int size)
    {
        var dx = (x + 0.5f) / size * 2 - 1;
        var dy = (y + 0.5f) / size * 2 - 1;
        var r2 = MathF.Min(1, dx * dx + dy * dy);
        var a = (1 - r2) * (1 - r2);
        return new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * 255));
    }

    public void Dispose()
    {
        foreach (var e in _byName.Values) Raylib.UnloadTexture(e.Texture);
        _byName.Clear();
        Raylib.UnloadTexture(SoftSpot);
    }
}
