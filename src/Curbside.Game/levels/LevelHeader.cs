namespace Curbside.Game.Levels;

/// <summary>The header fields of a level file while it is being read; the line of each is kept for error messages.</summary>
internal sealed class LevelHeader
{
    public string Source = "";
    public int Level;
    public string Name = "";
    public string District = "";
    public LevelPalette Palette;
    public BuildingStyle Style;
    public TimeOfDay TimeOfDay = TimeOfDay.Day;
    public Weather Weather;
    public int Pickups;
    public int TimeLimit;
    public int Seed;
    public StarThreshold TwoStars;
    public StarThreshold ThreeStars;

    /// <summary>Line of each field given, by key; absent keys were not in the file (or had no usable value).</summary>
    public readonly Dictionary<string, int> Lines = new(StringComparer.Ordinal);

    /// <summary>Column where each given value starts, by key.</summary>
    public readonly Dictionary<string, int> ValueColumns = new(StringComparer.Ordinal);

    /// <summary>Keys that were present with a value that could not be used (already reported).</summary>
    public readonly HashSet<string> Invalid = new(StringComparer.Ordinal);
}
