using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Curbside.Desktop.Window;

/// <summary>
/// Sends raylib's own warnings to standard error. raylib prints to standard output by default, which
/// would mix its chatter into the JSON lines a scripted run writes there. While the window opens, its
/// information lines are read too, for the one thing they tell that nothing else does: which OpenGL
/// renderer and version the driver gave us.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>The driver's renderer name ("llvmpipe (LLVM 15.0.6, 256 bits)"), once the window is open.</summary>
    public static string? Renderer { get; private set; }

    /// <summary>The driver's OpenGL version text ("4.5 (Core Profile) Mesa 22.3.6").</summary>
    public static string? GlVersion { get; private set; }

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>Listens to raylib's information lines until <see cref="EndListening"/> (around opening the window).</summary>
    public static void BeginListening() => Raylib.SetTraceLogLevel(TraceLogLevel.Info);

    public static void EndListening() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        var message = Raylib_cs.Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        if (level < (int)TraceLogLevel.Warning)
        {
            if (Value(message, "> Renderer:") is { } renderer) Renderer = renderer;
            if (Value(message, "> Version:") is { } version) GlVersion = version;
            return;
        }
        // Tall combining marks and ornaments overflow the em box; they still draw, so this says nothing useful.
        if (message.Contains("size is bigger than expected font size", StringComparison.Ordinal)) return;
        Console.Error.WriteLine("raylib: " + message);
    }

    private static string? Value(string message, string label)
    {
        var at = message.IndexOf(label, StringComparison.Ordinal);
        return at < 0 ? null : message[(at + label.Length)..].Trim();
    }
}
