/*
 * Assembles big-endian font bytes in memory for cmap tests. The Format methods each return a
 * finished subtable, WithCmap places such subtables behind encoding records, and WithTable wraps
 * the result in a one-table font. Lengths and offsets are worked out before the data they describe
 * is written, so a change to a layout must change its arithmetic too.
 */
using System.Buffers.Binary;

namespace Curbside.Desktop.Tests.Text;

/// <summary>Builds minimal sfnt files holding only a cmap, to reach cmap cases the shipped fonts lack.</summary>
internal static class TinyFont
{
    public static byte[] WithCmap(params (ushort Platform, ushort Encoding, byte[] Subtable)[] records)
    {
        // The header takes 4 bytes and each record 8, so with two records the first subtable
        // starts at 4 + 16 = 20, counted from the start of the cmap table and not of the font.
        var cmap = new List<byte>();
        Put16(cmap, 0);
        Put16(cmap, (ushort)records.Length);
        var offset = 4 + (8 * records.Length);
        foreach (var (platform, encoding, subtable) in records)
        {
            Put16(cmap, platform);
            Put16(cmap, encoding);
            Put32(cmap, (uint)offset);
            offset += subtable.Length;
        }

        // The subtables must follow in the same order as the records, since the offsets above were
        // added up in that order.
        foreach (var record in records)
        {
            cmap.AddRange(record.Subtable);
        }

        return WithTable(0x636D6170, [.. cmap]);
    }

    public static byte[] WithTable(uint tag, byte[] table, uint sfntVersion = 0x00010000)
    {
        var font = new List<byte>();
        Put32(font, sfntVersion);
        Put16(font, 1);
        Put16(font, 16);
        Put16(font, 0);
        Put16(font, 0);
        Put32(font, tag);
        Put32(font, 0);
        // The data starts straight after the 12-byte header and the single 16-byte directory
        // entry, at byte 28. A second table would move it.
        Put32(font, 12 + 16);
        Put32(font, (uint)table.Length);
        font.AddRange(table);
        return [.. font];
    }

    /// <summary>
    /// A format 4 subtable. A segment with <c>Glyphs</c> maps through the glyph id array (0 marks a
    /// missing character); one without maps by <c>Delta</c>. The closing 0xFFFF segment is added.
    /// </summary>
    public static byte[] Format4(params (ushort Start, ushort End, short Delta, ushort[]? Glyphs)[] segments)
    {
        // The closing segment's delta of 1 takes 0xFFFF to 0 modulo 65536, the missing glyph. The
        // given segments keep the caller's order; nothing sorts them.
        var all = new List<(ushort Start, ushort End, short Delta, ushort[]? Glyphs)>(segments) { (0xFFFF, 0xFFFF, 1, null) };
        var segCount = all.Count;
        var glyphArray = new List<ushort>();
        var rangeOffsets = new ushort[segCount];
        for (var s = 0; s < segCount; s++)
        {
            if (all[s].Glyphs is { } glyphs)
            {
                // Offset from this segment's idRangeOffset entry to its first glyph id.
                rangeOffsets[s] = (ushort)(2 * (segCount - s + glyphArray.Count));
                glyphArray.AddRange(glyphs);
            }
        }

        var t = new List<byte>();
        Put16(t, 4);
        // 16 bytes cover the seven header fields and the pad word, and each segment adds one
        // 2-byte entry to four arrays. Two segments with three glyph ids come to 16 + 16 + 6 = 38.
        Put16(t, (ushort)(16 + (8 * segCount) + (2 * glyphArray.Count)));
        Put16(t, 0);
        Put16(t, (ushort)(2 * segCount));
        Put16(t, 0);
        Put16(t, 0);
        Put16(t, 0);
        foreach (var seg in all)
        {
            Put16(t, seg.End);
        }

        Put16(t, 0);
        foreach (var seg in all)
        {
            Put16(t, seg.Start);
        }

        foreach (var seg in all)
        {
            // A negative delta is stored as its 16-bit two's complement: -64 becomes 0xFFC0, and
            // 0x41 + 0xFFC0 is 1 modulo 65536.
            Put16(t, (ushort)seg.Delta);
        }

        foreach (var ro in rangeOffsets)
        {
            Put16(t, ro);
        }

        foreach (var g in glyphArray)
        {
            Put16(t, g);
        }

        return [.. t];
    }

    /// <summary>
    /// Format 12 has 32-bit character codes, so it can reach beyond 0xFFFF. The length is a 16-byte
    /// header plus 12 per group, 40 for two groups.
    /// </summary>
    public static byte[] Format12(params (uint Start, uint End, uint StartGlyph)[] groups)
    {
        var t = new List<byte>();
        Put16(t, 12);
        Put16(t, 0);
        Put32(t, (uint)(16 + (12 * groups.Length)));
        Put32(t, 0);
        Put32(t, (uint)groups.Length);
        foreach (var (start, end, glyph) in groups)
        {
            Put32(t, start);
            Put32(t, end);
            Put32(t, glyph);
        }

        return [.. t];
    }

    /// <summary>
    /// Six 16-bit words, hence the length of 12: one entry starting at character 0x41, mapped to
    /// glyph 1.
    /// </summary>
    public static byte[] Format6()
    {
        var t = new List<byte>();
        Put16(t, 6);
        Put16(t, 12);
        Put16(t, 0);
        Put16(t, 0x41);
        Put16(t, 1);
        Put16(t, 1);
        return [.. t];
    }

    private static void Put16(List<byte> to, ushort value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(b, value);
        to.AddRange(b);
    }

    private static void Put32(List<byte> to, uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, value);
        to.AddRange(b);
    }
}
