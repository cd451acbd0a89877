/*
 * Checks the greedy tour estimate on the ring map from RoadGraphTests, and the timing of single
 * legs.
 */
using Curbside.Game.Levels;

namespace Curbside.Game.Tests.Levels;

public class TourEstimateTests
{
    [Fact]
    public void Greedy_VisitsNearestFirstAndCountsTurns()
    {
        // Pick points in reading order: 0 at (6,1), 1 at (1,4), 2 at (7,4); the start (1,1) faces east.
        var layout = RoadGraphTests.RingLayout();
        var graph = new RoadGraph(layout);

        var plan = TourEstimate.Greedy(layout, graph, 3);

        // From the start, point 1 is 36 m away and point 0 is 60 m. From point 1, point 2 is 72 m
        // away and point 0 is 96 m, which leaves point 0 for last at 48 m.
        Assert.Equal([1, 2, 0], plan.Order);
        Assert.Equal(36f + 72f + 48f, plan.Distance);
        Assert.Equal(3, plan.Turns);   // east→south at the start, south→east at (1,4), west→north at (6,4)
        Assert.Equal(1, plan.UTurns);  // from (7,4) facing east back west to (6,4)
        // Legs are timed one by one rather than as a single 156 m drive, and each of the three
        // pick-ups adds a stop and a boarding.
        float expected = TourEstimate.SpawnSeconds
            + TourEstimate.LegSeconds(36f) + TourEstimate.LegSeconds(72f) + TourEstimate.LegSeconds(48f)
            + 3 * (TourEstimate.StopSeconds + TourEstimate.BoardingSeconds)
            + 3 * TourEstimate.TurnSeconds + TourEstimate.UTurnSeconds;
        Assert.Equal(expected, plan.Seconds, 3);
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(32.5f)]
    [InlineData(200f)]
    public void LegSeconds_IsNeverFasterThanCruisingAllTheWay(float metres)
    {
        float seconds = TourEstimate.LegSeconds(metres);

        Assert.True(seconds > metres / TourEstimate.CruiseSpeed, $"{metres} m in {seconds} s");
        Assert.True(TourEstimate.LegSeconds(metres + 12f) > seconds);
    }
}
