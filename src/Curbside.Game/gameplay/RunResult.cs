using System.Globalization;
using Curbside.Game.Levels;

namespace Curbside.Game.Gameplay;

/// <summary>
/// How one run of a level ended, as the player saw it when the end panel came up: the clock, the health
/// (rounded as the HUD shows it) and the pick-ups.
/// </summary>
public readonly record struct RunResult(int Level, float TimeLimit, float TimeLeft, int Health, int Pickups, int PickupsNeeded, bool Finished)
{
    public float TimeUsed => Math.Max(0f, TimeLimit - TimeLeft);

    /// <summary>Time used in whole milliseconds, as records keep it.</summary>
    public int TimeUsedMs => (int)Math.Round(TimeUsed * 1000.0, MidpointRounding.AwayFromZero);

    /// <summary>Share of the limit still on the clock, 0..1.</summary>
    public float TimeLeftShare => TimeLimit > 0 ? Math.Clamp(TimeLeft / TimeLimit, 0f, 1f) : 0f;

    /// <summary>One star for finishing, a second and a third for the level's time and health thresholds; none for a run that did not finish.</summary>
    public int Stars(StarThreshold two, StarThreshold three)
    {
        if (!Finished) return 0;
        if (three.IsMetBy(TimeLeft, Health) && two.IsMetBy(TimeLeft, Health)) return 3;
        return two.IsMetBy(TimeLeft, Health) ? 2 : 1;
    }
}

/// <summary>How times read on the results card, the level select and the stats page: minutes, seconds and tenths ("1:05.3").</summary>
public static class TimeText
{
    public static string Format(float seconds) => OfTenths(Tenths(seconds));

    /// <summary>The tenths of a second <see cref="Format"/> shows for <paramref name="seconds"/>.</summary>
    public static long Tenths(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) seconds = 0;
        return (long)Math.Floor(seconds * 10.0 + 1e-6);
    }

    public static string OfTenths(long tenths) => string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");

    /// <summary>
    /// <see cref="Format"/>'s texts, each made once and kept for the run (the results card counts its times
    /// up through the tenths a level's limit spans).
    /// </summary>
    public sealed class Kept
    {
        private const int MaxKept = 8192;
        private readonly Dictionary<long, string> _made = [];

        public string Of(float seconds)
        {
            var tenths = Tenths(seconds);
            if (_made.TryGetValue(tenths, out var text)) return text;
            if (_made.Count >= MaxKept) _made.Clear();
            return _made[tenths] = OfTenths(tenths);
        }
    }

    public static string FromMs(int ms) => Format(ms / 1000f);

    /// <summary>Long totals: hours, minutes and seconds ("2:03:07"), or minutes and seconds under an hour.</summary>
    public static string Total(long ms)
    {
        var s = Math.Max(0, ms) / 1000;
        return s >= 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
