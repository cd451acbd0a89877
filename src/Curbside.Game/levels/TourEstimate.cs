namespace Curbside.Game.Levels;

/// <summary>
/// The greedy tour a plain driver takes: from the start, always on to the nearest remaining pick point by road,
/// until the quota is met. <see cref="Order"/> holds pick point indices; <see cref="Distance"/> is in metres.
/// </summary>
public sealed record TourPlan(IReadOnlyList<int> Order, float Distance, float Seconds, int Turns, int UTurns);

/// <summary>
/// How long a level takes a careful machine driver, to keep every level finishable with margin. The driver
/// cruises at 45 km/h on straights (the middle of 40–60), speeds up and brakes for every stop, loses time at
/// each corner and more where it must turn round, and spends the pick point's five seconds plus the boarding
/// at every pick-up. Deliberately plain and on the slow side: it is a design check, not a simulation.
/// </summary>
public static class TourEstimate
{
    public const float CruiseSpeed = 12.5f;
    public const float Acceleration = 4f;
    public const float Braking = 6f;
    public const float TurnSeconds = 1.5f;
    public const float UTurnSeconds = 4f;
    public const float StopSeconds = 5f;
    public const float BoardingSeconds = 2f;
    public const float SpawnSeconds = 0.5f;

    /// <summary>The greedy nearest-next tour of <paramref name="pickups"/> pick points from the start.</summary>
    public static TourPlan Greedy(LevelLayout layout, RoadGraph graph, int pickups)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pickups, layout.PickPoints.Count);
        var nodes = new int[layout.PickPoints.Count];
        for (int i = 0; i < nodes.Length; i++)
            nodes[i] = graph.NodeAt(layout.PickPoints[i].Column, layout.PickPoints[i].Row);

        var taken = new bool[nodes.Length];
        var order = new List<int>(pickups);
        var path = new List<int>();
        int at = graph.NodeAt(layout.Start.Column, layout.Start.Row);
        var heading = layout.Start.Heading;
        float distance = 0f, seconds = SpawnSeconds;
        int turns = 0, uTurns = 0;

        for (int leg = 0; leg < pickups; leg++)
        {
            int next = -1;
            float nearest = float.PositiveInfinity;
            for (int i = 0; i < nodes.Length; i++)
            {
                if (taken[i])
                    continue;
                float d = graph.FindPath(at, nodes[i]);
                if (d < nearest)
                {
                    nearest = d;
                    next = i;
                }
            }
            if (next < 0)
                throw new InvalidOperationException($"{layout.Source}: pick point unreachable from the tour");

            taken[next] = true;
            order.Add(next);
            graph.FindPath(at, nodes[next], path);
            for (int k = 1; k < path.Count; k++)
            {
                var step = StepHeading(graph, path[k - 1], path[k]);
                if (step == heading.Opposite())
                    uTurns++;
                else if (step != heading)
                    turns++;
                heading = step;
            }
            distance += nearest;
            seconds += LegSeconds(nearest) + StopSeconds + BoardingSeconds;
            at = nodes[next];
        }

        seconds += turns * TurnSeconds + uTurns * UTurnSeconds;
        return new TourPlan(order, distance, seconds, turns, uTurns);
    }

    /// <summary>Seconds to cover <paramref name="metres"/> from standstill to standstill.</summary>
    public static float LegSeconds(float metres)
    {
        if (metres <= 0f)
            return 0f;
        float speedUp = CruiseSpeed * CruiseSpeed / (2f * Acceleration);
        float slowDown = CruiseSpeed * CruiseSpeed / (2f * Braking);
        if (metres >= speedUp + slowDown)
            return (metres - speedUp - slowDown) / CruiseSpeed + CruiseSpeed / Acceleration + CruiseSpeed / Braking;
        float peak = MathF.Sqrt(2f * metres * Acceleration * Braking / (Acceleration + Braking));
        return peak / Acceleration + peak / Braking;
    }

    private static Heading StepHeading(RoadGraph graph, int from, int to)
    {
        int dc = graph.ColumnOf(to) - graph.ColumnOf(from), dr = graph.RowOf(to) - graph.RowOf(from);
        return dc > 0 ? Heading.East : dc < 0 ? Heading.West : dr > 0 ? Heading.South : Heading.North;
    }
}
