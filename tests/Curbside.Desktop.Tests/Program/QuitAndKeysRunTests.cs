/*
 * Plays whole sessions from scripts against an empty data folder and reads the result from the
 * JSON lines the dump commands print. One test ends the run with the Quit button; the other goes
 * from menu to level and back with key presses alone. Both remove the display variables, so they
 * need no window.
 */
using System.Text.Json;

namespace Curbside.Desktop.Tests.Program;

/// <summary>The program itself, headless: the Quit button ends it cleanly, and keys alone play it from a fresh install.</summary>
public class QuitAndKeysRunTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void ClickQuit_EndsTheProgram_WithExitCodeZero()
    {
        using var temp = new DesktopProgram.TempFolder();
        // The 600 frames and second dump after the click are there to be skipped: if Quit did
        // nothing, a second line would appear.
        File.WriteAllText(temp.File("run.txt"), "frames 2\ndump\nclick quit\nframes 600\ndump\n");

        var r = DesktopProgram.Run(["--headless", "--data-dir", temp.Path, "--script", temp.File("run.txt")], NoDisplay);

        Assert.True(r.ExitCode == 0, r.Error);
        // The dump before the click, none after: the run ended at the quit.
        var line = Assert.Single(r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The dump reports frame 2, so it was taken after the first two frames and before the
        // click.
        Assert.Equal(2, JsonDocument.Parse(line).RootElement.GetProperty("frame").GetInt32());
        Assert.Contains("quit requested", r.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each press acts on whatever has the focus, so the script also checks where the focus starts
    /// on each screen. A changed button order or default focus breaks it at a later step.
    /// </summary>
    [Fact]
    public void KeysAlone_PlayFromAFreshInstallToLevelOneAndBack()
    {
        using var temp = new DesktopProgram.TempFolder();
        // waitscene is used where the scene changes, rather than a guessed number of frames. The
        // three dumps are taken in the running level, in the pause panel after the video, and back
        // in the menu.
        File.WriteAllText(temp.File("run.txt"), """
            frames 1
            press enter          # Play has the focus
            frames 2
            press enter          # level 1, the highest open level, has the focus
            waitscene 2
            seconds 2
            press escape         # closes the interstitial if one covers the game, else does nothing
            seconds 1
            press enter          # "Press Enter or a pedal to start"
            seconds 1
            dump
            press p              # the pause key (P as well as Escape) also asks for a video ad
            seconds 6
            press enter          # the video's own Skip button
            frames 2
            dump
            press down
            press down
            press enter          # Main menu
            waitscene 0
            frames 1
            dump
            """);

        var r = DesktopProgram.Run(["--headless", "--data-dir", temp.Path, "--script", temp.File("run.txt")], NoDisplay);

        Assert.True(r.ExitCode == 0, r.Error);
        var dumps = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // One scene number per dump: 2 is the level and 0 the menu. Pausing doesn't change the
        // scene, so the second is still 2.
        Assert.Equal([2, 2, 0], dumps.Select(d => d.GetProperty("scene").GetInt32()));
        Assert.True(dumps[0].GetProperty("car").GetProperty("canControl").GetBoolean());
        // The seeded house network has its video loaded by the pause: it covered the panel until skipped.
        Assert.Contains(dumps[1].GetProperty("ads").EnumerateArray(), e => e.GetProperty("event").GetString()!.EndsWith("skipped", StringComparison.Ordinal));
        // Resume has the focus once the video is gone; from there two presses of down reach Main
        // menu, which the rest of the script relies on.
        Assert.Equal("resume", dumps[1].GetProperty("focused").GetString());
        Assert.Equal("play", dumps[2].GetProperty("focused").GetString());
    }
}
