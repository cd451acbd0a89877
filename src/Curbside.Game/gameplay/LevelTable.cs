using Curbside.Vehicles;

namespace Curbside.Game.Gameplay;

/// <summary>One level's row: handling preset, pick-ups needed (HUD target and completion quota) and time limit.</summary>
public readonly record struct LevelRow(int Level, HandlingPreset Preset, int PickupsNeeded, float TimeLimit);

/// <summary>The twenty levels, held once; the gameplay set-up and the pick points read the same rows.</summary>
public static class LevelTable
{
    public const int FirstLevel = 1;
    public const int LastLevel = 20;

    private static readonly LevelRow[] s_rows =
    [
        new(1, HandlingPreset.Simulator, 2, 100),
        new(2, HandlingPreset.Racing, 4, 100),
        new(3, HandlingPreset.Racing, 5, 150),
        new(4, HandlingPreset.Racing, 6, 180),
        new(5, HandlingPreset.SemiArcade, 7, 180),
        new(6, HandlingPreset.Racing, 8, 200),
        new(7, HandlingPreset.Drift, 6, 150),
        new(8, HandlingPreset.Racing, 11, 230),
        new(9, HandlingPreset.Racing, 7, 180),
        new(10, HandlingPreset.Drift, 11, 230),
        new(11, HandlingPreset.Drift, 9, 180),
        new(12, HandlingPreset.Drift, 7, 180),
        new(13, HandlingPreset.SemiArcade, 10, 250),
        new(14, HandlingPreset.Racing, 8, 230),
        new(15, HandlingPreset.Drift, 10, 250),
        new(16, HandlingPreset.Drift, 9, 180),
        new(17, HandlingPreset.Drift, 8, 120),
        new(18, HandlingPreset.Racing, 10, 220),
        new(19, HandlingPreset.Drift, 11, 180),
        new(20, HandlingPreset.Drift, 11, 250),
    ];

    public static IReadOnlyList<LevelRow> Rows => s_rows;

    /// <summary>The row of a level 1..20; no row for any other number.</summary>
    public static bool TryGetRow(int level, out LevelRow row)
    {
        if (level is >= FirstLevel and <= LastLevel)
        {
            row = s_rows[level - 1];
            return true;
        }
        row = default;
        return false;
    }

    /// <summary>The level is complete once the counter reaches the row's quota; never for a level without a row.</summary>
    public static bool IsComplete(int level, int pickupCount) => TryGetRow(level, out var row) && pickupCount >= row.PickupsNeeded;
}
