/*
 * Each test gets its own host, settings and script runner, opens the page with clicks and compares
 * three views of the same change: the JSON dump, the UserSettings object and the scene's elements.
 * Run appends a "dump" to the script and returns the state it prints. The host lives on between
 * Run calls, so each script starts on whatever panel the last one left open.
 */
using System.Text.Json;
using Curbside.Engine;
using Curbside.Engine.Scripting;
using Curbside.Game.Settings;

namespace Curbside.Game.Tests.Settings;

/// <summary>The page in the real main menu, driven by scripts through the player's input path.</summary>
public sealed class DisplaySoundPageTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { LogToStandardError = false });
    /// <summary>
    /// The same object is handed to the game, so tests can read what the page wrote and change a
    /// setting behind the page's back.
    /// </summary>
    private readonly UserSettings _settings = new();
    private readonly ScriptRunner _runner;
    private readonly StringWriter _output = new();

    public DisplaySoundPageTests()
    {
        CurbsideGame.Setup(_host, new LaunchOptions { ContentDirectory = AppContext.BaseDirectory, Settings = _settings, Version = "1.2.3" });
        // The runner advances the game only through this callback, one RunFrame at a time.
        // ConfigureScript must follow before any script runs, as it sets the runner up for this
        // game.
        _runner = new ScriptRunner(_host, () => _host.RunFrame(), _output);
        CurbsideGame.ConfigureScript(_runner);
    }

    public void Dispose()
    {
        _host.Dispose();
        _output.Dispose();
    }

    private JsonElement Run(string script)
    {
        _runner.Run(ScriptParser.Parse(script + "\ndump\n"));
        var lines = _output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The writer keeps the output of earlier runs too, so only the last line belongs to this
        // one. This relies on a dump being a single line of JSON and on "dump" being the script's
        // final command.
        return JsonDocument.Parse(lines[^1]).RootElement;
    }

    private static string[] Visible(JsonElement dump) => dump.GetProperty("visible").EnumerateArray().Select(e => e.GetString()!).ToArray();

    [Fact]
    public void MusicVolume_FromAScript_ChangesTheMusicSourcesVolumeInTheDump()
    {
        var before = Run("frames 2");
        Assert.Equal(0.7, before.GetProperty("audio").GetProperty("music").GetProperty("volume").GetDouble(), 3);

        var after = Run("click setting\nclick displaysound\nclick musicVolumeDown\nclick musicVolumeDown\nclick musicVolumeDown");

        var audio = after.GetProperty("audio");
        Assert.Equal(0.7, audio.GetProperty("music").GetProperty("sourceVolume").GetDouble(), 3);
        // The volume heard is the source's own 0.7 times the player's setting. Three steps of 10
        // take the setting from 100 to 70, so 0.7 x 0.7 = 0.49, while sourceVolume stays at 0.7.
        Assert.Equal(0.7 * 0.7, audio.GetProperty("music").GetProperty("volume").GetDouble(), 3);
        Assert.Equal(0.7, audio.GetProperty("musicVolume").GetDouble(), 3);
        Assert.Equal(70, after.GetProperty("settings").GetProperty("musicVolume").GetInt32());
        Assert.Equal("70 %", after.GetProperty("texts").GetProperty("musicVolumeValue").GetString());
    }

    [Fact]
    public void Slider_TakesThePointer_AndTheMusicSwitchStillMutes()
    {
        Run("frames 2\nclick setting\nclick displaysound");
        var slider = _host.Scene.FindByName("effectsVolumeSlider")!.Get<UiSlider>()!;
        var r = slider.Rect;

        // A quarter of the way along the slider must give 25. Invariant formatting keeps the
        // decimal point, which a culture with decimal commas would change in the script text.
        Run(FormattableString.Invariant($"tap {r.X + r.Width * 0.25f} {r.Y + r.Height / 2}"));
        Assert.Equal(25, _settings.EffectsVolume);
        Assert.Equal(0.25f, _host.Mix.Effects, 3);

        // The page and the settings have to be closed first, since the music switch is clicked
        // after them.
        var muted = Run("click displayback\nclick savesettings\nclick musicOn");
        var music = muted.GetProperty("audio").GetProperty("music");
        Assert.False(music.GetProperty("playing").GetBoolean());
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, _host.Store.GetInt(Curbside.Game.Gameplay.StoredKeys.Music, -1));
    }

    [Fact]
    public void Quality_FromTheDropdown_ThenADetail_MakesItCustom()
    {
        var dump = Run("frames 2\nclick setting\nclick displaysound\nselect qualityDropdown 0");
        Assert.Equal("low", dump.GetProperty("settings").GetProperty("quality").GetString());

        dump = Run("click shadows\nclick drawdistance");

        Assert.Equal(GraphicsQuality.Custom, _settings.Quality);
        // Starts from the Low preset and changes only the two details clicked, so the rest must
        // still equal Low.
        Assert.Equal(GraphicsDetail.Low with { Shadows = true, DrawDistance = DrawDistance.Medium }, _settings.Detail);
        Assert.Equal("On", dump.GetProperty("texts").GetProperty("btnShadowsState").GetString());
        // Entry 0 was Low; entry 3 is Custom, and the dropdown must move there by itself when a
        // detail leaves the preset.
        Assert.Equal(3, _host.Scene.FindByName("qualityDropdown")!.Get<UiDropdown>()!.Value);
    }

    [Fact]
    public void Switches_StepAndCycle_AndTheirStatesFollowChangesFromElsewhere()
    {
        var dump = Run("frames 2\nclick setting\nclick displaysound\nclick framecap\nclick vsync\nclick renderScaleDown");
        // One click each: the cap lands on 120, vertical sync goes off and the render scale drops
        // to 90.
        Assert.Equal((120, false, 90), (_settings.FrameCap, _settings.VSync, _settings.RenderScale));
        Assert.Equal("120", dump.GetProperty("texts").GetProperty("btnFrameCapState").GetString());

        // F11 changes the setting without the page: the page shows it all the same.
        _settings.Fullscreen = true;
        // A single frame is enough for the open page to pick up the new value, with no click on
        // it.
        dump = Run("frames 1");
        Assert.Equal("On", dump.GetProperty("texts").GetProperty("btnFullscreenState").GetString());
    }

    [Fact]
    public void Page_StartsClosed_OpensOverTheSettings_AndBackOrEscapeReturns()
    {
        var dump = Run("frames 2");
        Assert.Equal("v1.2.3", dump.GetProperty("texts").GetProperty("versionText").GetString());
        dump = Run("click setting");
        Assert.DoesNotContain("displaySoundPanel", Visible(dump));

        dump = Run("click displaysound");
        Assert.Contains("displaySoundPanel", Visible(dump));
        Assert.DoesNotContain("savesettings", Visible(dump)); // the card under it is hidden, so Escape cannot reach save

        dump = Run("press escape");
        Assert.DoesNotContain("displaySoundPanel", Visible(dump));
        Assert.Contains("savesettings", Visible(dump));
        Assert.Contains("settingpanel", Visible(dump));

        // Back closes only the page; leaving the settings for the main panel takes the save click
        // as well.
        dump = Run("click displaysound\nclick displayback\nclick savesettings");
        Assert.Contains("mainpanel", Visible(dump));
    }
}
