/*
 * Checks how a source's own volume combines with its channel's volume in the mix, and how the mix
 * clamps what it is set to and counts its changes.
 */
namespace Curbside.Engine.Tests.Audio;

public class AudioMixTests
{
    [Fact]
    public void OutputVolume_IsTheSourcesOwnTimesItsChannel_AndTheOwnVolumeStaysAsSet()
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        host.RegisterScene(0, "s", _ => []);
        host.LoadSceneNow(0);
        var music = host.Scene.CreateObject("music").Add<AudioSource>();
        music.Channel = AudioChannel.Music;
        music.Volume = 0.7f;
        var click = host.Scene.CreateObject("click").Add<AudioSource>();
        click.Volume = 0.8f;

        host.Mix.Music = 0.5f;
        host.Mix.Effects = 0.25f;

        // Music gives 0.7 × 0.5 = 0.35. The click is given no channel, so its 0.8 × 0.25 = 0.2
        // also shows that a source starts on the effects channel.
        Assert.Equal((0.35f, 0.7f), (music.OutputVolume, music.Volume));
        Assert.Equal(0.2f, click.OutputVolume, 5);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void Mix_KeepsItsVolumesInRange(float set, float kept)
    {
        // Starting from 0.3 shows that NaN becomes full volume rather than being ignored.
        var mix = new AudioMix { Effects = 0.3f };

        mix.Effects = set;

        Assert.Equal(kept, mix.Effects);
    }

    [Fact]
    public void Mix_Version_CountsOnlyRealChanges()
    {
        var mix = new AudioMix();

        mix.Music = 1f;
        mix.Music = 0.5f;
        mix.Effects = 0.5f;
        mix.Effects = 0.5f;

        Assert.Equal(2, mix.Version);
    }
}
