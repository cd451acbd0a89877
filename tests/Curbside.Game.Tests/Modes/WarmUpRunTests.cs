using Curbside.Game.Gameplay;
using Curbside.Game.Platform;

namespace Curbside.Game.Tests.Modes;

/// <summary>The hidden warm-up run reaches what it is there to compile: pick-ups, fallen furniture, an explosion, a wreck.</summary>
public sealed class WarmUpRunTests
{
    [Fact]
    public void FirstLevel_IsPlayedToItsEnd_WithItsPickups()
    {
        var done = WarmUpRun.PlayLevel(AppContext.BaseDirectory, LevelTable.FirstLevel);
        Assert.True(LevelTable.TryGetRow(LevelTable.FirstLevel, out var row));
        Assert.True(done.Pickups >= row.PickupsNeeded, $"{done.Pickups} pick-ups of {row.PickupsNeeded}");
    }

    [Theory]
    [InlineData(5, 1)] // a level with barrels
    [InlineData(9, 0)] // one without: the car is wrecked all the same
    public void LaterLevel_KnocksOverFurniture_SetsOffABarrel_AndWrecksTheCar(int level, int explosions)
    {
        var done = WarmUpRun.PlayLevel(AppContext.BaseDirectory, level);
        Assert.True(done.Knocked >= 3, $"{done.Knocked} kinds of furniture knocked over");
        Assert.Equal(explosions, done.Explosions);
        Assert.True(done.Wrecked, "the car was not wrecked");
    }
}
