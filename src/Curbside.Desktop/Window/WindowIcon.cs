using System.Runtime.InteropServices;
using Curbside.Desktop.Packaging;
using Raylib_cs;

namespace Curbside.Desktop.Window;

/// <summary>
/// The window's icon, painted by <see cref="AppIcon"/> at the size window managers ask for most. The
/// painting needs no window, so it runs on a worker thread while the window opens (<see cref="PaintInBackground"/>).
/// </summary>
internal static unsafe class WindowIcon
{
    public const int Size = 64;

    /// <summary>The icon's RGBA pixels, painted on the thread pool.</summary>
    public static Task<byte[]> PaintInBackground() => Task.Run(() => AppIcon.Paint(Size));

    /// <summary>Gives the open window the painted icon.</summary>
    public static void Set(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != Size * Size * 4) return;
        // raylib frees an image's pixels with its own allocator, so they are copied into its memory.
        var pixels = Raylib.MemAlloc((uint)rgba.Length);
        Marshal.Copy(rgba, 0, (nint)pixels, rgba.Length);
        var image = new Image { Data = pixels, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
