using Curbside.Engine;
using Curbside.Game.Audio;

namespace Curbside.Game.Tests.Audio;

/// <summary>
/// The music loops are the costliest thing the game makes at start: they are made only for a sound
/// device, on a worker thread, and never on a machine without one, while the game keeps the same
/// playing state either way.
/// </summary>
public class LazyMusicTests
{
    /// <summary>A sound device that plays nothing: the silent backend's state, but a device that is there.</summary>
    private sealed class DeviceThere : IAudioBackend
    {
        private readonly SilentAudioBackend _state = new();
        public List<AudioClip> Played { get; } = [];
        public float MasterVolume { get => _state.MasterVolume; set => _state.MasterVolume = value; }
        public bool IsDeviceReady => true;

        public void Play(AudioSource source)
        {
            if (source.Clip is { } clip) Played.Add(clip);
            _state.Play(source);
        }

        public void Stop(AudioSource source) => _state.Stop(source);
        public bool IsPlaying(AudioSource source) => _state.IsPlaying(source);
        public void Refresh(AudioSource source) { }
        public void Update(float unscaledDelta) => _state.Update(unscaledDelta);
        public void Dispose() => _state.Dispose();
    }

    private static GameHost Menu(IAudioBackend? audio)
    {
        var host = new GameHost(new GameHostOptions { LogToStandardError = false, Audio = audio });
        CurbsideGame.Setup(host, new LaunchOptions { ContentDirectory = AppContext.BaseDirectory });
        for (var i = 0; i < 30; i++) host.RunFrame();
        return host;
    }

    [Fact]
    public void Without_a_sound_device_the_menus_play_their_music_without_ever_making_it()
    {
        using var host = Menu(audio: null);
        var menu = GameContext.Of(host).Clip("music_menu");
        var music = host.Scene.FindByName("bgMusic")!.Get<AudioSource>()!;
        Assert.Same(menu, music.Clip);
        Assert.True(music.IsPlaying);
        Assert.InRange(menu.Length, 16f, 24f);

        host.LoadSceneNow(CurbsideGame.LevelSelectScene);
        for (var i = 0; i < 30; i++) host.RunFrame();
        var levels = GameContext.Of(host).Clip("music_levels");
        Assert.True(host.Scene.FindByName("bgMusic")!.Get<AudioSource>()!.IsPlaying);

        Assert.Equal(0, menu.RenderCount);
        Assert.Equal(0, levels.RenderCount);
        Assert.False(menu.IsRendered);
    }

    [Fact]
    public void With_a_sound_device_the_menu_music_is_made_once_and_is_the_same_loop()
    {
        var device = new DeviceThere();
        using var host = Menu(device);
        var menu = GameContext.Of(host).Clip("music_menu");
        Assert.Contains(menu, device.Played);

        // Started on a worker when the menu asked for it; the samples are the synthesiser's loop.
        var samples = menu.Samples;
        Assert.Equal(GameSounds.MusicSampleCount("music_menu"), samples.Length);
        Assert.Equal(GameSounds.MenuMusic(), samples);
        Assert.Same(samples, menu.Samples);
        Assert.Equal(1, menu.RenderCount);
        Assert.Same(menu, GameContext.Of(host).Clip("music_menu"));
    }
}
