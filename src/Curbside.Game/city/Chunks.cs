using System.Numerics;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>
/// Meshes of one kind cut into squares of the grid, so that the renderer can leave out the squares the
/// camera does not see: a city drawn as one mesh puts every vertex of it through the software renderer's
/// single-threaded vertex stage every frame. Squares outside the map (the outskirts) work the same way.
/// </summary>
internal sealed class Chunks
{
    /// <summary>Cells along each side of a square.</summary>
    public const int Size = 8;

    private readonly string _name;
    private readonly SortedDictionary<(int X, int Z), MeshBuilder> _parts = [];

    public Chunks(string name) => _name = name;

    /// <summary>The square's builder for grid cell (column, row), which may lie outside the map.</summary>
    public MeshBuilder Cell(int column, int row)
    {
        var key = (FloorDiv(column, Size), FloorDiv(row, Size));
        if (!_parts.TryGetValue(key, out var builder))
        {
            builder = new MeshBuilder($"{_name} {key.Item1} {key.Item2}");
            _parts[key] = builder;
        }
        return builder;
    }

    /// <summary>The square's builder for a world point.</summary>
    public MeshBuilder At(Vector3 point)
    {
        var (column, row) = LevelLayout.CellOf(point);
        return Cell(column, row);
    }

    /// <summary>The squares that have anything in them, in a fixed order.</summary>
    public IEnumerable<KeyValuePair<(int X, int Z), MeshBuilder>> Parts => _parts;

    public static (int X, int Z) KeyOf(Vector3 point)
    {
        var (column, row) = LevelLayout.CellOf(point);
        return (FloorDiv(column, Size), FloorDiv(row, Size));
    }

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}
