using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Curbside.Desktop.Window;

/// <summary>
/// Sends raylib's own messages to standard error. raylib prints to standard output by default, which
/// would mix its chatter into the JSON lines a scripted run writes there.
/// </summary>
internal static unsafe class RaylibLog
{
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        // Tall combining marks and ornaments overflow the em box; they still draw, so this says nothing useful.
        if (message.Contains("size is bigger than expected font size", StringComparison.Ordinal)) return;
        Console.Error.WriteLine("raylib: " + message);
    }
}
