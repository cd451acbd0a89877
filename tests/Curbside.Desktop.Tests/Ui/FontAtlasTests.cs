using Curbside.Desktop.Ui;
using Raylib_cs;

namespace Curbside.Desktop.Tests.Ui;

/// <summary>The font atlas kept as coverage alone: the same glyphs, half the bytes to the driver.</summary>
public unsafe class FontAtlasTests
{
    private static Image Image(PixelFormat format, byte[] bytes, int width, int height)
    {
        var data = (byte*)Raylib.MemAlloc((uint)bytes.Length);
        for (var i = 0; i < bytes.Length; i++) data[i] = bytes[i];
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = format };
    }

    [Fact]
    public void CoverageOnly_KeepsEachPixelsAlpha_InPlace()
    {
        // raylib's atlas: white (255) and the coverage, pixel by pixel; a 3×2 image, row by row.
        var atlas = Image(PixelFormat.UncompressedGrayAlpha, [255, 0, 255, 17, 255, 128, 255, 255, 255, 1, 255, 254], 3, 2);

        var coverage = FontFace.CoverageOnly(atlas);
        try
        {
            Assert.Equal((PixelFormat.UncompressedGrayscale, 3, 2, 1), (coverage.Format, coverage.Width, coverage.Height, coverage.Mipmaps));
            var bytes = new ReadOnlySpan<byte>(coverage.Data, 6).ToArray();
            Assert.Equal([0, 17, 128, 255, 1, 254], bytes);
        }
        finally
        {
            Raylib.UnloadImage(coverage);
        }
    }

    [Fact]
    public void CoverageOnly_LeavesAnImageOfAnotherFormat_AsItIs()
    {
        var rgba = Image(PixelFormat.UncompressedR8G8B8A8, [1, 2, 3, 4], 1, 1);

        var same = FontFace.CoverageOnly(rgba);
        try
        {
            Assert.Equal((nint)rgba.Data, (nint)same.Data);
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, same.Format);
        }
        finally
        {
            Raylib.UnloadImage(same);
        }
    }

    [Theory]
    // The lowest glyph's bottom, rounded up, and its padding (4) below it; never more than the atlas.
    [InlineData(100.3f, 2048, 105)]
    [InlineData(2046f, 2048, 2048)]
    [InlineData(0f, 64, 4)]
    public void UsedHeight_KeepsTheLowestGlyphAndItsPadding(float lowestBottom, int height, int expected)
    {
        var recs = stackalloc Rectangle[3];
        recs[0] = new Rectangle(0, 0, 30, Math.Min(lowestBottom, 5));
        recs[1] = new Rectangle(40, lowestBottom - 20, 30, 20);
        recs[2] = new Rectangle(80, 0, 30, Math.Min(lowestBottom, 10));

        Assert.Equal(expected, FontFace.UsedHeight(recs, 3, height));
        Assert.Equal(height, FontFace.UsedHeight(null, 0, height));
    }
}
