using System.Globalization;
using Curbside.Engine;

namespace Curbside.Game.Gameplay;

/// <summary>A level's records: the best time (ms, 0 = none yet), the best health and the most stars (0 = never finished).</summary>
public readonly record struct LevelRecord(int BestTimeMs, int BestHealth, int Stars)
{
    public bool Finished => Stars > 0;
}

/// <summary>What recording a finished run changed.</summary>
public readonly record struct RecordUpdate(LevelRecord Before, LevelRecord After)
{
    /// <summary>A new best time (the first finish of a level is one too).</summary>
    public bool NewBestTime => After.BestTimeMs > 0 && (Before.BestTimeMs <= 0 || After.BestTimeMs < Before.BestTimeMs);
}

/// <summary>
/// The player's records and lifetime totals, kept in the store under keys of their own beside the
/// progress keys (which they never touch). Per level: "best.time.N" (ms), "best.health.N" (percent),
/// "best.stars.N" (1..3). Totals: "stats.driven" (ms of play), "stats.passengers" (pick-ups made),
/// "stats.crashes" (hits taken). "ghost" switches the ghost car (1 on, the default; 0 off).
/// </summary>
public static class LevelRecords
{
    public const string Driven = "stats.driven";
    public const string Passengers = "stats.passengers";
    public const string Crashes = "stats.crashes";
    public const string Ghost = "ghost";

    public const int MaxStars = 3;

    private static readonly string[] s_time = Keys("best.time.");
    private static readonly string[] s_health = Keys("best.health.");
    private static readonly string[] s_stars = Keys("best.stars.");

    private static string[] Keys(string prefix)
    {
        var keys = new string[LevelTable.LastLevel + 1];
        for (var i = LevelTable.FirstLevel; i <= LevelTable.LastLevel; i++) keys[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    public static string BestTimeKey(int level) => s_time[Check(level)];
    public static string BestHealthKey(int level) => s_health[Check(level)];
    public static string StarsKey(int level) => s_stars[Check(level)];

    private static int Check(int level) =>
        level is >= LevelTable.FirstLevel and <= LevelTable.LastLevel ? level : throw new ArgumentOutOfRangeException(nameof(level), level, "levels are 1..20");

    /// <summary>A level's records; stored values out of range read as none.</summary>
    public static LevelRecord Read(Store store, int level)
    {
        if (level is < LevelTable.FirstLevel or > LevelTable.LastLevel) return default;
        var time = store.GetInt(s_time[level], 0);
        var health = store.GetInt(s_health[level], 0);
        var stars = store.GetInt(s_stars[level], 0);
        return new LevelRecord(time > 0 ? time : 0, Math.Clamp(health, 0, 100), Math.Clamp(stars, 0, MaxStars));
    }

    /// <summary>Keeps the better of the stored records and a finished run's; writes only what improved.</summary>
    public static RecordUpdate Record(Store store, RunResult run, int stars)
    {
        var before = Read(store, run.Level);
        if (!run.Finished || run.Level is < LevelTable.FirstLevel or > LevelTable.LastLevel) return new RecordUpdate(before, before);
        var ms = Math.Max(1, run.TimeUsedMs);
        var after = new LevelRecord(
            before.BestTimeMs <= 0 || ms < before.BestTimeMs ? ms : before.BestTimeMs,
            Math.Max(before.BestHealth, Math.Clamp(run.Health, 0, 100)),
            Math.Max(before.Stars, Math.Clamp(stars, 1, MaxStars)));
        if (after.BestTimeMs != before.BestTimeMs) store.SetInt(s_time[run.Level], after.BestTimeMs);
        if (after.BestHealth != before.BestHealth) store.SetInt(s_health[run.Level], after.BestHealth);
        if (after.Stars != before.Stars) store.SetInt(s_stars[run.Level], after.Stars);
        return new RecordUpdate(before, after);
    }

    /// <summary>Levels finished and stars earned over all twenty levels.</summary>
    public static (int Finished, int Stars) Totals(Store store)
    {
        int finished = 0, stars = 0;
        for (var level = LevelTable.FirstLevel; level <= LevelTable.LastLevel; level++)
        {
            var r = Read(store, level);
            if (r.Finished) finished++;
            stars += r.Stars;
        }
        return (finished, stars);
    }

    /// <summary>Adds a run's play to the lifetime totals (saturating, so a long career never wraps round).</summary>
    public static void AddPlay(Store store, int drivenMs, int pickups, int crashes)
    {
        Add(store, Driven, drivenMs);
        Add(store, Passengers, pickups);
        Add(store, Crashes, crashes);
    }

    private static void Add(Store store, string key, int amount)
    {
        if (amount <= 0) return;
        var sum = (long)Math.Max(0, store.GetInt(key, 0)) + amount;
        store.SetInt(key, (int)Math.Min(int.MaxValue, sum));
    }

    /// <summary>The ghost car's switch: on unless the player turned it off.</summary>
    public static bool GhostEnabled(Store store) => store.GetInt(Ghost, 1) != 0;
}
