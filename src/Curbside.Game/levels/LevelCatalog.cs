using System.Globalization;
using System.Security.Cryptography;
using Curbside.Engine;

namespace Curbside.Game.Levels;

/// <summary>
/// What the menus show of each shipped level without building it: its name and its star thresholds,
/// read from the level files once per run; and a level file's fingerprint, by which a recorded run
/// knows whether it still belongs to the level. A file that cannot be read shows as "Level N" here
/// without a word: the gameplay's loader names its fault when the level is played.
/// </summary>
public sealed class LevelCatalog(string contentDirectory, IFileSystem files)
{
    private readonly Dictionary<int, Entry> _entries = [];

    public readonly record struct Entry(int Level, string Name, int TimeLimit, StarThreshold TwoStars, StarThreshold ThreeStars, bool Loaded);

    public string PathOf(int level) =>
        Path.Combine(contentDirectory, "levels", "level" + level.ToString("00", CultureInfo.InvariantCulture) + ".txt");

    /// <summary>The level's header; a file that cannot be read gives a placeholder name.</summary>
    public Entry this[int level]
    {
        get
        {
            if (_entries.TryGetValue(level, out var e)) return e;
            try
            {
                var layout = LevelFile.Load(PathOf(level), files);
                e = new Entry(level, layout.Name, layout.TimeLimit, layout.TwoStars, layout.ThreeStars, true);
            }
            catch (LevelFormatException)
            {
                e = new Entry(level, "Level " + level.ToString(CultureInfo.InvariantCulture), 0, default, default, false);
            }
            _entries[level] = e;
            return e;
        }
    }

    /// <summary>SHA-256 of the level file's bytes in hex, or null when it is no level file that can be read (the loader says why).</summary>
    public string? Fingerprint(int level)
    {
        var read = TextFile.Read(files, PathOf(level), LevelFile.MaxFileBytes);
        return read is { IsOk: true, Bytes: { } bytes } ? Convert.ToHexStringLower(SHA256.HashData(bytes)) : null;
    }
}
