using System.Buffers.Binary;

namespace Curbside.Desktop.Audio;

/// <summary>
/// Wraps synthesised samples in a complete RIFF/WAVE file, the form the audio backend can load from memory
/// without anything touching the disk.
/// </summary>
internal static class WavEncoder
{
    private const int HeaderBytes = 44;

    /// <summary>A mono 16-bit PCM file. Samples outside -1..1 are clamped rather than wrapped.</summary>
    public static byte[] Pcm16(float[] samples, int rate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(rate, 0);
        const int channels = 1;
        const int bytesPerSample = 2;
        var dataBytes = checked(samples.Length * bytesPerSample);
        var file = new byte[checked(HeaderBytes + dataBytes)];
        var span = file.AsSpan();

        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], file.Length - 8);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 8 * bytesPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        var data = span[HeaderBytes..];
        for (var i = 0; i < samples.Length; i++)
        {
            // NaN would otherwise become an arbitrary integer; treat it as silence.
            var v = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            var pcm = (short)MathF.Round(v * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], pcm);
        }
        return file;
    }
}
