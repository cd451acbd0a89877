using Curbside.Desktop.Rendering;
using RlColor = Raylib_cs.Color;

namespace Curbside.Desktop.Tests.Rendering;

/// <summary>The generated textures' mipmaps, averaged on the processor as the driver would.</summary>
public unsafe class GeneratedTexturesTests
{
    [Fact]
    public void Each_smaller_level_is_the_rounded_mean_of_the_two_by_two_block_above_it_in_every_channel()
    {
        // 4×4: the top left block 0, 10, 20, 31 (mean 15.25 → 15), the top right block all 255, the bottom
        // left 1, 2, 2, 2 (7/4 = 1.75 → 2), the bottom right 0, 0, 0, 2 (0.5 rounds up to 1); alpha its own.
        byte[] grey =
        [
            0, 10, 255, 255,
            20, 31, 255, 255,
            1, 2, 0, 0,
            2, 2, 0, 2,
        ];
        var source = new RlColor[16];
        for (var i = 0; i < 16; i++) source[i] = new RlColor(grey[i], (byte)(255 - grey[i]), (byte)(i % 4 * 60), (byte)(i / 4 * 80));
        var half = new RlColor[4];
        fixed (RlColor* s = source)
        fixed (RlColor* h = half)
            GeneratedTextures.HalveInto(s, 4, h);

        Assert.Equal([15, 255, 2, 1], half.Select(c => (int)c.R));
        Assert.Equal([240, 0, 253, 255], half.Select(c => (int)c.G));
        Assert.Equal([30, 150, 30, 150], half.Select(c => (int)c.B));
        Assert.Equal([40, 40, 200, 200], half.Select(c => (int)c.A));
    }

    [Theory]
    [InlineData(128, 8, 21845)]
    [InlineData(64, 7, 5461)]
    [InlineData(1, 1, 1)]
    public void A_full_chain_runs_down_to_one_pixel(int size, int levels, int pixels)
    {
        Assert.Equal(levels, GeneratedTextures.MipLevels(size));
        Assert.Equal(pixels, GeneratedTextures.MipPixels(size, levels));
    }
}
