/*
 * Runs the main menu in a live host and checks what its commands, keys and stored switches do. A
 * test builds a FrontendFixture, seeding the store through its callback when the menu must find
 * values at creation, and runs a frame before it acts. Commands then go through a button click or
 * straight to the handler, and the results are read back from visible objects, the store, the
 * music, the listener volume and the log. Scene changes are checked after a further frame.
 */
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Frontend;

public class MainMenuTests
{
    [Fact]
    public void FirstRun_SoundAndMusicOn_VolumeFull_MusicPlaying_ButtonsSchemeChosen_SettingsClosed()
    {
        using var f = new FrontendFixture();
        // A volume other than full, so the 1 expected below can only come from the menu's own
        // creation during the load that follows.
        f.Host.ListenerVolume = 0.25f;
        f.Host.LoadSceneNow(CurbsideGame.MainMenuScene);
        f.Frames(1);

        Assert.True(f.Shows("btnSoundOn"));
        Assert.False(f.Shows("btnSoundoff"));
        Assert.True(f.Shows("btnMusicOn"));
        Assert.False(f.Shows("btnMusicOff"));
        Assert.Equal(1f, f.Host.ListenerVolume);
        Assert.True(f.Gui.Music!.IsPlaying);
        // The chosen scheme is the one whose button cannot be pressed, so false in the first place
        // means that buttons is chosen.
        Assert.Equal([false, true, true], [f.Gui.ButtonsSchemeButton!.Interactable, f.Gui.WheelSchemeButton!.Interactable, f.Gui.TiltSchemeButton!.Interactable]);
        Assert.True(f.Shows("mainpanel"));
        Assert.False(f.Shows("settingpanel"));
        // Defaults are shown without being stored: a first run leaves the integer store empty.
        Assert.Empty(f.Store.Ints);
    }

    [Theory]
    // stored sound, stored music → sound-on shown, sound-off shown, music-on shown, music-off shown, music playing, volume
    [InlineData(0, 1, false, true, true, false, true, 1f)]
    [InlineData(1, 0, true, false, false, true, false, 0.25f)]
    [InlineData(0, 0, false, true, false, true, false, 0.25f)]
    // Values the menu never writes match no test: the switches keep their built state, music neither starts nor stops.
    [InlineData(2, 7, true, false, true, false, false, 0.25f)]
    public void Creation_AppliesStoredSoundAndMusic(int sound, int music, bool soundOn, bool soundOff, bool musicOn, bool musicOff, bool playing, float volume)
    {
        // Starting on the level select puts the values in the store before the menu exists, so the
        // later load is the creation under test.
        using var f = new FrontendFixture(CurbsideGame.LevelSelectScene, s =>
        {
            s.SetInt(StoredKeys.Sound, sound);
            s.SetInt(StoredKeys.Music, music);
        });
        // Coming back from a level that muted everything.
        f.Host.ListenerVolume = 0.25f;
        f.Host.LoadSceneNow(CurbsideGame.MainMenuScene);

        Assert.Equal([soundOn, soundOff, musicOn, musicOff], [f.Shows("btnSoundOn"), f.Shows("btnSoundoff"), f.Shows("btnMusicOn"), f.Shows("btnMusicOff")]);
        Assert.Equal(playing, f.Gui.Music!.IsPlaying);
        // Only a stored music value of 1 raises the volume: the row (0, 1) ends at 1 although the
        // sound is off, and the other rows keep 0.25.
        Assert.Equal(volume, f.Host.ListenerVolume);
    }

    [Theory]
    // command, key written, value, which of the pair then shows
    [InlineData("soundOn", "sound", 0, "btnSoundoff", "btnSoundOn")]
    [InlineData("musicOn", "music", 0, "btnMusicOff", "btnMusicOn")]
    public void SwitchOff_StoresZeroAndShowsTheOtherHalf(string command, string key, int value, string shown, string hidden)
    {
        using var f = new FrontendFixture();
        f.Frames(1);
        // Neither silent nor full, so a change in either direction would show.
        f.Host.ListenerVolume = 0.6f;

        // The command is named after the state being left: "soundOn" belongs to the switch shown
        // while sound is on, and sending it turns sound off.
        f.Click(command);

        // The fallback of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(value, f.Store.GetInt(key, -1));
        Assert.True(f.Shows(shown));
        Assert.False(f.Shows(hidden));
        // The listener volume is never lowered by the menu; the sound switch changes no audio at all.
        Assert.Equal(0.6f, f.Host.ListenerVolume);
        // The expected value depends on the row: music plays on after "soundOn" and stops after
        // "musicOn".
        Assert.Equal(command == "soundOn", f.Gui.Music!.IsPlaying);
    }

    [Fact]
    public void SwitchingBackOn_StoresOne_MusicRestartsAtFullVolume()
    {
        using var f = new FrontendFixture(store: s =>
        {
            s.SetInt(StoredKeys.Sound, 0);
            s.SetInt(StoredKeys.Music, 0);
        });
        // With both switches stored as 0 the menu leaves the volume alone, so the full volume at
        // the end must come from the clicks.
        f.Host.ListenerVolume = 0f;
        f.Frames(1);

        f.Click("soundOff");
        f.Click("musicOff");

        Assert.Equal(1, f.Store.GetInt(StoredKeys.Sound, -1));
        Assert.Equal(1, f.Store.GetInt(StoredKeys.Music, -1));
        Assert.True(f.Shows("btnSoundOn") && f.Shows("btnMusicOn"));
        Assert.False(f.Shows("btnSoundoff") || f.Shows("btnMusicOff"));
        Assert.True(f.Gui.Music!.IsPlaying);
        Assert.Equal(1f, f.Host.ListenerVolume);
    }

    /// <summary>
    /// Commands are matched exactly: a capital letter, a trailing space, an empty string or null
    /// must leave scene, store, panels and log as they were.
    /// </summary>
    [Theory]
    [InlineData("Play")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("SETTING")]
    [InlineData("savesettings ")]
    public void UnlistedCommand_DoesNothing(string? command)
    {
        using var f = new FrontendFixture();
        f.Frames(1);
        // Counted after the first frame, so writes made while the menu starts do not disturb the
        // comparison.
        var writes = f.Store.WriteCount;

        f.Gui.OnMyClick(command);
        // A scene change would show only after a frame, so one runs before the scene index is
        // checked.
        f.Frames(1);

        Assert.Equal(CurbsideGame.MainMenuScene, f.Host.CurrentSceneIndex);
        Assert.Equal(writes, f.Store.WriteCount);
        Assert.True(f.Shows("mainpanel"));
        Assert.False(f.Shows("settingpanel"));
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.Contains("ShowVideoAd", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_LoadsTheLevelSelect_FromEitherView(bool fromSettings)
    {
        using var f = new FrontendFixture();
        f.Frames(1);
        if (fromSettings) f.Click("setting");

        // Sent to the handler instead of a button, so the same step serves both views whichever
        // panel is showing.
        f.Gui.OnMyClick("play");
        f.Frames(1);

        Assert.Equal(CurbsideGame.LevelSelectScene, f.Host.CurrentSceneIndex);
    }

    [Fact]
    public void SettingsOpenAndSave_SwapPanels_SaveAsksForAVideoEvenWhenAlreadyClosed()
    {
        using var f = new FrontendFixture();
        f.Frames(1);

        f.Click("setting");
        Assert.False(f.Shows("mainpanel"));
        Assert.True(f.Shows("settingpanel"));
        var writes = f.Store.WriteCount;
        f.Click("savesettings");
        Assert.True(f.Shows("mainpanel"));
        Assert.False(f.Shows("settingpanel"));
        // Saving only swaps the panels here; no write happens between opening the settings and
        // closing them.
        Assert.Equal(writes, f.Store.WriteCount);

        // The settings are already closed, so this second save changes no panel but still logs a
        // video request, which makes two in all.
        f.Gui.OnMyClick("savesettings");
        Assert.True(f.Shows("mainpanel"));
        Assert.Equal(2, f.Host.Log.Lines.Count(l => l.Contains("ShowVideoAd", StringComparison.Ordinal)));
    }

    [Fact]
    public void MoreGames_OpensTheStorePageFromTheSettings()
    {
        using var f = new FrontendFixture();
        f.Frames(1);

        f.Click("moregames");

        // Comparing with a one-element list also proves that the click opened the page exactly
        // once.
        Assert.Equal([f.Context.Settings.StorePageUrl], f.Opened);
        Assert.StartsWith("https://", f.Opened[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Keys_EscapeAsksToQuit_EscapeClosesTheSettings_EnterPlays()
    {
        using var f = new FrontendFixture();
        f.Frames(1);

        f.Press(Key.Escape);
        Assert.True(f.Shows("quitPanel"));
        f.Press(Key.Escape);
        Assert.False(f.Shows("quitPanel"));
        // Escape only opens and closes the question; neither press may quit the game by itself.
        Assert.False(f.Host.QuitRequested);

        f.Click("setting");
        f.Frames(1);
        // The focus starts on the first scheme that can be chosen (the chosen one cannot be pressed): the wheel.
        Assert.Equal("steeringcontrol", f.Host.Ui.Focused?.SceneObject.Name);
        // In the settings Enter presses the focused button, so it stores 2 for the wheel scheme
        // and stays in the menu. Once the settings are closed, the same key plays.
        f.Press(Key.Enter);
        Assert.Equal(CurbsideGame.MainMenuScene, f.Host.CurrentSceneIndex);
        Assert.Equal(2, f.Store.GetInt(Curbside.Game.Gameplay.StoredKeys.Check, 0));
        f.Press(Key.Escape);
        Assert.True(f.Shows("mainpanel"));
        Assert.False(f.Shows("settingpanel"));
        Assert.False(f.Shows("quitPanel"));

        f.Press(Key.Enter);
        Assert.Equal(CurbsideGame.LevelSelectScene, f.Host.CurrentSceneIndex);
    }
}
