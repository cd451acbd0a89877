using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Curbside.Desktop;

/// <summary>
/// How long the program took to reach its first drawn frame, step by step: with the environment
/// variable <c>CURBSIDE_START_TIMES=1</c> the log gets the record once that frame is on the screen. A
/// variable rather than an option, so that the start it times is the player's own, with no command line. The steps are marked on the main thread as start-up passes them;
/// with the flag off a mark costs a branch. The first figure, the runtime's own start before Main, comes
/// from the operating system's record of when the process began (to about 10 ms on Linux).
/// </summary>
internal static class StartTimes
{
    private static readonly List<(string Step, long At)> s_marks = [];
    private static long s_main;
    private static DateTime s_mainWall;

    public const string Variable = "CURBSIDE_START_TIMES";

    /// <summary>Set once at the entry point, before the first mark.</summary>
    public static bool Enabled { get; private set; }

    /// <summary>Starts the record at Main (the command line is parsed later: its own cost is one of the steps).</summary>
    public static void Begin(bool enabled)
    {
        Enabled = enabled;
        s_main = Stopwatch.GetTimestamp();
        s_mainWall = DateTime.UtcNow;
    }

    /// <summary>The step just finished; nothing when the record is off.</summary>
    public static void Mark(string step)
    {
        if (Enabled) s_marks.Add((step, Stopwatch.GetTimestamp()));
    }

    /// <summary>Milliseconds from the process's start to Main, by the system's record of the start (0 when it cannot be read).</summary>
    private static double RuntimeStartMs()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0, (s_mainWall - self.StartTime.ToUniversalTime()).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }

    /// <summary>
    /// The record as lines: the runtime's start, then each step with its own length, then the total from
    /// the process's start. The last line reads <c>start: first frame N ms after process start</c>.
    /// </summary>
    public static string Report()
    {
        var text = new StringBuilder();
        var runtime = RuntimeStartMs();
        text.Append(CultureInfo.InvariantCulture, $"start: {"runtime to Main",-28} {runtime,7:0.0} ms\n");
        var before = s_main;
        foreach (var (step, at) in s_marks)
        {
            text.Append(CultureInfo.InvariantCulture, $"start: {step,-28} {Stopwatch.GetElapsedTime(before, at).TotalMilliseconds,7:0.0} ms\n");
            before = at;
        }
        var total = runtime + Stopwatch.GetElapsedTime(s_main, before).TotalMilliseconds;
        text.Append(CultureInfo.InvariantCulture, $"start: first frame {total:0.0} ms after process start");
        return text.ToString();
    }
}
