using System.Buffers.Binary;

namespace Curbside.Desktop.Packaging;

/// <summary>
/// <c>--write-icons DIR</c>: the icons that packaging/ ships, made from <see cref="AppIcon"/>:
/// curbside-16.png … curbside-512.png for the freedesktop icon theme and curbside.ico (PNG entries of
/// 16, 32, 48 and 256) for the Windows executable.
/// </summary>
public static class IconFiles
{
    private static readonly int[] s_icoSizes = [16, 32, 48, 256];

    public static int Write(string folder, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Directory.CreateDirectory(folder);
        foreach (var size in AppIcon.PackageSizes)
        {
            var path = Path.Combine(folder, $"curbside-{size}.png");
            File.WriteAllBytes(path, PngWriter.Encode(size, size, AppIcon.Paint(size)));
            output.WriteLine(path);
        }
        var ico = Path.Combine(folder, "curbside.ico");
        File.WriteAllBytes(ico, Ico());
        output.WriteLine(ico);
        return 0;
    }

    /// <summary>An .ico whose entries are PNGs (read by Windows since Vista).</summary>
    public static byte[] Ico()
    {
        var images = s_icoSizes.Select(s => PngWriter.Encode(s, s, AppIcon.Paint(s))).ToArray();
        using var ms = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Length);
        ms.Write(header);
        var offset = 6 + 16 * images.Length;
        Span<byte> entry = stackalloc byte[16];
        for (var i = 0; i < images.Length; i++)
        {
            entry.Clear();
            entry[0] = (byte)(s_icoSizes[i] % 256); // 256 is written as 0
            entry[1] = (byte)(s_icoSizes[i] % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            ms.Write(entry);
            offset += images[i].Length;
        }
        foreach (var image in images) ms.Write(image);
        return ms.ToArray();
    }
}
