/*
 * Holds a colour as four bytes; scaling and blending compute in float, then round and clamp, so
 * channels saturate instead of wrapping.
 */
using System.Numerics;

namespace Curbside.Engine;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);

    public Color WithAlpha(byte a) => this with { A = a };

    public Color Scale(float f) => new(ToByte(R * f), ToByte(G * f), ToByte(B * f), A);

    /// <summary>
    /// A t outside 0 to 1 extrapolates: from 100 to 200, 1.5 gives 250.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => new(
        ToByte(a.R + (b.R - a.R) * t), ToByte(a.G + (b.G - a.G) * t), ToByte(a.B + (b.B - a.B) * t), ToByte(a.A + (b.A - a.A) * t));

    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        var v = Convert.ToUInt32(s, 16);
        // Eight digits end in alpha, which moves red up to bit 24; otherwise alpha is 255.
        return s.Length == 8
            ? new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>
    /// Halves round to even: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);
}
