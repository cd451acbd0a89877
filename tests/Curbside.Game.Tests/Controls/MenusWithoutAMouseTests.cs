/*
 * Drives the real game through scripts that send only key or pad presses, then checks the screen,
 * the focus and the state. GameRun.Fresh or PlaythroughOpen supplies a host, and GameRun.Script
 * runs lines against it and returns one parsed element per dump. The host keeps its state between
 * scripts, so each script starts where the last one stopped and their order matters. An ad overlay
 * may cover a screen, so tests clear it before they send the next step.
 */
using System.Text.Json;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Controls;

/// <summary>
/// The whole game by keys alone, and by pad buttons alone: from a fresh install's first frame to level 1 and
/// back to the main menu, with the focus where a player expects it on each screen.
/// </summary>
public class MenusWithoutAMouseTests
{
    /// <summary>
    /// Holds the script names of one device's buttons, which the tests paste into "press" lines.
    /// The same test body can then run for keys and for pad.
    /// </summary>
    public sealed record Device(string Confirm, string Pause, string Down, string Back)
    {
        /// <summary>
        /// Replaces the record's long printed form, so that a theory row is named by its confirm
        /// button, "enter" or "pad_a".
        /// </summary>
        public override string ToString() => Confirm;
    }

    /// <summary>
    /// On the keyboard escape both pauses and steps back, while the pad has a separate button for
    /// each. That is why Pause and Back are two fields.
    /// </summary>
    public static TheoryData<Device> Devices() => new()
    {
        new Device("enter", "escape", "down", "escape"),
        new Device("pad_a", "pad_start", "pad_dpad_down", "pad_b"),
    };

    /// <summary>A full-screen ad may cover the game after a pause (a video) or a level choice (an interstitial): wait for its button and press it.</summary>
    private static void DismissAnyAd(GameHost host, Device d)
    {
        // With no overlay the confirm press below would reach the game itself: on the pause panel,
        // for example, it would press the focused "resume".
        if (host.Ui.CoveringOverlay is null) return;
        GameRun.Script(host, $"seconds 6\npress {d.Confirm}\nframes 2");
        Assert.Null(host.Ui.CoveringOverlay);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void FreshInstall_ToLevelOneAndBack_WithOnlyOneDevice(Device d)
    {
        using var host = GameRun.Fresh();

        // Single also checks that the script wrote exactly one dump.
        var menu = GameRun.Script(host, "frames 1\ndump").Single();
        Assert.Equal(0, menu.Scene());
        Assert.Equal("play", menu.Focused());

        var levels = GameRun.Script(host, $"press {d.Confirm}\nframes 1\ndump").Single();
        Assert.Equal(1, levels.Scene());
        Assert.Equal("level1", levels.Focused());

        // The dump is taken before any ad is dismissed. The parsed element is a snapshot, so the
        // check after DismissAnyAd still sees the screen as it was when the level opened.
        var tap = GameRun.Script(host, $"press {d.Confirm}\nwaitscene 2\nframes 2\ndump").Single();
        DismissAnyAd(host, d);
        Assert.True(tap.Shows("taptoStart"));

        var driving = GameRun.Script(host, $"press {d.Confirm}\nseconds 1\ndump").Single();
        Assert.False(driving.Shows("taptoStart"));
        Assert.Equal(1, driving.GetProperty("timeScale").GetDouble());
        Assert.True(driving.GetProperty("car").GetProperty("canControl").GetBoolean());

        GameRun.Script(host, $"press {d.Pause}\nframes 2");
        DismissAnyAd(host, d);
        // A new dump is taken once the overlay is gone, because the focus must be read from the
        // pause panel and not from an ad above it.
        var paused = GameRun.Script(host, "frames 1\ndump").Single();
        Assert.True(paused.Shows("pausePanel"));
        Assert.Equal("resume", paused.Focused());

        // Two steps down lead from "resume" to "main". The first dump is taken before the confirm
        // press and the second after scene 0 has loaded, so back[0] and back[1] show the two sides
        // of the change.
        var back = GameRun.Script(host, $"press {d.Down}\npress {d.Down}\ndump\npress {d.Confirm}\nwaitscene 0\nframes 1\ndump");
        Assert.Equal("main", back[0].Focused());
        Assert.Equal(0, back[1].Scene());
        Assert.Equal("play", back[1].Focused());
        Assert.Single(host.InputStages);   // the gameplay scene's pause keys left with their scene
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void BackStep_LeavesTheLevelSelect_ClosesTheSettings_AndAsksBeforeQuitting(Device d)
    {
        using var host = GameRun.Fresh();
        GameRun.Script(host, $"frames 1\npress {d.Confirm}\nframes 20\npress {d.Back}\nwaitscene 0\nframes 20");
        Assert.Equal(0, host.CurrentSceneIndex);

        var asked = GameRun.Script(host, $"press {d.Back}\nframes 1\ndump").Single();
        Assert.True(asked.Shows("quitPanel"));
        Assert.Equal("quitConfirm", asked.Focused());
        // With the quit question open, the same back button means "no": it closes the panel and
        // the game keeps running.
        var stayed = GameRun.Script(host, $"press {d.Back}\nframes 20\ndump").Single();
        Assert.False(stayed.Shows("quitPanel"));
        Assert.False(host.QuitRequested);

        // Back opens the question again with the focus on "quitConfirm", so a bare confirm press
        // is enough to quit.
        GameRun.Script(host, $"press {d.Back}\nframes 20\npress {d.Confirm}\nframes 1");
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void LevelSelect_FocusStartsOnTheHighestUnlockedLevel_AndSkipsTheLockedOnes()
    {
        using var host = GameRun.Fresh();
        host.Store.SetInt(StoredKeys.LevelPassed, 7);

        // The moves show rows of five: left of 7 is 6, above 6 is 1, and right of 1 is 2. The
        // focus ends on level 2, where the next script starts.
        var dumps = GameRun.Script(host, "frames 1\nclick play\nframes 2\ndump\npress left\ndump\npress up\ndump\npress right\ndump");
        Assert.Equal(["level7", "level6", "level1", "level2"], dumps.Select(GameRun.Focused));

        // Right of level 7 lie only locked levels: the focus goes on to the nearest open one that way, in the row above.
        var skipped = GameRun.Script(host, "press down\npress right\ndump").Single();
        Assert.Equal("level3", skipped.Focused());
    }

    [Fact]
    public void EndPanels_FocusTheirFirstButton()
    {
        using var host = PlaythroughOpen(1);
        var gm = host.Scene.FindByType<GameplayController>()!;
        GameRun.Script(host, "press enter\nseconds 1");

        gm.CarDamage(500);
        // The panel is checked in this dump, but the focus is read only after a possible overlay
        // has been closed, since the overlay may hold the focus until then.
        var over = GameRun.Script(host, "seconds 3.5\ndump").Single();
        Assert.True(over.Shows("gameoverPanel"));
        if (host.Ui.CoveringOverlay is not null) GameRun.Script(host, "seconds 1\npress escape\nframes 2");
        Assert.Equal("retry", GameRun.Script(host, "frames 1\ndump").Single().Focused());
    }

    [Fact]
    public void LevelComplete_FocusesNext()
    {
        using var host = PlaythroughOpen(1);
        var gm = host.Scene.FindByType<GameplayController>()!;
        GameRun.Script(host, "press enter\nseconds 1");

        // LevelComplete returns a routine, so it has to be handed to StartRoutine and given game
        // time before its panel appears.
        gm.StartRoutine(gm.LevelComplete());
        GameRun.Script(host, "seconds 3.5");
        if (host.Ui.CoveringOverlay is not null) GameRun.Script(host, "seconds 6\npress escape\nframes 2");

        var done = GameRun.Script(host, "frames 1\ndump").Single();
        Assert.True(done.Shows("levelCompletePanel"));
        Assert.Equal("next", done.Focused());
    }

    [Fact]
    public void TapToStart_StartsOnADriveKey_AndTellsTheDeviceInUse()
    {
        using var host = PlaythroughOpen(1);

        var keys = GameRun.Script(host, "press f5\nframes 1\ndump").Single();
        Assert.Equal(Texts.Get(host, "start_keys"), keys.GetProperty("texts").GetProperty("tapTitle").GetString());
        var pad = GameRun.Script(host, "press pad_x\nframes 1\ndump").Single();
        Assert.False(pad.Shows("taptoStart"));   // any pad button starts

        // The pad press has already started the first game, so the mouse and accelerator checks
        // need a second one that is still waiting.
        using var other = PlaythroughOpen(1);
        var mouse = GameRun.Script(other, "move 300 200\nframes 1\ndump").Single();
        Assert.Equal(Texts.Get(other, "start_mouse"), mouse.GetProperty("texts").GetProperty("tapTitle").GetString());
        var up = GameRun.Script(other, "hold up 0.2\ndump").Single();
        Assert.False(up.Shows("taptoStart"));    // the accelerator starts too
    }

    private static GameHost PlaythroughOpen(int level) => Playthrough.PlaythroughRun.Open(level);
}
