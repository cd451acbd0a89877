using System.Numerics;

namespace Curbside.Game.Levels;

/// <summary>
/// The streets of a level as a graph: one node per road cell centre, edges to the four neighbouring road
/// cells. Paths are found with A*; the search reuses its buffers, so asking for a path allocates nothing
/// once the graph is built (one search at a time: the graph belongs to one driver).
/// </summary>
public sealed class RoadGraph
{
    public const int NoNode = -1;

    private readonly int _columns;
    private readonly int[] _nodeOfCell;
    private readonly int[] _cellOfNode;
    private readonly int[] _neighbours;
    private readonly float[] _entryCost;

    private readonly float[] _cost;
    private readonly int[] _cameFrom;
    private readonly int[] _visited;
    private readonly bool[] _closed;
    private readonly PriorityQueue<int, float> _open;
    private int _search;

    /// <param name="layout">The level.</param>
    /// <param name="hazardPenalty">Extra metres counted for entering a cell with a trap or explosive, so that a
    /// driver goes round hazards when a detour is short. Lengths returned are still real metres.</param>
    public RoadGraph(LevelLayout layout, float hazardPenalty = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(hazardPenalty);
        _columns = layout.Columns;
        _nodeOfCell = new int[layout.Columns * layout.Rows];
        int count = 0;
        for (int r = 0; r < layout.Rows; r++)
        {
            for (int c = 0; c < layout.Columns; c++)
                _nodeOfCell[r * _columns + c] = layout[c, r].IsRoad ? count++ : NoNode;
        }

        NodeCount = count;
        _cellOfNode = new int[count];
        _neighbours = new int[count * 4];
        _entryCost = new float[count];
        for (int cell = 0; cell < _nodeOfCell.Length; cell++)
        {
            int node = _nodeOfCell[cell];
            if (node == NoNode)
                continue;
            _cellOfNode[node] = cell;
            int c = cell % _columns, r = cell / _columns;
            var marker = layout[c, r].Marker;
            _entryCost[node] = LevelLayout.CellSize
                + (marker is CellMarker.Trap or CellMarker.Explosive ? hazardPenalty : 0f);
            for (int h = 0; h < 4; h++)
            {
                int cc = c + ((Heading)h).ColumnStep(), rr = r + ((Heading)h).RowStep();
                _neighbours[node * 4 + h] = layout.IsRoad(cc, rr) ? _nodeOfCell[rr * _columns + cc] : NoNode;
            }
        }

        _cost = new float[count];
        _cameFrom = new int[count];
        _visited = new int[count];
        _closed = new bool[count];
        _open = new PriorityQueue<int, float>(Math.Max(count, 1));
    }

    public int NodeCount { get; }

    public int Columns => _columns;

    /// <summary>The node on road cell (column, row), or <see cref="NoNode"/>.</summary>
    public int NodeAt(int column, int row)
    {
        if (column < 0 || column >= _columns || row < 0)
            return NoNode;
        int cell = row * _columns + column;
        return cell < _nodeOfCell.Length ? _nodeOfCell[cell] : NoNode;
    }

    public int ColumnOf(int node) => _cellOfNode[node] % _columns;

    public int RowOf(int node) => _cellOfNode[node] / _columns;

    /// <summary>The node's road cell centre at ground level.</summary>
    public Vector3 Position(int node) => LevelLayout.CellCenter(ColumnOf(node), RowOf(node));

    /// <summary>The neighbour in direction <paramref name="heading"/>, or <see cref="NoNode"/>.</summary>
    public int Neighbour(int node, Heading heading) => _neighbours[node * 4 + (int)heading];

    /// <summary>The road node closest to a world point: its own cell if that is road, else the nearest road cell centre.</summary>
    public int NearestNode(Vector3 point)
    {
        var (column, row) = LevelLayout.CellOf(point);
        int rows = _nodeOfCell.Length / Math.Max(_columns, 1);
        column = Math.Clamp(column, 0, _columns - 1);
        row = Math.Clamp(row, 0, rows - 1);
        int own = NodeAt(column, row);
        if (own != NoNode)
            return own;

        int best = NoNode;
        float bestDistance = float.MaxValue;
        int maxRing = Math.Max(_columns, rows);
        for (int ring = 1; ring <= maxRing; ring++)
        {
            for (int r = row - ring; r <= row + ring; r++)
            {
                for (int c = column - ring; c <= column + ring; c++)
                {
                    if (Math.Abs(r - row) != ring && Math.Abs(c - column) != ring)
                        continue;
                    int node = NodeAt(c, r);
                    if (node == NoNode)
                        continue;
                    float d = Vector2.DistanceSquared(new Vector2(point.X, point.Z), new Vector2(Position(node).X, Position(node).Z));
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = node;
                    }
                }
            }
            // Every centre on the next ring is at least (ring + ½) cells from any point of the middle cell.
            if (best != NoNode && MathF.Sqrt(bestDistance) <= (ring + 0.5f) * LevelLayout.CellSize)
                break;
        }
        return best;
    }

    /// <summary>
    /// The shortest road path from one node to another. Returns its length in metres (12 per step), or
    /// <see cref="float.PositiveInfinity"/> when no road joins them; <paramref name="path"/>, when given, is
    /// cleared and filled with the nodes from <paramref name="from"/> to <paramref name="to"/>.
    /// </summary>
    public float FindPath(int from, int to, List<int>? path = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(from);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(from, NodeCount);
        ArgumentOutOfRangeException.ThrowIfNegative(to);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(to, NodeCount);
        path?.Clear();

        int search = NextSearch();
        _open.Clear();
        Visit(from, 0f, NoNode, search);
        _open.Enqueue(from, Heuristic(from, to));
        while (_open.TryDequeue(out int node, out _))
        {
            if (_closed[node])
                continue;
            _closed[node] = true;
            if (node == to)
                break;
            float cost = _cost[node];
            for (int h = 0; h < 4; h++)
            {
                int next = _neighbours[node * 4 + h];
                if (next == NoNode)
                    continue;
                float nextCost = cost + _entryCost[next];
                if (_visited[next] == search && (_closed[next] || nextCost >= _cost[next]))
                    continue;
                Visit(next, nextCost, node, search);
                _open.Enqueue(next, nextCost + Heuristic(next, to));
            }
        }

        if (_visited[to] != search || !_closed[to])
            return float.PositiveInfinity;

        int steps = 0;
        for (int n = to; n != from; n = _cameFrom[n])
            steps++;
        if (path is not null)
        {
            for (int n = to; n != NoNode; n = _cameFrom[n])
                path.Add(n);
            path.Reverse();
        }
        return steps * LevelLayout.CellSize;
    }

    /// <summary>The shortest road path between the road nodes nearest two world points.</summary>
    public float FindPath(Vector3 from, Vector3 to, List<int>? path = null) => FindPath(NearestNode(from), NearestNode(to), path);

    private void Visit(int node, float cost, int cameFrom, int search)
    {
        if (_visited[node] != search)
        {
            _visited[node] = search;
            _closed[node] = false;
        }
        _cost[node] = cost;
        _cameFrom[node] = cameFrom;
    }

    private int NextSearch()
    {
        if (++_search == int.MaxValue)
        {
            Array.Clear(_visited);
            _search = 1;
        }
        return _search;
    }

    private float Heuristic(int node, int goal)
    {
        int a = _cellOfNode[node], b = _cellOfNode[goal];
        int dc = Math.Abs(a % _columns - b % _columns), dr = Math.Abs(a / _columns - b / _columns);
        return (dc + dr) * LevelLayout.CellSize;
    }
}
