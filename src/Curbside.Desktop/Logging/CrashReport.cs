using System.Globalization;

namespace Curbside.Desktop.Logging;

/// <summary>
/// The last word of a run that met an error nobody handled: the whole exception goes to the log file,
/// the player gets one line saying where that file is, and the program ends with exit code 70 (the
/// BSD code for an internal software error), so that a launcher or a script can tell it from a bad option.
/// </summary>
public static class CrashReport
{
    public const int ExitCode = 70;

    private static string? s_logPath;

    /// <summary>The log file of this run, set as soon as it is known.</summary>
    public static string? LogPath
    {
        get => Volatile.Read(ref s_logPath);
        set => Volatile.Write(ref s_logPath, value);
    }

    /// <summary>Catches what escapes every other handler, on any thread.</summary>
    public static void Install() =>
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Report(e.ExceptionObject as Exception ?? new InvalidOperationException(e.ExceptionObject?.ToString()), Console.Error, TimeProvider.System);
            // Another thread's exception would end the process with the runtime's own code; ours says what happened.
            Environment.Exit(ExitCode);
        };

    /// <summary>Writes <paramref name="error"/> to the log and tells the player; returns the exit code.</summary>
    public static int Report(Exception error, TextWriter player, TimeProvider time, string? logPath = null)
    {
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(time);
        logPath ??= LogPath;
        var written = false;
        if (logPath is not null)
        {
            try
            {
                var stamp = time.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
                File.AppendAllText(logPath, $"{stamp} unhandled error, the program stops: {error}{Environment.NewLine}");
                written = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        player.WriteLine(written
            ? $"Curbside stopped because of an unexpected error ({error.GetType().Name}); the details are in {logPath}"
            : $"Curbside stopped because of an unexpected error: {error}");
        player.Flush();
        return ExitCode;
    }
}
