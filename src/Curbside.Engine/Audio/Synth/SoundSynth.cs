using System.Collections.ObjectModel;

namespace Curbside.Engine.Audio.Synth;

/// <summary>
/// Makes every sound the game plays, in code, at start-up: there are no recorded files to ship or load.
/// Each clip is mono, within -1..1 with headroom, the same on every run, and the loops close without a click
/// so the backend can repeat them for as long as it likes.
/// </summary>
public static partial class SoundSynth
{
    public const int DefaultRate = 22050;

    private const int MinRate = 8000;
    private const int MaxRate = 192000;

    /// <summary>The names <see cref="Make"/> knows, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } = new ReadOnlyCollection<string>(
    [
        "engine", "squeal", "crash", "explosion", "chime", "click", "spikes", "music_menu", "music_levels",
    ]);

    /// <summary>Makes a clip by its name in <see cref="Names"/>.</summary>
    public static float[] Make(string name, int rate = DefaultRate) => name switch
    {
        "engine" => EngineLoop(rate),
        "squeal" => TyreSqueal(rate),
        "crash" => Crash(rate),
        "explosion" => Explosion(rate),
        "chime" => Chime(rate),
        "click" => Click(rate),
        "spikes" => Spikes(rate),
        "music_menu" => MenuMusic(rate),
        "music_levels" => LevelSelectMusic(rate),
        _ => throw new ArgumentException(
            $"No sound is called '{name}'. Known: {string.Join(", ", Names)}.", nameof(name)),
    };

    private static void CheckRate(int rate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rate, MinRate);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(rate, MaxRate);
    }
}
