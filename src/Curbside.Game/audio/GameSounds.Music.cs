using Curbside.Engine.Audio.Synth;

namespace Curbside.Game.Audio;

// Front-end music, heard for minutes at a time on the menus: calm, loop-seamless, and different enough
// from each other that moving between the two screens is noticed.
public static partial class GameSounds
{
    /// <summary>The two music loops' names: long to make, so they are made only when a sound device plays them.</summary>
    public static bool IsMusic(string name) => name is "music_menu" or "music_levels";

    /// <summary>The length in samples of a music loop of <see cref="IsMusic"/>, without making it.</summary>
    public static int MusicSampleCount(string name, int rate = Dsp.DefaultRate)
    {
        Dsp.CheckRate(rate);
        return name switch
        {
            "music_menu" => SongRenderer.SampleCount(Songs.Menu(), rate),
            "music_levels" => SongRenderer.SampleCount(Songs.LevelSelect(), rate),
            _ => throw new ArgumentException($"'{name}' is not one of the music loops.", nameof(name)),
        };
    }

    /// <summary>The title-screen loop, about 21 s.</summary>
    public static float[] MenuMusic(int rate = Dsp.DefaultRate)
    {
        Dsp.CheckRate(rate);
        return SongRenderer.Render(Songs.Menu(), rate);
    }

    /// <summary>The level-select loop, about 18.5 s.</summary>
    public static float[] LevelSelectMusic(int rate = Dsp.DefaultRate)
    {
        Dsp.CheckRate(rate);
        return SongRenderer.Render(Songs.LevelSelect(), rate);
    }
}
