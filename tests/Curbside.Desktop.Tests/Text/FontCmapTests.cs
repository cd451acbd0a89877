/*
 * Checks how FontCmap turns a font's character map into the set of code points the font can draw.
 * Shipped files are probed for scripts they have and lack, while the finer rules use tiny fonts
 * that TinyFont builds in memory. WithCmap takes platform, encoding and subtable bytes, in file
 * order. A code point mapped to glyph 0 counts as missing, and unusable data must end in an
 * InvalidDataException.
 */
using Curbside.Desktop.Text;

namespace Curbside.Desktop.Tests.Text;

public class FontCmapTests
{
    private static CodePointSet Shipped(string fileName) => FontCmap.Read(Path.Combine(RepoPaths.FontsDirectory, fileName));

    [Theory]
    [InlineData("DejaVuSans.ttf", "Aé€ŁŞĐơưạệЖїΩשׁ←", "中あ한ก")]
    [InlineData("DejaVuSans-Bold.ttf", "AéŁЖΩש", "中あ한")]
    [InlineData("DroidSansFallbackFull.ttf", "中国語のカタカナ漢字設定，！", "A0한")]
    [InlineData("NanumSquareR.ttf", "A0한국어설정", "ש")]
    public void ShippedFont_MapsItsScripts(string fileName, string present, string absent)
    {
        var cmap = Shipped(fileName);

        Assert.Equal(-1, cmap.FirstMissing(present));
        foreach (var rune in absent.EnumerateRunes())
        {
            Assert.False(cmap.Contains(rune.Value), $"{fileName} should not map U+{rune.Value:X4}");
        }
    }

    [Fact]
    public void Nanum_HasEveryHangulSyllable()
    {
        var cmap = Shipped("NanumSquareR.ttf");

        // Both ends are included: 0xD7A3 - 0xAC00 + 1 = 11172.
        Assert.Equal(11172, cmap.Intersect(CodePointSet.FromRange(0xAC00, 0xD7A3)).Count);
    }

    [Fact]
    public void Format4_DeltaAndGlyphArraySegments_DropMissingGlyphs()
    {
        // With a delta, the glyph is the code plus the delta, modulo 65536: 0x41 + 10 gives 75,
        // while 0xFFF0 + 0x10 wraps to 0 and 0xFFF1 gives 1.
        var font = TinyFont.WithCmap((3, 1, TinyFont.Format4(
            (0x41, 0x43, 10, null),               // A..C by delta
            (0x61, 0x64, 0, [5, 0, 7, 8]),         // a, c, d through the array; b has glyph 0
            (0xFFF0, 0xFFF2, 0x10, null))));      // delta wraps to glyph 0 at U+FFF0

        var set = FontCmap.Parse(font, "tiny");

        Assert.Equal([0x41, 0x42, 0x43, 0x61, 0x63, 0x64, 0xFFF1, 0xFFF2], set.ToArray());
    }

    [Fact]
    public void Format12_ReachesBeyondTheBasicPlane_AndSkipsAGroupStartingAtGlyphZero()
    {
        // Each group is first code, last code, first glyph. U+1F600 gets glyph 0 and drops out,
        // but U+1F601 gets glyph 1 and stays.
        var font = TinyFont.WithCmap((3, 10, TinyFont.Format12(
            (0x20, 0x22, 1),
            (0x1F600, 0x1F601, 0),
            (0x10FFFD, 0x10FFFD, 9))));

        var set = FontCmap.Parse(font, "tiny");

        Assert.Equal([0x20, 0x21, 0x22, 0x1F601, 0x10FFFD], set.ToArray());
    }

    [Fact]
    public void SeveralUnicodeSubtables_TheLastOneCounts_AsInRaylib()
    {
        var font = TinyFont.WithCmap(
            (0, 3, TinyFont.Format4((0x41, 0x41, 1, null))),
            (1, 0, TinyFont.Format6()),           // Macintosh Roman: ignored
            (3, 1, TinyFont.Format4((0x42, 0x42, 1, null))),
            (3, 10, TinyFont.Format12((0x43, 0x43, 1), (0x1F600, 0x1F600, 2))));

        // Neither 0x41 nor 0x42 survives: subtables are not merged. A set taken from another
        // subtable than raylib's would promise glyphs that raylib cannot find.
        Assert.Equal([0x43, 0x1F600], FontCmap.Parse(font, "tiny").ToArray());
    }

    [Fact]
    public void VariationSequenceSubtable_IsNotTakenForTheMap()
    {
        // Format 14, length 10, no records. It stands last, so the rule that the last subtable
        // counts would choose it if its format were not checked.
        byte[] format14 = [0, 14, 0, 0, 0, 10, 0, 0, 0, 0];
        var font = TinyFont.WithCmap(
            (0, 3, TinyFont.Format4((0x41, 0x41, 1, null))),
            (0, 5, format14));

        Assert.Equal([0x41], FontCmap.Parse(font, "tiny").ToArray());
    }

    /// <summary>
    /// Each row pairs bad bytes with a fragment of the expected message. The "past the end" row
    /// puts its table at offset 0x1000 in a 28-byte file; the "groups" row claims 0x7FFFFFFF groups
    /// in a 16-byte subtable.
    /// </summary>
    public static TheoryData<byte[], string> BadFonts() => new()
    {
        { [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 12], "collection" },
        { [.. "PK\x03\x04"u8, 0, 0, 0, 0], "not a TrueType" },
        { TinyFont.WithTable(0x676C7966, new byte[8]), "no cmap" },
        { TinyFont.WithCmap((3, 1, TinyFont.Format4((0x41, 0x5A, 1, null))))[..44], "truncated" },
        { [0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, .. "cmap"u8, 0, 0, 0, 0, 0, 0, 0x10, 0, 0, 0, 0, 4], "past the end" },
        { TinyFont.WithCmap((3, 1, TinyFont.Format6())), "format 6" },
        { TinyFont.WithCmap((3, 0, TinyFont.Format4((0xF041, 0xF041, 1, null)))), "no Unicode subtable" },
        { TinyFont.WithCmap((3, 10, [0, 12, 0, 0, 0, 0, 0, 16, 0, 0, 0, 0, 0x7F, 0xFF, 0xFF, 0xFF])), "groups" },
    };

    [Theory]
    [MemberData(nameof(BadFonts))]
    public void BadFile_FailsWithAMessageNamingTheFile(byte[] data, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => FontCmap.Parse(data, "bad.ttf"));

        // Parse sees only bytes, so the name passed in is what tells the reader which file is bad.
        Assert.StartsWith("bad.ttf:", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }
}
