using System.Runtime.InteropServices;

namespace Curbside.Desktop.Logging;

/// <summary>The first line of every log: what ran, where, and on what graphics, for whoever reads a bug report.</summary>
public static class LogHeader
{
    public static string Line(string version, string? renderer, string? glVersion, int width, int height, bool headless)
    {
        var gl = headless ? "GL none (headless)" : $"GL {renderer ?? "unknown renderer"}, {glVersion ?? "unknown version"}";
        var window = headless ? "no window" : $"window {width}x{height}";
        return $"Curbside {version} · {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture} · {RuntimeInformation.FrameworkDescription} · {gl} · {window}";
    }
}
