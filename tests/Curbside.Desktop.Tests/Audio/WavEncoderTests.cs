/*
 * Checks the bytes that WavEncoder.Pcm16 returns by reading them back at fixed offsets, so the
 * header layout is pinned field by field without a WAV reader. The private helpers decode
 * four-letter tags and little-endian numbers from the array; the header occupies bytes 0 to 43 and
 * samples follow from byte 44, two bytes apiece.
 */
using System.Buffers.Binary;
using System.Text;
using Curbside.Desktop.Audio;

namespace Curbside.Desktop.Tests.Audio;

public class WavEncoderTests
{
    [Theory]
    [InlineData(0, 22050)]
    [InlineData(3, 22050)]
    [InlineData(1000, 44100)]
    public void Pcm16_WritesACompleteMono16BitHeader(int count, int rate)
    {
        var wav = WavEncoder.Pcm16(new float[count], rate);

        Assert.Equal(44 + 2 * count, wav.Length);
        Assert.Equal("RIFF", Ascii(wav, 0));
        // The RIFF size leaves out the tag and the size field itself: three samples make 50 bytes,
        // so 42 is stored here and 6 at offset 40.
        Assert.Equal(wav.Length - 8, Int32(wav, 4));
        Assert.Equal("WAVE", Ascii(wav, 8));
        Assert.Equal("fmt ", Ascii(wav, 12));
        Assert.Equal(16, Int32(wav, 16));
        Assert.Equal(1, Int16(wav, 20));          // integer PCM
        Assert.Equal(1, Int16(wav, 22));          // mono
        Assert.Equal(rate, Int32(wav, 24));
        Assert.Equal(2 * rate, Int32(wav, 28));   // bytes a second
        Assert.Equal(2, Int16(wav, 32));          // bytes a frame
        Assert.Equal(16, Int16(wav, 34));         // bits a sample
        Assert.Equal("data", Ascii(wav, 36));
        Assert.Equal(2 * count, Int32(wav, 40));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1.5f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NaN, 0)]
    public void Pcm16_ConvertsSamples_ClampingInsteadOfWrapping(float sample, short expected)
    {
        // The neighbours show that a bad sample neither shifts nor disturbs those beside it.
        // Scaling is by 32767 with rounding: 0.1 gives 3276.7, stored as 3277, and -0.25 gives
        // -8191.75, stored as -8192.
        var wav = WavEncoder.Pcm16([0.1f, sample, -0.1f], 22050);
        Assert.Equal(3277, Int16(wav, 44));
        Assert.Equal(expected, Int16(wav, 46));
        Assert.Equal(-3277, Int16(wav, 48));
    }

    [Fact]
    public void Pcm16_RejectsNullSamplesAndABadRate()
    {
        Assert.Throws<ArgumentNullException>(() => WavEncoder.Pcm16(null!, 22050));
        Assert.Throws<ArgumentOutOfRangeException>(() => WavEncoder.Pcm16([0f], 0));
    }

    private static string Ascii(byte[] b, int at) => Encoding.ASCII.GetString(b, at, 4);

    private static int Int32(byte[] b, int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));

    private static short Int16(byte[] b, int at) => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at));
}
