/*
 * Runs the program headless, with the display variables removed, and judges it by exit code,
 * standard output and standard error. Tests write a small script into a temporary data folder,
 * pass it with --script and parse the JSON line that each dump command prints. The other tests
 * cover frame counts, the seed, the help text and the refusals. A refused command line or script
 * must exit with 2, explain itself on standard error and leave standard output empty.
 */
using System.Text.Json;

namespace Curbside.Desktop.Tests.Program;

public class HeadlessRunTests
{
    // No display at all: a headless run that touched the window side would fail here.
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// One script goes through parsing, input, the demo scene and the dump. The click names a
    /// command (weather), while the dump lists the button under its own name (btnWeather).
    /// </summary>
    [Fact]
    public void Script_DrivesTheDemoThroughThePlayersInputPath()
    {
        using var temp = new DesktopProgram.TempFolder();
        File.WriteAllText(temp.File("run.txt"), "frames 3\nclick weather   # a button found by its command\nframes 2\ndump\n");

        var r = DesktopProgram.Run(["--headless", "--demo-scene", "--data-dir", temp.Path, "--script", temp.File("run.txt")], NoDisplay);

        Assert.True(r.ExitCode == 0, r.Error);
        // One dump command must give exactly one line, so stray text on standard output fails here
        // before the JSON is parsed.
        var line = Assert.Single(r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var dump = JsonDocument.Parse(line);
        var root = dump.RootElement;
        Assert.Equal(7, root.GetProperty("frame").GetInt32()); // 3 + a click's press and release + 2
        Assert.Equal(0, root.GetProperty("scene").GetInt32());
        Assert.Contains("btnWeather", root.GetProperty("visible").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("Curbside", root.GetProperty("texts").GetProperty("title").GetString());
        var demo = root.GetProperty("demo");
        Assert.Equal(1, demo.GetProperty("clicks").GetInt32());
        // The single click on the weather button shows up twice: in the click count and in the
        // changed precipitation.
        Assert.Equal(1, demo.GetProperty("precipitation").GetInt32());
        // The engine sound counts as playing even though no sound device is open, so the sound
        // state can be checked without one.
        Assert.False(demo.GetProperty("soundDevice").GetBoolean());
        Assert.True(demo.GetProperty("enginePlaying").GetBoolean());
        Assert.DoesNotContain("raylib", r.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each seed is run twice and must give the same result, so scripted runs can be repeated.
    /// </summary>
    [Fact]
    public void Script_RunsWithAFixedSeed_OrTheOneGiven_AndTheDumpSaysWhich()
    {
        using var temp = new DesktopProgram.TempFolder();
        File.WriteAllText(temp.File("run.txt"), "frames 120\ndump\n");

        (int Seed, string Ads) Run(params string[] extra)
        {
            // The extra options come last, after the ones shared by all four runs.
            var r = DesktopProgram.Run(["--headless", "--data-dir", temp.Path, "--script", temp.File("run.txt"), .. extra], NoDisplay);
            Assert.True(r.ExitCode == 0, r.Error);
            using var dump = JsonDocument.Parse(r.Output.Trim());
            return (dump.RootElement.GetProperty("seed").GetInt32(), dump.RootElement.GetProperty("ads").GetRawText());
        }

        var plain = Run();
        var seeded = Run("--seed", "99");

        Assert.Equal(1234, plain.Seed);
        // The tuples compare by value: the seed and the raw JSON text of the ads, so even a change
        // in the order of ad events would fail.
        Assert.Equal(plain, Run());
        Assert.Equal(99, seeded.Seed);
        Assert.Equal(seeded, Run("--seed", "99"));
    }

    [Fact]
    public void Frames_RunsThatManyAndEnds()
    {
        using var temp = new DesktopProgram.TempFolder();

        var r = DesktopProgram.Run(["--headless", "--demo-scene", "--frames", "30", "--data-dir", temp.Path], NoDisplay);

        Assert.True(r.ExitCode == 0, r.Error);
        // Without a script there is no dump, so a normal run prints nothing on standard output.
        Assert.Equal("", r.Output);
    }

    /// <summary>
    /// Three kinds of refusal: a value out of range, an unknown option, and two options that
    /// exclude each other.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--level", "99" }, "--level expects a whole number from 1 to 20")]
    [InlineData(new[] { "--no-such-thing" }, "unknown option --no-such-thing")]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, "--screenshot needs a window")]
    public void BadCommandLine_ExitsWithTwoAndSaysWhy(string[] args, string expected)
    {
        var r = DesktopProgram.Run(args, NoDisplay);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(expected, r.Error, StringComparison.Ordinal);
        Assert.Equal("", r.Output);
    }

    [Theory]
    [InlineData("frames 2\nfly away\n", "run.txt:2:")]                       // found while parsing, before anything runs
    [InlineData("frames 2\nclick nothing_here\ndump\n", "run.txt:2:")]        // found while running
    public void BadScript_ExitsWithTwoAndTheLine(string script, string expected)
    {
        using var temp = new DesktopProgram.TempFolder();
        File.WriteAllText(temp.File("run.txt"), script);

        var r = DesktopProgram.Run(["--headless", "--demo-scene", "--data-dir", temp.Path, "--script", temp.File("run.txt")], NoDisplay);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(expected, r.Error, StringComparison.Ordinal);
        Assert.Equal("", r.Output.Trim());
    }

    [Fact]
    public void MissingScript_ExitsWithTwo()
    {
        using var temp = new DesktopProgram.TempFolder();

        var r = DesktopProgram.Run(["--headless", "--demo-scene", "--data-dir", temp.Path, "--script", temp.File("absent.txt")], NoDisplay);

        Assert.Equal(2, r.ExitCode);
        // The message must name the file, so a mistyped script path can be told from a fault
        // inside a script.
        Assert.Contains("absent.txt cannot be read", r.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_ListsTheOptions()
    {
        var r = DesktopProgram.Run(["--help"], NoDisplay);

        Assert.Equal(0, r.ExitCode);
        // Only the presence of each name is checked, so the wording and order of the help may
        // change freely.
        foreach (var option in new[] { "--level", "--fullscreen", "--data-dir", "--screenshot", "--frames", "--script", "--headless", "--demo-scene", "--bench-draw" })
            Assert.Contains(option, r.Output, StringComparison.Ordinal);
    }
}
