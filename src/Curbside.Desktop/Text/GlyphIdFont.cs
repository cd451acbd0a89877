using System.Buffers.Binary;

namespace Curbside.Desktop.Text;

/// <summary>
/// Makes every glyph of a font reachable by a code point. raylib renders glyphs only by code point,
/// through the font's character map, but a shaper's output is glyph ids: Thai's lowered tone marks,
/// Devanagari's conjuncts and half forms have no code point of their own. So we hand raylib a copy of
/// the file whose character map sends <see cref="GlyphBase"/> + id to glyph id, for every glyph. The
/// copy has the original tables as they are plus one new cmap table at the end, which the table
/// directory points to instead of the old one.
/// </summary>
public static class GlyphIdFont
{
    /// <summary>Glyph id g of a shaped font is code point GlyphBase + g in its atlas (plane 15, private use).</summary>
    public const int GlyphBase = 0xF0000;

    /// <summary>The most glyphs a font may have for its ids to fit the private plane.</summary>
    public const int MaxGlyphs = 0xFFFE;

    private const uint TagCmap = 0x636D6170; // "cmap"
    private const uint TagHhea = 0x68686561; // "hhea"
    private const uint TagMaxp = 0x6D617870; // "maxp"
    private const uint TagHead = 0x68656164; // "head"

    /// <summary>The atlas code point of a glyph id.</summary>
    public static int CodePointOf(int glyph) => GlyphBase + glyph;

    /// <summary>The number of glyphs, from the maxp table.</summary>
    public static int GlyphCount(ReadOnlySpan<byte> font, string name) => U16(font, Table(font, TagMaxp, name) + 4, name);

    /// <summary>Font units per em, from the head table.</summary>
    public static int UnitsPerEm(ReadOnlySpan<byte> font, string name) => U16(font, Table(font, TagHead, name) + 18, name);

    /// <summary>The hhea ascender and descender (font units): the line height that stb_truetype, and so raylib, scales to the pixel size.</summary>
    public static (int Ascender, int Descender) LineMetrics(ReadOnlySpan<byte> font, string name)
    {
        var hhea = Table(font, TagHhea, name);
        return ((short)U16(font, hhea + 4, name), (short)U16(font, hhea + 6, name));
    }

    /// <summary>A copy of <paramref name="font"/> whose character map maps GlyphBase + g to glyph g for every glyph but .notdef.</summary>
    public static byte[] WithGlyphCodePoints(ReadOnlySpan<byte> font, string name)
    {
        var glyphs = GlyphCount(font, name);
        if (glyphs < 2 || glyphs > MaxGlyphs) throw new InvalidDataException($"{name}: {glyphs} glyphs; expected 2 to {MaxGlyphs}");
        var record = TableRecord(font, TagCmap, name);

        // cmap header, one encoding record (Windows, full Unicode), one format 12 subtable with one group.
        const int cmapLength = 4 + 8 + 28;
        var start = (font.Length + 3) & ~3;
        var copy = new byte[start + cmapLength];
        font.CopyTo(copy);
        var c = copy.AsSpan(start);
        BinaryPrimitives.WriteUInt16BigEndian(c, 0);            // version
        BinaryPrimitives.WriteUInt16BigEndian(c[2..], 1);       // one encoding record
        BinaryPrimitives.WriteUInt16BigEndian(c[4..], 3);       // platform: Windows
        BinaryPrimitives.WriteUInt16BigEndian(c[6..], 10);      // encoding: full Unicode
        BinaryPrimitives.WriteUInt32BigEndian(c[8..], 12);      // subtable offset
        var sub = c[12..];
        BinaryPrimitives.WriteUInt16BigEndian(sub, 12);         // format 12
        BinaryPrimitives.WriteUInt16BigEndian(sub[2..], 0);
        BinaryPrimitives.WriteUInt32BigEndian(sub[4..], 28);    // length
        BinaryPrimitives.WriteUInt32BigEndian(sub[8..], 0);     // language
        BinaryPrimitives.WriteUInt32BigEndian(sub[12..], 1);    // one group
        BinaryPrimitives.WriteUInt32BigEndian(sub[16..], (uint)CodePointOf(1));
        BinaryPrimitives.WriteUInt32BigEndian(sub[20..], (uint)CodePointOf(glyphs - 1));
        BinaryPrimitives.WriteUInt32BigEndian(sub[24..], 1);    // first glyph id

        // Point the directory's cmap record at the new table. Readers of ours and stb_truetype do not
        // check table checksums, so the old sums may stand.
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(record + 8), (uint)start);
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(record + 12), cmapLength);
        return copy;
    }

    private static int Table(ReadOnlySpan<byte> font, uint tag, string name)
    {
        var record = TableRecord(font, tag, name);
        var offset = U32(font, record + 8, name);
        if (offset >= (uint)font.Length) throw new InvalidDataException($"{name}: table {TagName(tag)} points past the end of the file");
        return (int)offset;
    }

    private static int TableRecord(ReadOnlySpan<byte> font, uint tag, string name)
    {
        var count = U16(font, 4, name);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (16 * i);
            if (U32(font, record, name) == tag) return record;
        }
        throw new InvalidDataException($"{name}: no {TagName(tag)} table");
    }

    private static string TagName(uint tag) =>
        string.Concat((char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF));

    private static int U16(ReadOnlySpan<byte> data, int at, string name) =>
        at >= 0 && at <= data.Length - 2 ? BinaryPrimitives.ReadUInt16BigEndian(data[at..]) : throw Truncated(name, at, data.Length);

    private static uint U32(ReadOnlySpan<byte> data, int at, string name) =>
        at >= 0 && at <= data.Length - 4 ? BinaryPrimitives.ReadUInt32BigEndian(data[at..]) : throw Truncated(name, at, data.Length);

    private static InvalidDataException Truncated(string name, int at, int length) =>
        new($"{name}: truncated font, needs bytes at 0x{at:X} of {length}");
}
