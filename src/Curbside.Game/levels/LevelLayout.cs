using System.Numerics;

namespace Curbside.Game.Levels;

public enum TimeOfDay : byte
{
    Dawn,
    Day,
    Sunset,
    Night,
}

public enum Weather : byte
{
    Clear,
    Rain,
    Snow,
    Fog,
}

/// <summary>The colour scheme of a level's buildings, ground and props.</summary>
public enum LevelPalette : byte
{
    Glass,
    Brick,
    Pastel,
    Concrete,
    Harbour,
    Neon,
    Sandstone,
    Alpine,
}

/// <summary>
/// How a district builds: the shape of its blocks, roofs and street fronts (levels/README.md describes each).
/// </summary>
public enum BuildingStyle : byte
{
    /// <summary>Glass towers with set-back crowns and lobbies.</summary>
    Towers,
    /// <summary>Narrow terraced houses of mixed heights with shop fronts and awnings.</summary>
    Terraces,
    /// <summary>Detached houses in gardens behind fences.</summary>
    Houses,
    /// <summary>Wide low sheds with saw-tooth roofs, roller doors and chimneys.</summary>
    Sheds,
    /// <summary>Tall warehouses with loading doors, hoists and cranes on the quays.</summary>
    Warehouses,
    /// <summary>Tall narrow canal houses with stepped gables facing the street.</summary>
    Canal,
    /// <summary>Chalets with steep roofs and wooden balconies.</summary>
    Chalets,
    /// <summary>Long stone halls with steep roofs, now and then a clock tower.</summary>
    Campus,
    /// <summary>Towers where the blocks are tall, terraces where they are low.</summary>
    Mixed,
}

/// <summary>
/// A parsed, validated level: the grid and every marker turned into world positions. World metres, Y up,
/// cell (col, row) centred at (col·12 + 6, 0, row·12 + 6).
/// </summary>
public sealed class LevelLayout
{
    public const float CellSize = 12f;
    public const float AsphaltWidth = 8f;
    public const float PavementWidth = 2f;
    public const float KerbHeight = 0.15f;
    public const float StartHeight = 0.5f;

    /// <summary>Pick point trigger zone: 8 m square, 3 m tall, standing on the road.</summary>
    public static readonly Vector3 ZoneSize = new(8f, 3f, 8f);

    private readonly LevelCell[] _cells;

    internal LevelLayout(LevelHeader header, int columns, int rows, LevelCell[] cells)
    {
        Source = header.Source;
        LevelNumber = header.Level;
        Name = header.Name;
        District = header.District;
        Palette = header.Palette;
        Style = header.Style;
        TimeOfDay = header.TimeOfDay;
        Weather = header.Weather;
        Pickups = header.Pickups;
        TimeLimit = header.TimeLimit;
        Seed = header.Seed;
        TwoStars = header.TwoStars;
        ThreeStars = header.ThreeStars;
        Columns = columns;
        Rows = rows;
        _cells = cells;
    }

    public string Source { get; }
    public int LevelNumber { get; }
    public string Name { get; }
    public string District { get; }
    public LevelPalette Palette { get; }
    public BuildingStyle Style { get; }
    public TimeOfDay TimeOfDay { get; }
    public Weather Weather { get; }

    /// <summary>The pick-ups the level was designed for; the level table remains the authority in play.</summary>
    public int Pickups { get; }

    /// <summary>The time limit in seconds the level was designed for.</summary>
    public int TimeLimit { get; }

    /// <summary>Seeds the builder's choice of colours and decoration, so a level looks the same every run.</summary>
    public int Seed { get; }

    /// <summary>What a finished run needs for two stars (one is for finishing at all).</summary>
    public StarThreshold TwoStars { get; }

    /// <summary>What a finished run needs for three stars.</summary>
    public StarThreshold ThreeStars { get; }

    public int Columns { get; }
    public int Rows { get; }

    /// <summary>The tag on this level's pick points: "p" and the level number.</summary>
    public string PickPointTag => "p" + LevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public LevelPose Start { get; internal set; }
    public IReadOnlyList<PickPointSpot> PickPoints { get; internal set; } = [];
    public IReadOnlyList<RampSpot> Ramps { get; internal set; } = [];
    public IReadOnlyList<ExplosiveSpot> Explosives { get; internal set; } = [];
    public IReadOnlyList<TrapSpot> Traps { get; internal set; } = [];
    public IReadOnlyList<CivilianSpot> Civilians { get; internal set; } = [];
    public IReadOnlyList<PropSpot> Props { get; internal set; } = [];

    public float Width => Columns * CellSize;
    public float Depth => Rows * CellSize;

    public LevelCell this[int column, int row] => _cells[row * Columns + column];

    public bool InBounds(int column, int row) => (uint)column < (uint)Columns && (uint)row < (uint)Rows;

    public bool IsRoad(int column, int row) => InBounds(column, row) && _cells[row * Columns + column].IsRoad;

    /// <summary>The cell's kind, with everything outside the map counted as building (a wall).</summary>
    public CellKind KindAt(int column, int row) => InBounds(column, row) ? _cells[row * Columns + column].Kind : CellKind.Building;

    public static Vector3 CellCenter(int column, int row) =>
        new(column * CellSize + CellSize / 2f, 0f, row * CellSize + CellSize / 2f);

    /// <summary>The cell that holds a world point (may be outside the map).</summary>
    public static (int Column, int Row) CellOf(Vector3 point) =>
        ((int)MathF.Floor(point.X / CellSize), (int)MathF.Floor(point.Z / CellSize));

    /// <summary>True when the road cell has a pavement along its <paramref name="side"/>.</summary>
    public bool HasPavement(int column, int row, Heading side) =>
        IsRoad(column, row) && !IsRoad(column + side.ColumnStep(), row + side.RowStep());

    /// <summary>
    /// The pavement where people wait on a road cell: the side facing a building if there is one, then a park,
    /// a plaza, water. False for a cell with road on all four sides.
    /// </summary>
    public bool TryPavementSide(int column, int row, out Heading side)
    {
        side = Heading.North;
        int best = int.MaxValue;
        for (int h = 0; h < 4; h++)
        {
            var heading = (Heading)h;
            int c = column + heading.ColumnStep(), r = row + heading.RowStep();
            if (IsRoad(c, r))
                continue;
            int rank = KindAt(c, r) switch
            {
                CellKind.Building => 0,
                CellKind.Park => 1,
                CellKind.Plaza => 2,
                _ => 3,
            };
            if (rank < best)
            {
                best = rank;
                side = heading;
            }
        }
        return best != int.MaxValue;
    }

    /// <summary>The side of a water cell that is a quay (a road or plaza beside it), for mooring a boat.</summary>
    public bool TryPavementSideOfWater(int column, int row, out Heading side)
    {
        for (int h = 0; h < 4; h++)
        {
            side = (Heading)h;
            var kind = KindAt(column + side.ColumnStep(), row + side.RowStep());
            if (InBounds(column + side.ColumnStep(), row + side.RowStep()) && kind is CellKind.Road or CellKind.Plaza)
                return true;
        }
        side = Heading.North;
        return false;
    }

    /// <summary>The direction a road runs through a cell (East for an east–west road or a crossing).</summary>
    public Heading RoadAxis(int column, int row)
    {
        bool eastWest = IsRoad(column + 1, row) || IsRoad(column - 1, row);
        bool northSouth = IsRoad(column, row + 1) || IsRoad(column, row - 1);
        return northSouth && !eastWest ? Heading.South : Heading.East;
    }
}
