/*
 * Tests path finding, neighbours and nearest-cell lookup of RoadGraph on one small ring-shaped
 * map. RingLayout parses the map through LevelFixture, and each test builds its own graph from it.
 * Road cells are nodes and a step between neighbours is 12 m, from which the expected lengths
 * follow. The tour estimate tests use the same ring, so a change to it alters their figures too.
 */
using Curbside.Game.Levels;

namespace Curbside.Game.Tests.Levels;

public class RoadGraphTests
{
    // A ring of road with a trap on its south side, and two road cells at (8,2)-(8,3) that nothing joins.
    internal static readonly string[] Ring =
    [
        "1111111111",
        "1E....P111",
        "1.1111.1.1",
        "1.1111.1.1",
        "1P..a..P11",
        "1111111111",
    ];

    internal static LevelLayout RingLayout() => LevelFixture.Parse(LevelFixture.Text(grid: Ring));

    /// <summary>
    /// From (1, 4) to (7, 4) the direct way is 6 steps, 72 m, but crosses the trap at (4, 4). Round
    /// the ring it is 3 + 5 + 3 + 1 = 12 steps, 144 m. A penalty of 100 makes the direct way cost
    /// 172, so the detour wins; the penalty steers the choice but is not part of the returned
    /// length.
    /// </summary>
    [Theory]
    [InlineData(0f, 72f, 7)]
    [InlineData(50f, 72f, 7)]    // 72 + 50 is still shorter than the 144 m round the ring
    [InlineData(100f, 144f, 13)]
    public void FindPath_HazardPenalty_TakesTheDetourButReportsRealMetres(float penalty, float metres, int nodes)
    {
        var graph = new RoadGraph(RingLayout(), penalty);
        var path = new List<int>();
        int from = graph.NodeAt(1, 4), to = graph.NodeAt(7, 4);

        float length = graph.FindPath(from, to, path);

        Assert.Equal(metres, length);
        Assert.Equal(nodes, path.Count);
        Assert.Equal(from, path[0]);
        Assert.Equal(to, path[^1]);
        for (int i = 1; i < path.Count; i++)
        {
            int steps = Math.Abs(graph.ColumnOf(path[i]) - graph.ColumnOf(path[i - 1])) + Math.Abs(graph.RowOf(path[i]) - graph.RowOf(path[i - 1]));
            Assert.Equal(1, steps);
        }
    }

    [Fact]
    public void FindPath_NoRoadBetween_IsInfiniteAndEmpty()
    {
        var graph = new RoadGraph(RingLayout());
        // The leftover 42 shows that a failed search clears the caller's list.
        var path = new List<int> { 42 };

        Assert.Equal(float.PositiveInfinity, graph.FindPath(graph.NodeAt(1, 1), graph.NodeAt(8, 3), path));
        Assert.Empty(path);
        Assert.Equal(12f, graph.FindPath(graph.NodeAt(8, 2), graph.NodeAt(8, 3)));
        Assert.Equal(0f, graph.FindPath(graph.NodeAt(8, 2), graph.NodeAt(8, 2)));
    }

    [Fact]
    public void NodeAt_BuildingOrOutside_IsNoNode()
    {
        var graph = new RoadGraph(RingLayout());

        Assert.Equal(RoadGraph.NoNode, graph.NodeAt(2, 2));
        Assert.Equal(RoadGraph.NoNode, graph.NodeAt(-1, 1));
        Assert.Equal(RoadGraph.NoNode, graph.NodeAt(1, 99));
        Assert.Equal(RoadGraph.NoNode, graph.Neighbour(graph.NodeAt(1, 1), Heading.North));
        Assert.Equal(graph.NodeAt(2, 1), graph.Neighbour(graph.NodeAt(1, 1), Heading.East));
    }

    /// <summary>
    /// The first point, (42, 26), lies in building cell (3, 2), 8 m from the centre of road cell
    /// (3, 1). The last, (49, 59), is near a corner of its own cell and must not slip to a
    /// neighbour.
    /// </summary>
    [Theory]
    [InlineData(3 * 12 + 6, 2 * 12 + 2, 3, 1)]  // in a building, nearest the road to the north
    [InlineData(-50, -50, 1, 1)]                // outside the map
    [InlineData(4 * 12 + 1, 4 * 12 + 11, 4, 4)] // on a road cell already
    public void NearestNode_FindsTheClosestRoadCell(float x, float z, int column, int row)
    {
        var graph = new RoadGraph(RingLayout());

        int node = graph.NearestNode(new System.Numerics.Vector3(x, 0f, z));

        Assert.Equal((column, row), (graph.ColumnOf(node), graph.RowOf(node)));
    }

    [Fact]
    public void FindPath_AfterWarmUp_AllocatesNothing()
    {
        var graph = new RoadGraph(RingLayout(), hazardPenalty: 100f);
        // Room for 32 nodes exceeds the 13 of the detour, so the list itself does not grow. The
        // unmeasured first call lets the graph set up whatever it keeps.
        var path = new List<int>(32);
        int from = graph.NodeAt(1, 4), to = graph.NodeAt(7, 4);
        graph.FindPath(from, to, path);

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            graph.FindPath(from, to, path);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
