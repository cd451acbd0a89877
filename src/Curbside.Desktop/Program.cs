using Curbside.Desktop;
using Curbside.Desktop.Logging;

// The program a player starts: the command line is checked first, then one run of the game.
StartTimes.Begin(Environment.GetEnvironmentVariable(StartTimes.Variable) == "1");
CrashReport.Install();
var parsed = LaunchArguments.Parse(args, out var error);
if (parsed is null)
{
    Console.Error.WriteLine(error);
    return DesktopRun.ExitUsage;
}
StartTimes.Mark("command line");
if (parsed.Help)
{
    Console.WriteLine(LaunchArguments.Usage);
    return DesktopRun.ExitOk;
}
if (parsed.Version)
{
    Console.WriteLine(AppVersion.Line);
    return DesktopRun.ExitOk;
}

try
{
    if (parsed.WriteIconsDirectory is { } icons) return Curbside.Desktop.Packaging.IconFiles.Write(icons, Console.Out);
    return DesktopRun.Run(parsed);
}
catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
{
    // The machine said no (no display, a full disk): worth a plain sentence, and the log keeps the rest.
    if (CrashReport.LogPath is { } log)
    {
        try { File.AppendAllText(log, $"stopped: {e}{Environment.NewLine}"); }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
    }
    Console.Error.WriteLine($"Curbside stopped: {e.Message}");
    return DesktopRun.ExitFailed;
}
catch (Exception e)
{
    return CrashReport.Report(e, Console.Error, TimeProvider.System);
}
