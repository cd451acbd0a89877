using System.Runtime.InteropServices;

namespace Curbside.Desktop.Ui;

/// <summary>
/// Remaps a texture's channels as it is read (OpenGL 3.3's texture swizzle), which raylib does not
/// offer: its calls are taken from the system's GL library, where the GL 1.1 entry points are exported.
/// Without that library or its calls the atlases stay in raylib's own format.
/// </summary>
internal static unsafe class TextureSwizzle
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    private static readonly Lazy<(nint Bind, nint Parameters)> Calls = new(Find);

    /// <summary>Whether the GL library's calls were found (safe to ask on any thread).</summary>
    public static bool Available => Calls.Value.Bind != 0 && Calls.Value.Parameters != 0;

    /// <summary>Makes the texture read white, with its red channel as the alpha (on the GL thread).</summary>
    public static void WhiteWithRedAsAlpha(uint texture)
    {
        var (bind, parameters) = Calls.Value;
        if (bind == 0 || parameters == 0) return;
        var swizzle = stackalloc int[4] { GlOne, GlOne, GlOne, GlRed };
        ((delegate* unmanaged<int, uint, void>)bind)(GlTexture2D, texture);
        ((delegate* unmanaged<int, int, int*, void>)parameters)(GlTexture2D, GlTextureSwizzleRgba, swizzle);
        ((delegate* unmanaged<int, uint, void>)bind)(GlTexture2D, 0);
    }

    private static (nint, nint) Find()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var library)) return (0, 0);
        NativeLibrary.TryGetExport(library, "glBindTexture", out var bind);
        NativeLibrary.TryGetExport(library, "glTexParameteriv", out var parameters);
        return (bind, parameters);
    }
}
