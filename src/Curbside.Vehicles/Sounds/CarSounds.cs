using System.Collections.ObjectModel;
using Curbside.Engine.Audio.Synth;

namespace Curbside.Vehicles;

/// <summary>
/// The car's sounds, made in code: the engine and tyre loops (exactly periodic, so they repeat without a
/// click at any pitch) and the crash.
/// </summary>
public static partial class CarSounds
{
    /// <summary>The names <see cref="Make"/> knows, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } = new ReadOnlyCollection<string>(["engine", "squeal", "crash"]);

    /// <summary>Makes a clip by its name in <see cref="Names"/>.</summary>
    public static float[] Make(string name, int rate = Dsp.DefaultRate) => name switch
    {
        "engine" => EngineLoop(rate),
        "squeal" => TyreSqueal(rate),
        "crash" => Crash(rate),
        _ => throw new ArgumentException(
            $"No car sound is called '{name}'. Known: {string.Join(", ", Names)}.", nameof(name)),
    };
}
