/*
 * Plays scripts of raw mouse presses against a fresh game to tell a double click from two separate
 * clicks. Taps builds the script from a button's position, and the tests then look at the current
 * scene, the stored keys and the open panels to see whether the second press did anything. The
 * same script is run with gaps of 0.05 and 0.5 seconds, which must give opposite results. The last
 * test uses the script's own click and select commands, which must still work right after a panel
 * opens.
 */
using System.Globalization;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Controls;

/// <summary>A screen or panel that a click has just opened ignores the rest of a double click.</summary>
public class ClickIsAClickTests
{
    /// <summary>Two clicks of the mouse on the button, as fast as a player double-clicks (raw presses: a script's tap would wait).</summary>
    private static string Taps(UiButton button, double secondsBetween)
    {
        // The invariant culture keeps a decimal point in the coordinates and in the seconds below,
        // whatever the machine's language.
        var at = string.Create(CultureInfo.InvariantCulture, $"{button.Rect.Center.X} {button.Rect.Center.Y}");
        // The mouse isn't moved between the presses, so the second lands at the same spot on
        // whatever the first one opened. The two frames at the end let its effect show before the
        // test looks.
        return string.Create(CultureInfo.InvariantCulture, $"move {at}\npress mouse_left\nseconds {secondsBetween}\npress mouse_left\nframes 2");
    }

    [Fact]
    public void DoubleClickOnPlay_StaysOnTheLevelSelect()
    {
        using var host = GameRun.Fresh();
        host.Store.SetInt(StoredKeys.LevelPassed, 21);   // every level open, so the second click would land on one
        GameRun.Script(host, "frames 2");
        var play = host.Ui.FindButton(host.Scene, "play")!;

        GameRun.Script(host, Taps(play, 0.05));

        Assert.Equal(CurbsideGame.LevelSelectScene, host.CurrentSceneIndex);
        // CurrentLevel is missing from the store until a level is picked, so its absence shows
        // that the second press chose none.
        Assert.False(host.Store.HasKey(StoredKeys.CurrentLevel));
        // Passes both when the panel doesn't exist and when it exists but is inactive.
        Assert.True(host.Scene.FindByName("loadingPanel") is not { IsActiveInTree: true }, "the level is loading");
    }

    [Fact]
    public void TwoDeliberateClicks_GoOnToTheLevelUnderTheSecond()
    {
        using var host = GameRun.Fresh();
        host.Store.SetInt(StoredKeys.LevelPassed, 21);
        GameRun.Script(host, "frames 2");
        var play = host.Ui.FindButton(host.Scene, "play")!;

        // Only the gap differs from the test above, so the key can appear only because the second
        // press was accepted.
        GameRun.Script(host, Taps(play, 0.5));

        Assert.True(host.Store.HasKey(StoredKeys.CurrentLevel), "the second click, half a second later, is the player's");
    }

    [Fact]
    public void DoubleClickOnSettings_LeavesTheSettingsOpen()
    {
        using var host = GameRun.Fresh();
        GameRun.Script(host, "frames 2");
        var settings = host.Ui.FindButton(host.Scene, "setting")!;

        GameRun.Script(host, Taps(settings, 0.05));

        Assert.True(host.Scene.FindByName("settingpanel") is { IsActiveInTree: true }, "the settings closed again");
        // Searches the ad log from its start, so a video shown by the second press would be found
        // even if the settings stayed open.
        Assert.DoesNotContain(host.Scene.FindByType<AdNetwork.AdService>()!.Events.EventsSince(0), e => e.Contains("video", StringComparison.Ordinal) && e.Contains("shown", StringComparison.Ordinal));
    }

    [Fact]
    public void Script_ClicksAndPicksRightAfterAScreenOpens_WaitingOutTheDoubleClickTime()
    {
        using var host = GameRun.Fresh();

        // No waits are written between the commands. If the pick were ignored as part of a double
        // click, the dropdown wouldn't read 5, and if the save were, the panel would still be
        // open.
        var dump = GameRun.Script(host, "frames 2\nclick setting\nselect dropdown 5\nclick savesettings\nframes 1\ndump").Single();

        Assert.Equal(5, dump.GetProperty("dropdown").GetProperty("value").GetInt32());
        Assert.False(host.Scene.FindByName("settingpanel") is { IsActiveInTree: true });
    }
}
