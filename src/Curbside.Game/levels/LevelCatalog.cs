using System.Globalization;
using System.Security.Cryptography;

namespace Curbside.Game.Levels;

/// <summary>
/// What the menus show of each shipped level without building it: its name and its star thresholds,
/// read from the level files once per run; and a level file's fingerprint, by which a recorded run
/// knows whether it still belongs to the level.
/// </summary>
public sealed class LevelCatalog(string contentDirectory, Action<string>? log = null)
{
    private readonly Dictionary<int, Entry> _entries = [];

    public readonly record struct Entry(int Level, string Name, int TimeLimit, StarThreshold TwoStars, StarThreshold ThreeStars, bool Loaded);

    public string PathOf(int level) =>
        Path.Combine(contentDirectory, "levels", "level" + level.ToString("00", CultureInfo.InvariantCulture) + ".txt");

    /// <summary>The level's header; a file that cannot be read gives a placeholder name (and one log line).</summary>
    public Entry this[int level]
    {
        get
        {
            if (_entries.TryGetValue(level, out var e)) return e;
            try
            {
                var layout = LevelFile.Load(PathOf(level));
                e = new Entry(level, layout.Name, layout.TimeLimit, layout.TwoStars, layout.ThreeStars, true);
            }
            catch (LevelFormatException ex)
            {
                log?.Invoke($"level {level} cannot be read for the menus: {ex.Message}");
                e = new Entry(level, "Level " + level.ToString(CultureInfo.InvariantCulture), 0, default, default, false);
            }
            _entries[level] = e;
            return e;
        }
    }

    /// <summary>SHA-256 of the level file's bytes in hex, or null when it cannot be read.</summary>
    public string? Fingerprint(int level)
    {
        try
        {
            return Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(PathOf(level))));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
