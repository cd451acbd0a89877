namespace Curbside.Desktop.Settings;

/// <summary>What the OpenGL renderer's name says about the machine.</summary>
public static class Renderers
{
    // Mesa's software rasterisers, Google's, Microsoft's and Apple's fall-backs.
    private static readonly string[] s_software = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "microsoft basic render", "gdi generic", "apple software renderer"];

    /// <summary>True for renderers that draw on the processor: the first run picks Medium quality there.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in s_software)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
