using System.Numerics;

namespace Curbside.Desktop.Packaging;

/// <summary>
/// The program's icon, drawn in code at any size: a yellow cab with its roof sign on a night-blue
/// rounded square. The window icon and the PNGs in packaging/ both come from here, so they never drift
/// apart. Each pixel averages 4×4 samples, which keeps the small sizes smooth.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes packaging/ ships (the freedesktop hicolor theme's usual ones).</summary>
    public static IReadOnlyList<int> PackageSizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512];

    private readonly record struct Rgba(byte R, byte G, byte B, byte A = 255);

    private static readonly Rgba Night = new(28, 38, 64);
    private static readonly Rgba Road = new(52, 60, 84);
    private static readonly Rgba Cab = new(250, 196, 40);
    private static readonly Rgba CabShade = new(214, 150, 20);
    private static readonly Rgba Glass = new(150, 196, 236);
    private static readonly Rgba Tyre = new(18, 20, 26);
    private static readonly Rgba Hub = new(176, 184, 200);
    private static readonly Rgba Sign = new(245, 247, 250);
    private static readonly Rgba Check = new(30, 30, 34);

    /// <summary>Straight (not premultiplied) RGBA pixels, rows from the top.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        const int samples = 4;
        var pixels = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
            for (var px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < samples; sy++)
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var p = new Vector2((px + (sx + 0.5f) / samples) / size, (py + (sy + 0.5f) / samples) / size);
                        if (ColourAt(p) is not { } c) continue;
                        var alpha = c.A / 255f;
                        r += c.R * alpha;
                        g += c.G * alpha;
                        b += c.B * alpha;
                        a += alpha;
                    }
                var i = (py * size + px) * 4;
                if (a <= 0) continue;
                pixels[i] = (byte)MathF.Round(r / a);
                pixels[i + 1] = (byte)MathF.Round(g / a);
                pixels[i + 2] = (byte)MathF.Round(b / a);
                pixels[i + 3] = (byte)MathF.Round(255 * a / (samples * samples));
            }
        return pixels;
    }

    /// <summary>The topmost shape's colour at a point of the unit square (y down), or null outside the icon.</summary>
    private static Rgba? ColourAt(Vector2 p)
    {
        if (!RoundedBox(p, new(0.03f, 0.03f), new(0.97f, 0.97f), 0.2f)) return null;
        Rgba colour = p.Y > 0.80f ? Road : Night;
        // The kerb line of the street the cab stands on.
        if (p.Y > 0.80f && p.Y < 0.83f) colour = new Rgba(96, 104, 128);

        // Cabin: a trapezoid narrowing upwards, with two side windows.
        if (p.Y is > 0.33f and < 0.53f)
        {
            var t = (p.Y - 0.33f) / 0.20f;
            var left = 0.32f - 0.10f * t;
            var right = 0.68f + 0.10f * t;
            if (p.X > left && p.X < right)
            {
                colour = Cab;
                var inner = p.Y is > 0.37f and < 0.50f && p.X > left + 0.035f && p.X < right - 0.035f && MathF.Abs(p.X - 0.5f) > 0.022f;
                if (inner) colour = Glass;
            }
        }
        // Roof sign.
        if (RoundedBox(p, new(0.42f, 0.25f), new(0.58f, 0.335f), 0.025f)) colour = Sign;
        // Body with a darker sill and a checker band.
        if (RoundedBox(p, new(0.10f, 0.50f), new(0.90f, 0.72f), 0.07f))
        {
            colour = p.Y > 0.66f ? CabShade : Cab;
            if (p.Y is > 0.565f and < 0.605f && p.X is > 0.16f and < 0.84f && ((int)MathF.Floor((p.X - 0.16f) / 0.04f) % 2 == 0)) colour = Check;
        }
        // Wheels.
        foreach (var x in (ReadOnlySpan<float>)[0.29f, 0.71f])
        {
            var d = Vector2.Distance(p, new Vector2(x, 0.72f));
            if (d < 0.105f) colour = d < 0.045f ? Hub : Tyre;
        }
        return colour;
    }

    private static bool RoundedBox(Vector2 p, Vector2 min, Vector2 max, float radius)
    {
        if (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y) return false;
        var cx = Math.Clamp(p.X, min.X + radius, max.X - radius);
        var cy = Math.Clamp(p.Y, min.Y + radius, max.Y - radius);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= radius * radius;
    }
}
