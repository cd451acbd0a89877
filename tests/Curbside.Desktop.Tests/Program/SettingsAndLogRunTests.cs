/*
 * Starts the program headless and checks what one run leaves for the next in its data folder. The
 * restart tests call RunScript twice on the same temporary folder, so the second run finds the
 * settings and logs that are already there. LastDump turns the JSON printed by a script's closing
 * dump command into values to assert on, and the regexes at the end check the version and log
 * lines.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Curbside.Desktop.Tests.Program;

/// <summary>The program as a player restarts it: settings and logs carried from one run to the next.</summary>
public partial class SettingsAndLogRunTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// Reads the last non-empty line of standard output as JSON, so the script has to end with
    /// dump.
    /// </summary>
    private static JsonElement LastDump(DesktopProgram.Result r) =>
        JsonDocument.Parse(r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]).RootElement;

    /// <summary>
    /// Overwrites run.txt on each call but leaves the rest of the folder alone, which is what makes
    /// a second call a restart.
    /// </summary>
    private static DesktopProgram.Result RunScript(DesktopProgram.TempFolder temp, string script)
    {
        File.WriteAllText(temp.File("run.txt"), script);
        var r = DesktopProgram.Run(["--headless", "--data-dir", temp.Path, "--script", temp.File("run.txt")], NoDisplay);
        Assert.True(r.ExitCode == 0, r.Error);
        return r;
    }

    [Fact]
    public void Version_PrintsTheVersionFromTheTags()
    {
        var r = DesktopProgram.Run(["--version"], NoDisplay);

        Assert.Equal(0, r.ExitCode);
        Assert.Matches(VersionLine(), r.Output.Trim());
    }

    [Fact]
    public void Settings_SurviveARestart_AndTheLogsOfBothRunsAreKept()
    {
        using var temp = new DesktopProgram.TempFolder();
        RunScript(temp, "frames 2\nclick setting\nclick displaysound\nclick musicVolumeDown\nclick effectsVolumeDown\nclick effectsVolumeDown\nselect qualityDropdown 0\n");

        var r = RunScript(temp, "frames 2\ndump\n");

        var dump = LastDump(r);
        var settings = dump.GetProperty("settings");
        // One click took music from its default 100 to 90, and two clicks took effects to 80. This
        // run's script changes nothing, so the values can only come from the first run.
        Assert.Equal((90, 80, "low"), (settings.GetProperty("musicVolume").GetInt32(), settings.GetProperty("effectsVolume").GetInt32(), settings.GetProperty("quality").GetString()));
        Assert.Equal(0.7 * 0.9, dump.GetProperty("audio").GetProperty("music").GetProperty("volume").GetDouble(), 3);

        var log = File.ReadAllLines(temp.File("curbside.log"));
        Assert.Matches(HeaderLine(), log[0]);
        Assert.All(log, line => Assert.Matches(TimedLine(), line));
        Assert.True(File.Exists(temp.File("curbside.1.log")), "the first run's log was not kept");
    }

    [Fact]
    public void DamagedSettings_GiveDefaultsAndALogLine_AndTheGameGoesOn()
    {
        using var temp = new DesktopProgram.TempFolder();
        // Well-formed JSON with one value of the wrong type: that field is logged by name, while
        // the 40 beside it is still used.
        File.WriteAllText(temp.File("settings.json"), "{ \"musicVolume\": 40, \"renderScale\": \"big\" }");

        var dump = LastDump(RunScript(temp, "frames 2\ndump\n"));
        var lines = dump.GetProperty("log").EnumerateArray().Select(e => e.GetString()!).ToList();
        Assert.Single(lines, l => l.Contains("\"renderScale\"", StringComparison.Ordinal));
        Assert.Equal(40, dump.GetProperty("settings").GetProperty("musicVolume").GetInt32());

        // Cut off inside the object, so the whole file is rejected: even the 40 gives way to the
        // default 100.
        File.WriteAllText(temp.File("settings.json"), "{ \"musicVolume\": 40,");
        dump = LastDump(RunScript(temp, "frames 2\ndump\n"));
        lines = dump.GetProperty("log").EnumerateArray().Select(e => e.GetString()!).ToList();
        Assert.Single(lines, l => l.StartsWith("settings.json is damaged", StringComparison.Ordinal));
        Assert.Equal(100, dump.GetProperty("settings").GetProperty("musicVolume").GetInt32());
        Assert.Equal(0, dump.GetProperty("scene").GetInt32()); // the main menu, as always
        Assert.True(File.Exists(temp.File("settings.json.damaged")));
    }

    [GeneratedRegex(@"^Curbside \d+\.\d+\.\d+(-[0-9A-Za-z.]+)?( \(commit [0-9a-f]{7}\))?$")]
    private static partial Regex VersionLine();

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[0\] Curbside \d+\.\d+\.\d+\S* · .+ · \.NET \d+\.\d+\.\d+ · GL none \(headless\) · no window$")]
    private static partial Regex HeaderLine();

    /// <summary>
    /// Has no end anchor, so it checks the timestamp and bracketed number and accepts any message
    /// after them.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[\d+\] ")]
    private static partial Regex TimedLine();
}
