/*
 * Turns the bytes of a font file into either the set of code points that have a glyph or a
 * dictionary from code point to glyph index. Both entry points wrap the bytes in a bounds-checked
 * big-endian reader, let FindSubtable pick one cmap subtable, then branch on the format word that
 * opens it. Code points that lead to glyph 0, the missing glyph, are left out of both results.
 * Nothing is kept between calls, and malformed input surfaces as InvalidDataException carrying the
 * caller's name for the font.
 */
using System.Buffers.Binary;

namespace Curbside.Desktop.Text;

/// <summary>
/// Reads the character map of a TrueType/OpenType file to answer which code points it can draw.
/// raylib draws a missing glyph as "?", and only the font file knows what is missing, so we read the
/// same cmap subtable that raylib's stb_truetype uses: the last Unicode record (platform 0, or
/// Windows with encoding 1 or 10) in the table directory. Formats 4 and 12 are what fonts ship.
/// </summary>
public static class FontCmap
{
    private const uint TagCmap = 0x636D6170; // "cmap"
    private const uint TagTtcf = 0x74746366; // "ttcf"
    private const uint SfntTrueType = 0x00010000;
    private const uint SfntOpenType = 0x4F54544F; // "OTTO"
    private const uint SfntApple = 0x74727565; // "true"

    /// <summary>
    /// The path doubles as the name in error messages; failures to open or read the file come
    /// through as the I/O exceptions of File.ReadAllBytes.
    /// </summary>
    public static CodePointSet Read(string path) => Parse(File.ReadAllBytes(path), path);

    /// <param name="font">the whole font file</param>
    /// <param name="name">names the file in error messages</param>
    public static CodePointSet Parse(ReadOnlySpan<byte> font, string name)
    {
        var reader = new Reader(font, name);
        var subtable = FindSubtable(reader, name);
        int format = reader.U16(subtable);
        return format switch
        {
            4 => ReadFormat4(reader, subtable),
            12 => ReadFormat12(reader, subtable),
            _ => throw new InvalidDataException($"{name}: cmap subtable format {format} is not supported (only 4 and 12)"),
        };
    }

    /// <summary>The glyph index of every code point the file maps (the same subtable as <see cref="Parse"/>).</summary>
    public static Dictionary<int, int> ReadGlyphIndices(ReadOnlySpan<byte> font, string name)
    {
        // Unlike Parse, this walks every code point in both formats, since each needs its own
        // glyph index. Where segments or groups overlap, the later one overwrites the earlier
        // entry.
        var reader = new Reader(font, name);
        var table = FindSubtable(reader, name);
        var map = new Dictionary<int, int>();
        int format = reader.U16(table);
        if (format == 4)
        {
            // The header stores twice the segment count, hence the halving. Four parallel arrays
            // of 16-bit words follow the 14-byte header, with one padding word after the end
            // codes. With a stored value of 8 there are 4 segments: end codes at 14, start codes
            // at 24, deltas at 32, range offsets at 40.
            var segCount = reader.U16(table + 6) / 2;
            var endCodes = table + 14;
            var startCodes = endCodes + (2 * segCount) + 2;
            var idDeltas = startCodes + (2 * segCount);
            var idRangeOffsets = idDeltas + (2 * segCount);
            for (var s = 0; s < segCount; s++)
            {
                int end = reader.U16(endCodes + (2 * s));
                int start = reader.U16(startCodes + (2 * s));
                int delta = reader.U16(idDeltas + (2 * s));
                var rangeOffsetAt = idRangeOffsets + (2 * s);
                int rangeOffset = reader.U16(rangeOffsetAt);
                for (var c = start; c <= end; c++)
                {
                    int glyph = rangeOffset == 0 ? (c + delta) & 0xFFFF : reader.U16(rangeOffsetAt + rangeOffset + (2 * (c - start)));
                    // The delta applies to a glyph read from the array only when it is not 0,
                    // because 0 there already means missing and adding the delta would turn it
                    // into a real glyph.
                    if (rangeOffset != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    if (glyph != 0) map[c] = glyph;
                }
            }
        }
        else if (format == 12)
        {
            var groupCount = reader.U32(table + 12);
            if (groupCount > (uint)(reader.Length / 12)) throw new InvalidDataException($"{name}: cmap format 12 claims {groupCount} groups, more than the file holds");
            for (var g = 0; g < (int)groupCount; g++)
            {
                var group = table + 16 + (12 * g);
                var start = reader.U32(group);
                // The cap does more than drop values beyond Unicode: c is unsigned, so with an end
                // of 0xFFFFFFFF the test c <= end could never fail and the loop would not finish.
                var end = Math.Min(reader.U32(group + 4), 0x10FFFFu);
                var startGlyph = reader.U32(group + 8);
                for (var c = start; c <= end; c++)
                {
                    // Glyphs run in step with code points inside a group: if it starts at 0x4E00
                    // with glyph 500, then 0x4E02 gets 502.
                    var glyph = (int)(startGlyph + (c - start));
                    if (glyph != 0) map[(int)c] = glyph;
                }
            }
        }
        else throw new InvalidDataException($"{name}: cmap subtable format {format} is not supported (only 4 and 12)");
        return map;
    }

    /// <summary>
    /// Returns the subtable's absolute position in the file, so callers add field offsets to it
    /// directly.
    /// </summary>
    private static int FindSubtable(Reader reader, string name)
    {
        var sfnt = reader.U32(0);
        // Collections are tested before the general signature check so that they get a message
        // saying what to ship instead.
        if (sfnt == TagTtcf)
        {
            throw new InvalidDataException($"{name}: a font collection (.ttc); raylib cannot load these, ship a single .ttf or .otf");
        }

        if (sfnt is not (SfntTrueType or SfntOpenType or SfntApple))
        {
            throw new InvalidDataException($"{name}: not a TrueType/OpenType font (first bytes 0x{sfnt:X8})");
        }

        int tableCount = reader.U16(4);
        var cmap = -1;
        for (var i = 0; i < tableCount; i++)
        {
            // Directory records start after a 12-byte header and take 16 bytes each: tag,
            // checksum, offset, length. The offset at +8 counts from the start of the file, hence
            // the base of 0 below.
            var record = 12 + (16 * i);
            if (reader.U32(record) == TagCmap)
            {
                cmap = reader.Offset(record + 8, 0);
                break;
            }
        }

        if (cmap < 0)
        {
            throw new InvalidDataException($"{name}: no cmap table");
        }

        int encodingCount = reader.U16(cmap + 2);
        var subtable = -1;
        for (var i = 0; i < encodingCount; i++)
        {
            var record = cmap + 4 + (8 * i);
            int platform = reader.U16(record);
            int encoding = reader.U16(record + 2);
            // Subtable offsets count from the start of the cmap table, not of the file. The bounds
            // check runs for each record, including those the platform test then passes over.
            var offset = reader.Offset(record + 4, cmap);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
            {
                // Format 14 (variation sequences) sits under platform 0 but maps nothing on its own.
                if (reader.U16(offset) != 14)
                {
                    // There is no break here on purpose: a later match replaces an earlier one,
                    // which keeps the choice in line with stb_truetype's.
                    subtable = offset;
                }
            }
        }

        if (subtable < 0)
        {
            throw new InvalidDataException($"{name}: cmap has no Unicode subtable");
        }

        return subtable;
    }

    private static CodePointSet ReadFormat4(Reader reader, int table)
    {
        var segCount = reader.U16(table + 6) / 2;
        var endCodes = table + 14;
        var startCodes = endCodes + (2 * segCount) + 2;
        var idDeltas = startCodes + (2 * segCount);
        var idRangeOffsets = idDeltas + (2 * segCount);
        var runs = new RunBuilder();
        for (var s = 0; s < segCount; s++)
        {
            // Held as int so that the loop below can step past an end of 0xFFFF; a 16-bit counter
            // would wrap to 0 and never leave.
            int end = reader.U16(endCodes + (2 * s));
            int start = reader.U16(startCodes + (2 * s));
            int delta = reader.U16(idDeltas + (2 * s));
            var rangeOffsetAt = idRangeOffsets + (2 * s);
            int rangeOffset = reader.U16(rangeOffsetAt);
            if (start > end)
            {
                throw new InvalidDataException($"{reader.Name}: cmap format 4 segment {s} starts after it ends");
            }

            for (var c = start; c <= end; c++)
            {
                // The final segment maps 0xFFFF to glyph 0 by convention; the glyph test drops it.
                int glyph;
                if (rangeOffset == 0)
                {
                    // The delta is added modulo 65536, so a large one acts as a negative: 0x41 +
                    // 0xFFE3 = 0x10024, masked to glyph 0x24.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts in bytes from its own word's position in the file,
                    // not from the table's start, which is why rangeOffsetAt is kept.
                    glyph = reader.U16(rangeOffsetAt + rangeOffset + (2 * (c - start)));
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    runs.Add(c);
                }
            }
        }

        return runs.Build();
    }

    private static CodePointSet ReadFormat12(Reader reader, int table)
    {
        var groupCount = reader.U32(table + 12);
        // A group takes 12 bytes, so a 1,200-byte file can hold at most 100. The bound also keeps
        // the cast to int and the 12 * g products below from overflowing.
        if (groupCount > (uint)(reader.Length / 12))
        {
            throw new InvalidDataException($"{reader.Name}: cmap format 12 claims {groupCount} groups, more than the file holds");
        }

        var builder = new CodePointSet.Builder();
        for (var g = 0; g < (int)groupCount; g++)
        {
            var group = table + 16 + (12 * g);
            var start = reader.U32(group);
            var end = reader.U32(group + 4);
            var startGlyph = reader.U32(group + 8);
            if (start > end || end > 0x10FFFF)
            {
                throw new InvalidDataException($"{reader.Name}: cmap format 12 group {g} has a bad range {start:X}..{end:X}");
            }

            if (startGlyph == 0)
            {
                // Only the group's first character falls on the missing glyph.
                if (start == end)
                {
                    continue;
                }

                // A group 0x41..0x43 starting at glyph 0 gives glyphs 0, 1 and 2, so 0x42..0x43
                // remains.
                start++;
            }

            // The range goes in whole, without visiting its code points, since all that remain
            // have a nonzero glyph.
            builder.AddRange((int)start, (int)end);
        }

        return builder.Build();
    }

    /// <summary>Coalesces ascending code points into ranges so a 50,000-character font stays a few hundred ranges.</summary>
    private sealed class RunBuilder
    {
        private readonly CodePointSet.Builder builder = new();
        /// <summary>
        /// A start of -1 means no run is open, and an end of -2 keeps the first code point, even 0,
        /// from looking like a continuation.
        /// </summary>
        private int runStart = -1;
        private int runEnd = -2;

        public void Add(int codePoint)
        {
            // Adding 65, 66, 70 extends the first run to 65..66, then hands it to the builder when
            // 70 breaks the sequence. A code point out of order just opens a new run.
            if (codePoint == runEnd + 1)
            {
                runEnd = codePoint;
                return;
            }

            Flush();
            runStart = runEnd = codePoint;
        }

        public CodePointSet Build()
        {
            // The last run is still open at this point; without this flush it would be missing
            // from the set.
            Flush();
            return builder.Build();
        }

        private void Flush()
        {
            if (runStart >= 0)
            {
                builder.AddRange(runStart, runEnd);
            }
        }
    }

    /// <summary>Big-endian reads that name the file when it is shorter than its tables claim.</summary>
    private readonly ref struct Reader(ReadOnlySpan<byte> data, string name)
    {
        private readonly ReadOnlySpan<byte> data = data;

        public string Name { get; } = name;

        public int Length => data.Length;

        public ushort U16(int at)
        {
            Check(at, 2);
            return BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
        }

        public uint U32(int at)
        {
            Check(at, 4);
            return BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
        }

        /// <summary>A 32-bit offset read at <paramref name="at"/>, added to <paramref name="from"/>, checked to land inside the file.</summary>
        public int Offset(int at, int from)
        {
            // Summed as long because a 32-bit offset can exceed int on its own; once the value is
            // known to be below the file length, the cast back loses nothing.
            var value = (long)U32(at) + from;
            if (value >= data.Length)
            {
                throw new InvalidDataException($"{Name}: offset 0x{value:X} at 0x{at:X} points past the end of the file ({data.Length} bytes)");
            }

            return (int)value;
        }

        private void Check(int at, int size)
        {
            // Subtracting from the length avoids the overflow that at + size could hit. For data
            // shorter than size the right side is negative, so every position fails, as with an
            // empty file.
            if (at < 0 || at > data.Length - size)
            {
                throw new InvalidDataException($"{Name}: truncated font, needs {size} bytes at 0x{at:X} of {data.Length}");
            }
        }
    }
}
