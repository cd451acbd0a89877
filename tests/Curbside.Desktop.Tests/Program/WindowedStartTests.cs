namespace Curbside.Desktop.Tests.Program;

/// <summary>
/// A player's start, in a real window: the sound device, the host and the menu are made on a worker
/// while the window opens, and the log still opens with its header and then reads in the order things happened.
/// </summary>
public class WindowedStartTests
{
    private static readonly string[] Xvfb = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"];

    [Fact]
    public void PlayersStart_SetsUpBesideTheWindow_AndTheLogOpensWithItsHeader()
    {
        Assert.True((Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "xvfb-run"))),
            "xvfb-run is not installed (Debian: apt-get install xvfb xauth)");
        using var temp = new DesktopProgram.TempFolder();
        // A known quality (not a first run) and a sound device that plays into nothing: the start of every day.
        File.WriteAllText(temp.File("settings.json"), "{ \"quality\": \"medium\" }\n");
        var home = Directory.CreateDirectory(temp.File("home")).FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");

        var r = DesktopProgram.Run(["--frames", "20", "--data-dir", temp.Path],
            new Dictionary<string, string?> { ["HOME"] = home, ["CURBSIDE_START_TIMES"] = "1" }, Xvfb);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains("start: sound, host, game (beside)", r.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("no sound device", r.Error, StringComparison.Ordinal);
        var log = File.ReadAllLines(temp.File("curbside.log"));
        Assert.Contains("GL llvmpipe", log[0], StringComparison.Ordinal);
        Assert.Contains("window 1280x720", log[0], StringComparison.Ordinal);
        // The menu's own lines, written on the worker before the header was known, come after it, once each.
        var awake = Array.FindIndex(log, line => line.EndsWith("] Awake", StringComparison.Ordinal));
        var drawn = Array.FindIndex(log, line => line.Contains("first frame drawn", StringComparison.Ordinal));
        Assert.True(awake > 0 && drawn > awake, string.Join('\n', log));
        Assert.Equal(1, log.Count(line => line.Contains("GL llvmpipe", StringComparison.Ordinal)));
    }

    [Fact]
    public void StartWithoutADisplay_StopsWithASentence_InsteadOfCrashing()
    {
        using var temp = new DesktopProgram.TempFolder();
        // Not a first run, so the game is being set up beside the window that cannot open.
        File.WriteAllText(temp.File("settings.json"), "{ \"quality\": \"medium\" }\n");

        var r = DesktopProgram.Run(["--frames", "5", "--data-dir", temp.Path], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains("Curbside stopped: the window cannot be opened: there is no display", r.Error, StringComparison.Ordinal);
    }
}
