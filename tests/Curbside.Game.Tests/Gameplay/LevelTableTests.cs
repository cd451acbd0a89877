/*
 * Checks the level table through its two lookups: TryGetRow against sampled rows, and IsComplete
 * on both sides of each row's pickup target. The last test walks Rows itself, so a level missing
 * from the samples is still held to its target and its place in the order.
 */
using Curbside.Game.Gameplay;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Gameplay;

public class LevelTableTests
{
    [Theory]
    [InlineData(1, HandlingPreset.Simulator, 2, 100)]
    [InlineData(5, HandlingPreset.SemiArcade, 7, 180)]
    [InlineData(7, HandlingPreset.Drift, 6, 150)]
    [InlineData(8, HandlingPreset.Racing, 11, 230)]
    [InlineData(11, HandlingPreset.Drift, 9, 180)]
    [InlineData(16, HandlingPreset.Drift, 9, 180)]
    [InlineData(17, HandlingPreset.Drift, 8, 120)]
    [InlineData(20, HandlingPreset.Drift, 11, 250)]
    public void Row_HoldsTheLevelsValues(int level, HandlingPreset preset, int needed, float limit)
    {
        Assert.True(LevelTable.TryGetRow(level, out var row));
        Assert.Equal((preset, needed, limit), (row.Preset, row.PickupsNeeded, row.TimeLimit));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void LevelsOutsideTheTable_HaveNoRowAndNeverComplete(int level)
    {
        Assert.False(LevelTable.TryGetRow(level, out _));
        // 1000 is far above the largest target, 11, so the false comes from the missing row and
        // not from too few pickups.
        Assert.False(LevelTable.IsComplete(level, 1000));
    }

    [Fact]
    public void EveryLevel_CompletesExactlyAtItsTarget()
    {
        foreach (var row in LevelTable.Rows)
        {
            Assert.False(LevelTable.IsComplete(row.Level, row.PickupsNeeded - 1));
            Assert.True(LevelTable.IsComplete(row.Level, row.PickupsNeeded));
            Assert.InRange(row.PickupsNeeded, 2, 11);
        }
        // Compared as a sequence, so a gap, a duplicate or a row out of order fails.
        Assert.Equal(Enumerable.Range(1, 20), LevelTable.Rows.Select(r => r.Level));
    }
}
