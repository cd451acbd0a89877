using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>
/// Meshes of one kind cut into squares of the grid, so that the renderer can leave out the squares the
/// camera does not see: a city drawn as one mesh puts every vertex of it through the software renderer's
/// single-threaded vertex stage every frame. Squares outside the map (the outskirts) work the same way.
/// </summary>
internal sealed class Chunks
{
    /// <summary>Cells along each side of a square of the map: small enough to leave most of a level out, big enough to keep the draws few.</summary>
    public const int CitySize = 11;

    /// <summary>Cells along each side of a square of the outskirts, seen from afar and in fewer pieces.</summary>
    public const int OutskirtsSize = 16;

    private readonly string _name;
    private readonly int _size;
    private readonly LevelLayout _layout;
    private readonly SortedDictionary<(int X, int Z), MeshBuilder> _parts = [];

    public Chunks(LevelLayout layout, string name, int size = CitySize)
    {
        _layout = layout;
        _name = name;
        _size = size;
    }

    /// <summary>The square's builder for grid cell (column, row), which may lie outside the map.</summary>
    public MeshBuilder Cell(int column, int row)
    {
        var key = (FloorDiv(column, _size), FloorDiv(row, _size));
        if (!_parts.TryGetValue(key, out var builder))
        {
            builder = new MeshBuilder($"{_name} {key.Item1} {key.Item2}");
            MeshSizes.Reserve(_layout, builder.Mesh);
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

    /// <summary>The square of the map a world point is in.</summary>
    public static (int X, int Z) KeyOf(Vector3 point)
    {
        var (column, row) = LevelLayout.CellOf(point);
        return (FloorDiv(column, CitySize), FloorDiv(row, CitySize));
    }

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}
