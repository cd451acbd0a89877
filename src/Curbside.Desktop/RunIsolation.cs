using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.Scripting;

namespace Curbside.Desktop;

/// <summary>
/// Keeps runs that are not the player's own play away from the player's progress. A replay, the demo
/// and the gallery run on an in-memory copy of the store: they start from what the player has, and
/// whatever they change (a replay's recorded settings, the levels the demo plays) is gone when they end.
/// </summary>
internal static class RunIsolation
{
    /// <summary>True for the player's own play, the only run whose changes are saved.</summary>
    public static bool IsPlayersRun(LaunchArguments args) => args.ReplayFile is null && !args.Demo && args.GalleryDirectory is null;

    /// <summary>What a recorded run's header asks for: the level it opens and the stored values it starts from.</summary>
    public sealed record ReplayStart(int? Level, IReadOnlyList<KeyValuePair<string, int>> Stored);

    /// <summary>
    /// Checks a recorded run's header before anything opens: the level must be one of the game's, the
    /// seed a whole number, and a stored value a 32-bit integer. A bad value names the file and line.
    /// </summary>
    public static ReplayStart? ReadHeader(Replay replay, out string? error)
    {
        ArgumentNullException.ThrowIfNull(replay);
        error = null;
        int? level = null;
        var stored = new List<KeyValuePair<string, int>>();
        foreach (var (key, value) in replay.Info)
        {
            var where = $"{replay.File}:{replay.InfoLines.GetValueOrDefault(key).ToString(CultureInfo.InvariantCulture)}";
            if (key == "level")
            {
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > LaunchArguments.LevelCount)
                {
                    error = $"{where}: the level must be a whole number from 1 to {LaunchArguments.LevelCount}, not {InputText.Quote(value)}";
                    return null;
                }
                level = n;
            }
            else if (key == "seed")
            {
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                {
                    error = $"{where}: the seed must be a whole number from 0 to {int.MaxValue}, not {InputText.Quote(value)}";
                    return null;
                }
            }
            else if (key.StartsWith("store.", StringComparison.Ordinal))
            {
                if (key.Length == "store.".Length || !int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                {
                    error = $"{where}: a stored value must be a 32-bit whole number, not {InputText.Quote(value)}";
                    return null;
                }
                stored.Add(new(key["store.".Length..], v));
            }
        }
        return new ReplayStart(level, stored);
    }

    /// <summary>Sets the header's stored values, on the run's copy of the store only.</summary>
    public static void Apply(ReplayStart start, Store store)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(store);
        if (!store.IsCopy) throw new InvalidOperationException("a recorded run's values go to a copy of the store, never to the player's");
        foreach (var (key, value) in start.Stored) store.SetInt(key, value);
    }
}
