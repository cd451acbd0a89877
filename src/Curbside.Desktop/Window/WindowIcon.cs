using Curbside.Desktop.Packaging;
using Raylib_cs;

namespace Curbside.Desktop.Window;

/// <summary>The window's icon, painted by <see cref="AppIcon"/> at the size window managers ask for most.</summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static void Set()
    {
        var png = PngWriter.Encode(Size, Size, AppIcon.Paint(Size));
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            if (image.Width == Size) Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
