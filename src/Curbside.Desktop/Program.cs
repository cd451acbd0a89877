using Curbside.Desktop;

// The program a player starts: the command line is checked first, then one run of the game.
var parsed = LaunchArguments.Parse(args, out var error);
if (parsed is null)
{
    Console.Error.WriteLine(error);
    return DesktopRun.ExitUsage;
}
if (parsed.Help)
{
    Console.WriteLine(LaunchArguments.Usage);
    return DesktopRun.ExitOk;
}

try
{
    return DesktopRun.Run(parsed);
}
catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Curbside stopped: {e.Message}");
    return DesktopRun.ExitFailed;
}
