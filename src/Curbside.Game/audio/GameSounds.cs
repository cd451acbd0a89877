using System.Collections.ObjectModel;
using Curbside.Engine.Audio.Synth;

namespace Curbside.Game.Audio;

/// <summary>
/// The game's own clips, made in code at start-up: there are no recorded files to ship or load. Each clip
/// is mono, within -1..1 with headroom, the same on every run, and the music loops close without a click
/// so the backend can repeat them for as long as it likes. The car's sounds are the vehicle package's
/// (<see cref="Vehicles.CarSounds"/>).
/// </summary>
public static partial class GameSounds
{
    /// <summary>The names <see cref="Make"/> knows, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } = new ReadOnlyCollection<string>(
    [
        "explosion", "chime", "click", "music_menu", "music_levels", "tick", "wreck", "knock",
    ]);

    /// <summary>Makes a clip by its name in <see cref="Names"/>.</summary>
    public static float[] Make(string name, int rate = Dsp.DefaultRate) => name switch
    {
        "explosion" => Explosion(rate),
        "chime" => Chime(rate),
        "click" => Click(rate),
        "music_menu" => MenuMusic(rate),
        "music_levels" => LevelSelectMusic(rate),
        "tick" => Tick(rate),
        "wreck" => Wreck(rate),
        "knock" => Knock(rate),
        _ => throw new ArgumentException(
            $"No sound is called '{name}'. Known: {string.Join(", ", Names)}.", nameof(name)),
    };
}
