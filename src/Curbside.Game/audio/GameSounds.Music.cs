using Curbside.Engine.Audio.Synth;

namespace Curbside.Game.Audio;

// Front-end music, heard for minutes at a time on the menus: calm, loop-seamless, and different enough
// from each other that moving between the two screens is noticed.
public static partial class GameSounds
{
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
