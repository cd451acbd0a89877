using System.Runtime.InteropServices;

namespace Curbside.Desktop;

/// <summary>
/// The signals a run answers. Ctrl+C (SIGINT) and SIGTERM ask the run to stop: the frame loop ends at
/// the next frame and the run finishes as if the window had been closed, so a recording is saved and
/// the store is already on disk. SIGXFSZ (a file grew past the size limit the system sets) would end
/// the process by default; it is ignored, so the write fails instead and the game carries on without it.
/// A second Ctrl+C or SIGTERM ends the process at once, should the first not have ended the run.
/// </summary>
internal static class RunSignals
{
    private const int SigXfsz = 25; // the same on Linux and macOS
    private static readonly List<PosixSignalRegistration> Registrations = [];
    private static volatile bool s_stop;

    /// <summary>Set once a stop was asked for.</summary>
    public static bool StopRequested => s_stop;

    /// <summary>The signal that asked for the stop, for the log.</summary>
    public static string? StopSignal { get; private set; }

    public static void Install()
    {
        if (Registrations.Count > 0) return;
        Register(PosixSignal.SIGINT, "SIGINT", stop: true);
        Register(PosixSignal.SIGTERM, "SIGTERM", stop: true);
        if (!OperatingSystem.IsWindows()) Register((PosixSignal)SigXfsz, "SIGXFSZ", stop: false);
    }

    private static void Register(PosixSignal signal, string name, bool stop)
    {
        try
        {
            Registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // A second stop signal, while the first has not ended the run (a long load), ends it at once.
                context.Cancel = !stop || !s_stop;
                if (!stop) return;
                StopSignal ??= name;
                s_stop = true;
            }));
        }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException or ArgumentOutOfRangeException)
        {
            // A system without that signal: nothing to answer.
        }
    }
}
