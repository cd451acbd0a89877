/*
 * Loads the shipped levels and checks them against fixed expectations and against each other. The
 * theory compares a level's pick-ups and time limit with the table, then checks the start, the
 * pick points and their passengers, and finally whether a greedy tour fits the limit. The other
 * tests compare levels: no two share a look or a name, and the last is much larger than the first.
 * Changing a level's pick-ups or limit means changing its row in the table too.
 */
using System.Numerics;
using Curbside.Game.Levels;

namespace Curbside.Game.Tests.Levels;

/// <summary>The twenty shipped level files, against the pick-ups and time limits of the level table.</summary>
public class LevelFilesTests
{
    public static TheoryData<int, int, int> Levels => new()
    {
        { 1, 2, 100 }, { 2, 4, 100 }, { 3, 5, 150 }, { 4, 6, 180 }, { 5, 7, 180 },
        { 6, 8, 200 }, { 7, 6, 150 }, { 8, 11, 230 }, { 9, 7, 180 }, { 10, 11, 230 },
        { 11, 9, 180 }, { 12, 7, 180 }, { 13, 10, 250 }, { 14, 8, 230 }, { 15, 10, 250 },
        { 16, 9, 180 }, { 17, 8, 120 }, { 18, 10, 220 }, { 19, 11, 180 }, { 20, 11, 250 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_IsPlayableWithMargin(int level, int pickups, int limit)
    {
        var layout = LevelFile.LoadLevel(level);

        Assert.Equal((level, pickups, limit), (layout.LevelNumber, layout.Pickups, layout.TimeLimit));

        var start = layout.Start;
        Assert.True(layout.IsRoad(start.Column, start.Row));
        Assert.Equal(LevelLayout.CellCenter(start.Column, start.Row) + new Vector3(0f, 0.5f, 0f), start.Position);
        // Counting from 1 leaves out the start cell itself; the cells ahead of it, in the
        // direction it faces, must be free road.
        for (int k = 1; k <= LevelFile.StartRunUp; k++)
            Assert.True(layout[start.Column + start.Heading.ColumnStep() * k, start.Row + start.Heading.RowStep() * k].IsFreeRoad);

        // Two spare pick points are required: level 1 has 2 pick-ups and so needs at least 4
        // points.
        Assert.True(layout.PickPoints.Count >= pickups + 2, $"{layout.PickPoints.Count} pick points for {pickups} pick-ups");
        foreach (var point in layout.PickPoints)
        {
            Assert.Equal("p" + level, point.Tag);
            Assert.True(layout.IsRoad(point.Column, point.Row));
            AssertOnPavementNear(layout, point, point.Passenger1);
            AssertOnPavementNear(layout, point, point.Passenger2);
        }

        var plan = TourEstimate.Greedy(layout, new RoadGraph(layout), pickups);
        // The estimated tour may use at most 85% of the limit, so level 1 with 100 s must be done
        // in 85 s.
        Assert.True(plan.Seconds <= 0.85f * limit, $"level {level}: {plan.Seconds:0} s of {limit} s");
    }

    private static void AssertOnPavementNear(LevelLayout layout, PickPointSpot point, Vector3 passenger)
    {
        var center = LevelLayout.CellCenter(point.Column, point.Row);
        float flat = Vector2.Distance(new Vector2(passenger.X, passenger.Z), new Vector2(center.X, center.Z));
        Assert.InRange(flat, 4f, 8f);
        Assert.InRange(Vector3.Distance(passenger, point.ZoneCenter), 0f, 10f);

        // Beyond the asphalt, within the cell, and on the side where no road continues.
        var offset = passenger - center;
        // The larger of the two offsets is the distance across the road, and its axis and sign
        // name the side. An offset of x = 1, z = -5 gives 5 m across, on the north side, because z
        // grows towards the south.
        float across = MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Z));
        Assert.InRange(across, LevelLayout.AsphaltWidth / 2f, LevelLayout.CellSize / 2f);
        var side = MathF.Abs(offset.X) > MathF.Abs(offset.Z)
            ? (offset.X > 0 ? Heading.East : Heading.West)
            : (offset.Z > 0 ? Heading.South : Heading.North);
        Assert.True(layout.HasPavement(point.Column, point.Row, side));
    }

    [Fact]
    public void Levels_EachHaveTheirOwnLook()
    {
        // Levels may share a palette or a district; only the combination of all four values must
        // be unique. Add returns false for a repeat.
        var looks = new HashSet<(string, LevelPalette, TimeOfDay, Weather)>();
        var names = new HashSet<string>();
        for (int level = 1; level <= 20; level++)
        {
            var layout = LevelFile.LoadLevel(level);
            Assert.True(looks.Add((layout.District, layout.Palette, layout.TimeOfDay, layout.Weather)), $"level {level} repeats a look");
            Assert.True(names.Add(layout.Name), $"level {level} repeats a name");
        }
    }

    [Fact]
    public void Levels_GrowFromFirstToLast()
    {
        var first = LevelFile.LoadLevel(1);
        var last = LevelFile.LoadLevel(20);

        Assert.True(last.Columns * last.Rows >= 4 * first.Columns * first.Rows);
        Assert.True(last.PickPoints.Count > 3 * first.PickPoints.Count);
        Assert.Equal(6, last.Traps.Select(t => t.Kind).Distinct().Count());
    }
}
