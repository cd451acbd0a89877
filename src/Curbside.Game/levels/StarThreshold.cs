using System.Globalization;

namespace Curbside.Game.Levels;

/// <summary>
/// What a finished run needs for a star beyond the first: at least this many whole seconds left on the
/// clock and at least this much health (percent, as the HUD shows it). Written in a level file as
/// <c>stars2: time 55, health 25</c>.
/// </summary>
public readonly record struct StarThreshold(int TimeLeft, int Health)
{
    /// <summary>Two stars when a level file names none: a fifth of the limit left, a quarter of the health.</summary>
    public static StarThreshold DefaultTwo(int limit) => new(limit / 5, 25);

    /// <summary>Three stars when a level file names none: two fifths of the limit left, three quarters of the health.</summary>
    public static StarThreshold DefaultThree(int limit) => new(limit * 2 / 5, 75);

    public bool IsMetBy(float timeLeft, int health) => timeLeft >= TimeLeft && health >= Health;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"time {TimeLeft}, health {Health}");

    /// <summary>Reads "time N, health M" (either order, each once); N whole seconds 0..3600, M a whole percent 0..100.</summary>
    public static bool TryParse(string text, out StarThreshold threshold)
    {
        threshold = default;
        int? time = null, health = null;
        foreach (var part in text.Split(','))
        {
            var words = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length != 2 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return false;
            switch (words[0].ToLowerInvariant())
            {
                case "time" when time is null && n <= 3600: time = n; break;
                case "health" when health is null && n <= 100: health = n; break;
                default: return false;
            }
        }
        if (time is not int t || health is not int h) return false;
        threshold = new StarThreshold(t, h);
        return true;
    }

    public static string Expected(string key, string value) =>
        $"'{key}' must be 'time N, health M' (N whole seconds left, M whole percent of health from 0 to 100), not '{(value.Length <= 80 ? value : value[..80] + "...")}'";
}
