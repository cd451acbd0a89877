/*
 * Checks the rules UserSettings keeps in memory: what its setters accept, how presets and custom
 * detail work together, when Changed is raised, and how the frame cap cycles. Each test starts
 * from a fresh object, so the defaults are the starting point, and no file is involved.
 */
using Curbside.Game.Settings;

namespace Curbside.Game.Tests.Settings;

public class UserSettingsTests
{
    [Fact]
    public void Setters_KeepValuesInRange_AndRefuseWhatHasNoMeaning()
    {
        var s = new UserSettings { MusicVolume = 140, EffectsVolume = -5, RenderScale = 10, FrameCap = 75 };
        s.Window = new WindowPlacement(200, 100, 0, 0);
        s.Quality = (GraphicsQuality)9;

        // Out-of-range numbers move to the nearest limit: 140 to 100, -5 to 0 and 10 to 50. A cap
        // of 75, a tiny window and an undefined quality are refused, which leaves the defaults.
        Assert.Equal((100, 0, 50, 60), (s.MusicVolume, s.EffectsVolume, s.RenderScale, s.FrameCap));
        Assert.Null(s.Window);
        Assert.Equal(GraphicsQuality.High, s.Quality);
    }

    [Fact]
    public void ChangingADetail_StartsFromThePreset_AndMakesItCustom_WhileAPresetStaysAPreset()
    {
        var s = new UserSettings { Quality = GraphicsQuality.Low };

        s.ChangeDetail(d => d with { Shadows = true });

        Assert.Equal(GraphicsQuality.Custom, s.Quality);
        Assert.Equal(GraphicsDetail.Low with { Shadows = true }, s.Detail);
        s.Quality = GraphicsQuality.High;
        Assert.Equal(GraphicsDetail.High, s.Detail);
        // The custom detail outlives the switch to High, so choosing Custom again brings back Low
        // with shadows.
        s.Quality = GraphicsQuality.Custom;
        Assert.Equal(GraphicsDetail.Low with { Shadows = true }, s.Detail);
    }

    [Fact]
    public void Changed_SaysWhichAreaChanged_OnlyWhenAValueDid()
    {
        var s = new UserSettings();
        var areas = new List<SettingsArea>();
        s.Changed += areas.Add;

        s.MusicVolume = 100;            // unchanged
        s.MusicVolume = 50;
        s.Fullscreen = true;
        s.RenderScale = 70;
        s.Window = new WindowPlacement(800, 600, 5, 5);

        Assert.Equal([SettingsArea.Audio, SettingsArea.Display, SettingsArea.Graphics, SettingsArea.Window], areas);
        // Five assignments give four events and version 4, because setting the music volume to its
        // default of 100 counts as no change.
        Assert.Equal(4, s.Version);
    }

    [Theory]
    [InlineData(30, 60)]
    [InlineData(144, 0)]
    [InlineData(0, 30)]
    [InlineData(75, 30)] // not a cap of the cycle: start again from the first
    public void NextFrameCap_CyclesThroughTheCaps(int current, int next) => Assert.Equal(next, UserSettings.NextFrameCap(current));
}
