using System.Buffers.Binary;

namespace Curbside.Desktop.Text;

/// <summary>
/// How far each character advances in one font file, read from its tables as raylib's stb_truetype does
/// (pixel height over ascent minus descent, whole pixels), so that a text can be measured exactly as it
/// will be drawn without loading an atlas: headless runs and tests lay texts out with these.
/// </summary>
public sealed class FontAdvances
{
    private readonly Dictionary<int, int> _glyphs;
    private readonly ushort[] _advances;
    private readonly int _height;

    private FontAdvances(Dictionary<int, int> glyphs, ushort[] advances, int height)
    {
        _glyphs = glyphs;
        _advances = advances;
        _height = height;
    }

    public bool Has(int codePoint) => _glyphs.ContainsKey(codePoint);

    /// <summary>The advance in whole pixels at <paramref name="pixelSize"/>, as raylib's font loader gives it.</summary>
    public int Advance(int codePoint, int pixelSize)
    {
        var glyph = _glyphs.TryGetValue(codePoint, out var g) ? g : 0;
        var units = _advances.Length == 0 ? 0 : _advances[Math.Min(glyph, _advances.Length - 1)];
        return (int)(units * ((float)pixelSize / _height));
    }

    public static FontAdvances Read(string path) => Parse(File.ReadAllBytes(path), path);

    public static FontAdvances Parse(ReadOnlySpan<byte> font, string name)
    {
        var glyphs = FontCmap.ReadGlyphIndices(font, name);
        var hhea = Table(font, 0x68686561, name); // "hhea"
        var hmtx = Table(font, 0x686D7478, name); // "hmtx"
        int ascent = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        int descent = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[(hhea + 34)..]);
        if (hmtx + (4 * count) > font.Length) throw new InvalidDataException($"{name}: hmtx is shorter than hhea says");
        var advances = new ushort[count];
        for (var i = 0; i < count; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(font[(hmtx + (4 * i))..]);
        return new FontAdvances(glyphs, advances, Math.Max(1, ascent - descent));
    }

    private static int Table(ReadOnlySpan<byte> font, uint tag, string name)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (16 * i);
            if (BinaryPrimitives.ReadUInt32BigEndian(font[record..]) == tag)
            {
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]);
                if (offset >= font.Length) throw new InvalidDataException($"{name}: table points past the end of the file");
                return offset;
            }
        }
        throw new InvalidDataException($"{name}: no table 0x{tag:X8}");
    }
}
