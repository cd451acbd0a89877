using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>
/// Building blocks in the level's style: each building cell is planned once (its lots along the street,
/// their heights, roofs and shop fronts), then drawn face by face, hiding what a taller neighbour covers.
/// The collider of a cell is one box as tall as its tallest wall.
/// </summary>
public sealed partial class CityBuilder
{
    private const float Storey = 3.2f;

    private static readonly int[] StoreysByClass = [0, 2, 3, 4, 5, 7, 9, 11, 14, 17];

    private BuildingPlan?[]? _plans;

    private enum RoofShape : byte
    {
        Flat,
        Parapet,
        GableAlong,
        GableAcross,
        Stepped,
        Sawtooth,
        Steep,
    }

    /// <summary>One house of a building: its footprint in world metres, its walls' height and look.</summary>
    private sealed class Lot
    {
        public float X0, Z0, X1, Z1;
        public int Storeys;
        public Color Wall;
        public RoofShape Roof;
        public bool Shop;

        public float Height => Storeys * Storey;
    }

    /// <summary>What stands on one building cell.</summary>
    private sealed class BuildingPlan
    {
        public BuildingStyle Style;
        public Heading Front;
        public bool FrontOnRoad;
        public uint Hash;
        public Lot[] Lots = [];
        /// <summary>The tallest wall (the collider's height).</summary>
        public float Height;
        /// <summary>The lowest wall: a neighbour's face is drawn down to here.</summary>
        public float Lowest;
    }

    /// <summary>Height of the building on a cell (its tallest wall), 0 for anything else and outside the map.</summary>
    private float BuildingHeight(int c, int r) => PlanAt(c, r)?.Height ?? 0f;

    private BuildingPlan? PlanAt(int c, int r)
    {
        if (!_map.InBounds(c, r) || _map[c, r].Kind != CellKind.Building)
            return null;
        _plans ??= new BuildingPlan?[_map.Columns * _map.Rows];
        return _plans[r * _map.Columns + c] ??= MakePlan(c, r);
    }

    /// <summary>Yields the share done, a row of the grid at a time, then the colliders and the outskirts.</summary>
    private IEnumerable<float> BuildBuildings()
    {
        var walls = new Chunks(_map, "buildings");
        var windows = new Chunks(_map, "windows");
        for (int r = 0; r < _map.Rows; r++)
        {
            for (int c = 0; c < _map.Columns; c++)
            {
                if (_map[c, r].Kind == CellKind.Building)
                    Building(walls.Cell(c, r), windows.Cell(c, r), c, r);
                else if (_map[c, r].Feature == CellFeature.Tunnel)
                    TunnelBlock(walls.Cell(c, r), windows.Cell(c, r), c, r);
            }
            yield return (r + 1f) / (_map.Rows + 2);
        }
        foreach (var _ in BuildingColliders()) yield return (float)_map.Rows / (_map.Rows + 2);
        yield return (float)_map.Rows / (_map.Rows + 2);
        var horizon = new MeshBuilder("horizon");
        MeshSizes.Reserve(_map, horizon.Mesh);
        var outskirts = new Chunks(_map, "outskirts", Chunks.OutskirtsSize);
        var outskirtsWindows = new Chunks(_map, "outskirts windows", Chunks.OutskirtsSize);
        foreach (var share in BuildOutskirts(horizon, outskirts, outskirtsWindows)) yield return (_map.Rows + share) / (_map.Rows + 2);
        yield return (_map.Rows + 1f) / (_map.Rows + 2);
        // Finishing a mesh walks all its vertices for its bounds: a slice for each kind.
        MeshObject("Horizon", FinishMerged(horizon), new Material());
        MeshObjects("Outskirts", outskirts, new Material());
        MeshObjects("Outskirts windows", outskirtsWindows, new Material { Emission = _look.WindowEmission });
        yield return (_map.Rows + 1.5f) / (_map.Rows + 2);
        MeshObjects("Buildings", walls, new Material());
        // The windows are facade detail: far away, where the fog has all but covered them, a renderer may leave them out.
        MeshObjects("Windows", windows, new Material { Emission = _look.WindowEmission }, detail: true);
    }

    /// <summary>The style a cell builds in: a mixed district puts towers on its tall blocks and terraces on the rest.</summary>
    private BuildingStyle StyleAt(int c, int r) =>
        _map.Style != BuildingStyle.Mixed ? _map.Style : _map[c, r].Height >= 6 ? BuildingStyle.Towers : BuildingStyle.Terraces;

    private BuildingPlan MakePlan(int c, int r)
    {
        uint hash = CellHash(c, r);
        var style = StyleAt(c, r);
        int baseStoreys = StoreysByClass[_map[c, r].Height];
        var (front, onRoad) = FrontOf(c, r, hash);
        var plan = new BuildingPlan { Style = style, Front = front, FrontOnRoad = onRoad, Hash = hash };
        float x0 = c * Cell, z0 = r * Cell, x1 = x0 + Cell, z1 = z0 + Cell;
        bool alongX = front is Heading.North or Heading.South;

        int lots = style switch
        {
            BuildingStyle.Terraces => 2 + (int)(hash % 2),
            BuildingStyle.Canal => 3,
            BuildingStyle.Warehouses => 1 + (int)(hash >> 3) % 2,
            _ => 1,
        };
        var list = new Lot[lots];
        // Lot widths vary: a terrace is seldom split evenly.
        Span<float> cuts = stackalloc float[lots + 1];
        cuts[0] = 0f;
        cuts[lots] = Cell;
        for (int i = 1; i < lots; i++)
            cuts[i] = Cell * i / lots + ((Mix(hash + (uint)i) % 100) / 100f - 0.5f) * (style == BuildingStyle.Canal ? 0.8f : 2f);
        for (int i = 0; i < lots; i++)
        {
            uint h = Mix(hash * 31u + (uint)i);
            var lot = new Lot
            {
                Wall = _look.Walls[h % (uint)_look.Walls.Length],
                Storeys = LotStoreys(style, baseStoreys, h),
                Roof = LotRoof(style, h, baseStoreys),
            };
            float a0 = cuts[i], a1 = cuts[i + 1];
            (lot.X0, lot.Z0, lot.X1, lot.Z1) = alongX ? (x0 + a0, z0, x0 + a1, z1) : (x0, z0 + a0, x1, z0 + a1);
            if (style is BuildingStyle.Houses or BuildingStyle.Chalets)
                Inset(lot, c, r, style == BuildingStyle.Houses ? 3f : 1.6f, style == BuildingStyle.Houses ? 1.6f : 1.2f);
            // The blocks of the outer ring turn their backs on the city's edge streets: no shops there (a
            // chase camera backed up against them would look down into an awning).
            bool edge = c == 0 || r == 0 || c == _map.Columns - 1 || r == _map.Rows - 1;
            lot.Shop = onRoad && !edge && lot.Storeys >= 2 && ShopShare(style) > (h >> 8) % 100 / 100f;
            list[i] = lot;
        }
        plan.Lots = list;
        plan.Height = 0f;
        plan.Lowest = float.MaxValue;
        foreach (var lot in list)
        {
            plan.Height = MathF.Max(plan.Height, lot.Height);
            plan.Lowest = MathF.Min(plan.Lowest, lot.Height);
        }
        // Footprints set back from the cell's edge leave no wall there for a neighbour to meet.
        if (style is BuildingStyle.Houses or BuildingStyle.Chalets)
            plan.Lowest = 0f;
        return plan;
    }

    private static int LotStoreys(BuildingStyle style, int baseStoreys, uint h) => style switch
    {
        BuildingStyle.Terraces or BuildingStyle.Canal => Math.Max(2, baseStoreys + (int)(h % 3) - 1),
        BuildingStyle.Houses => Math.Clamp(baseStoreys - 1, 1, 3),
        BuildingStyle.Chalets => Math.Clamp(baseStoreys, 2, 3),
        BuildingStyle.Sheds => Math.Clamp((baseStoreys + 1) / 2, 2, 4),
        BuildingStyle.Warehouses => Math.Max(3, baseStoreys),
        _ => baseStoreys,
    };

    private RoofShape LotRoof(BuildingStyle style, uint h, int baseStoreys) => style switch
    {
        BuildingStyle.Terraces => _look.PitchedRoofs && baseStoreys <= 5 && (h >> 4) % 3 != 0 ? RoofShape.GableAlong : RoofShape.Parapet,
        BuildingStyle.Canal => (h >> 4) % 3 == 0 ? RoofShape.GableAcross : RoofShape.Stepped,
        BuildingStyle.Houses => (h >> 4) % 4 == 0 ? RoofShape.GableAcross : RoofShape.GableAlong,
        BuildingStyle.Chalets => RoofShape.Steep,
        BuildingStyle.Campus => RoofShape.Steep,
        BuildingStyle.Sheds => (h >> 4) % 4 == 0 ? RoofShape.Flat : RoofShape.Sawtooth,
        BuildingStyle.Warehouses => (h >> 4) % 3 == 0 ? RoofShape.GableAcross : RoofShape.Parapet,
        _ => RoofShape.Flat,
    };

    private float ShopShare(BuildingStyle style) => style switch
    {
        BuildingStyle.Terraces => 0.75f,
        BuildingStyle.Canal => 0.45f,
        BuildingStyle.Towers => _look.Palette == LevelPalette.Neon ? 0.8f : 0f,
        BuildingStyle.Warehouses => 0.2f,
        _ => 0f,
    };

    /// <summary>The side of a cell the building faces: a road if one passes, else open ground, else south.</summary>
    private (Heading Side, bool OnRoad) FrontOf(int c, int r, uint hash)
    {
        int first = (int)(hash >> 20) & 3;
        for (int k = 0; k < 4; k++)
        {
            var side = (Heading)((first + k) & 3);
            if (_map.IsRoad(c + side.ColumnStep(), r + side.RowStep()))
                return (side, true);
        }
        for (int k = 0; k < 4; k++)
        {
            var side = (Heading)((first + k) & 3);
            int cc = c + side.ColumnStep(), rr = r + side.RowStep();
            if (_map.InBounds(cc, rr) && _map[cc, rr].Kind != CellKind.Building)
                return (side, false);
        }
        return (Heading.South, false);
    }

    /// <summary>Sets a detached building back from the cell's edges: deeper where it looks onto a road (a front garden).</summary>
    private void Inset(Lot lot, int c, int r, float toRoad, float toOthers)
    {
        float Gap(Heading side) => _map.IsRoad(c + side.ColumnStep(), r + side.RowStep()) ? toRoad : toOthers;
        lot.X0 += Gap(Heading.West);
        lot.X1 -= Gap(Heading.East);
        lot.Z0 += Gap(Heading.North);
        lot.Z1 -= Gap(Heading.South);
    }

    private void Building(MeshBuilder walls, MeshBuilder windows, int c, int r)
    {
        var plan = PlanAt(c, r)!;
        switch (plan.Style)
        {
            case BuildingStyle.Towers:
                Tower(walls, windows, c, r, plan);
                break;
            case BuildingStyle.Houses or BuildingStyle.Chalets:
                Garden(walls, c, r, plan);
                goto default;
            default:
                foreach (var lot in plan.Lots)
                    LotMass(walls, windows, c, r, plan, lot);
                break;
        }
        if (plan.Style == BuildingStyle.Campus && plan.Lots[0].Storeys >= 4 && plan.Hash % 5 == 0)
            ClockTower(walls, windows, plan.Lots[0]);
        if (plan.Style == BuildingStyle.Sheds && plan.Hash % 4 == 1)
            walls.Cylinder(new Vector3(c * Cell + 2.5f, plan.Height, r * Cell + 2.5f), 0.9f, 12f + plan.Hash % 9, 8, new Color(132, 72, 56));
        if (_look.Palette == LevelPalette.Neon && plan.Height >= 5 * Storey && plan.Hash % 3 == 0)
            NeonSign(windows, c, r, plan.Height, plan.Hash);
    }

    /// <summary>One lot as a box: its walls with windows and shop fronts, and its roof.</summary>
    private void LotMass(MeshBuilder walls, MeshBuilder windows, int c, int r, BuildingPlan plan, Lot lot)
    {
        float top = lot.Height;
        for (int h = 0; h < 4; h++)
        {
            var side = (Heading)h;
            float bottom = FaceBottom(c, r, plan, lot, side);
            if (bottom >= top - 0.01f)
                continue;
            var wall = side is Heading.East or Heading.West ? lot.Wall.Scale(0.92f) : lot.Wall;
            Face(walls, side, lot, bottom, top, wall);
            bool street = LooksOnto(c, r, lot, side, CellKind.Road);
            int first = (int)MathF.Ceiling(bottom / Storey - 0.01f);
            if (street && lot.Shop && first == 0)
            {
                ShopFront(walls, windows, side, lot, plan.Hash ^ (uint)(h * 977));
                first = 1;
            }
            else if (plan.Style == BuildingStyle.Sheds && first == 0 && street)
            {
                RollerDoor(walls, side, lot);
            }
            // A wall standing against its neighbour (another house of the row, or the next block rising
            // higher) is a blank party wall, as in a real street: windows look out over open ground.
            if (!PartyWall(c, r, plan, lot, side))
                WindowRows(windows, side, lot, first, lot.Storeys, plan.Style, plan.Hash ^ (uint)(h * 40503));
            if (plan.Style == BuildingStyle.Warehouses && street && side == plan.Front)
                LoadingDoors(walls, side, lot);
            if (plan.Style == BuildingStyle.Chalets && side == plan.Front)
                Balcony(walls, side, lot);
        }
        Roof(walls, windows, c, r, plan, lot);
    }

    /// <summary>
    /// The lowest height at which a lot's face shows: where another lot of the same building or the
    /// neighbouring cell's building stands against it, the face starts above that one's lowest wall.
    /// </summary>
    private float FaceBottom(int c, int r, BuildingPlan plan, Lot lot, Heading side)
    {
        const float eps = 0.01f;
        float plane = Plane(lot, side);
        foreach (var other in plan.Lots)
        {
            if (ReferenceEquals(other, lot))
                continue;
            if (MathF.Abs(Plane(other, side.Opposite()) - plane) < eps && Overlaps(lot, other, side))
                return other.Height;
        }
        float cellEdge = side switch
        {
            Heading.North => r * Cell,
            Heading.South => (r + 1) * Cell,
            Heading.West => c * Cell,
            _ => (c + 1) * Cell,
        };
        if (MathF.Abs(plane - cellEdge) > eps)
            return 0f;
        var neighbour = PlanAt(c + side.ColumnStep(), r + side.RowStep());
        return neighbour?.Lowest ?? 0f;
    }

    /// <summary>True when a lot's face meets another building: a lot of the same cell, or the neighbouring cell's block.</summary>
    private bool PartyWall(int c, int r, BuildingPlan plan, Lot lot, Heading side)
    {
        if (plan.Style is BuildingStyle.Houses or BuildingStyle.Chalets)
            return false;
        float plane = Plane(lot, side);
        float cellEdge = side switch
        {
            Heading.North => r * Cell,
            Heading.South => (r + 1) * Cell,
            Heading.West => c * Cell,
            _ => (c + 1) * Cell,
        };
        if (MathF.Abs(plane - cellEdge) > 0.01f)
            return true;
        return PlanAt(c + side.ColumnStep(), r + side.RowStep()) is { Style: not (BuildingStyle.Houses or BuildingStyle.Chalets) };
    }

    private static float Plane(Lot lot, Heading side) => side switch
    {
        Heading.North => lot.Z0,
        Heading.South => lot.Z1,
        Heading.West => lot.X0,
        _ => lot.X1,
    };

    private static bool Overlaps(Lot a, Lot b, Heading side) => side is Heading.North or Heading.South
        ? a.X0 < b.X1 - 0.01f && b.X0 < a.X1 - 0.01f
        : a.Z0 < b.Z1 - 0.01f && b.Z0 < a.Z1 - 0.01f;

    /// <summary>True when the lot's face on <paramref name="side"/> is on the cell's edge and the next cell is of <paramref name="kind"/>.</summary>
    private bool LooksOnto(int c, int r, Lot lot, Heading side, CellKind kind)
    {
        int cc = c + side.ColumnStep(), rr = r + side.RowStep();
        if (!_map.InBounds(cc, rr) || _map[cc, rr].Kind != kind)
            return false;
        // Houses stand back from the street but still look onto it.
        return true;
    }

    /// <summary>A wall of a lot between two heights.</summary>
    private static void Face(MeshBuilder b, Heading side, Lot lot, float bottom, float top, Color color) =>
        WallFace(b, side, lot.X0, lot.Z0, lot.X1, lot.Z1, bottom, top, color);

    private static void WallFace(MeshBuilder b, Heading side, float x0, float z0, float x1, float z1, float bottom, float top, Color color)
    {
        switch (side)
        {
            case Heading.North:
                b.Quad(new(x0, bottom, z0), new(x1, bottom, z0), new(x1, top, z0), new(x0, top, z0), -Vector3.UnitZ, color);
                break;
            case Heading.South:
                b.Quad(new(x0, bottom, z1), new(x1, bottom, z1), new(x1, top, z1), new(x0, top, z1), Vector3.UnitZ, color);
                break;
            case Heading.West:
                b.Quad(new(x0, bottom, z0), new(x0, bottom, z1), new(x0, top, z1), new(x0, top, z0), -Vector3.UnitX, color);
                break;
            default:
                b.Quad(new(x1, bottom, z0), new(x1, bottom, z1), new(x1, top, z1), new(x1, top, z0), Vector3.UnitX, color);
                break;
        }
    }

    /// <summary>
    /// The frame of a face for placing things on it: its lower-left corner seen from outside, the unit
    /// vector along it to the right, its length and its outward normal.
    /// </summary>
    private static (Vector3 Origin, Vector3 Along, float Length, Vector3 Normal) FaceFrame(Heading side, float x0, float z0, float x1, float z1) => side switch
    {
        Heading.North => (new Vector3(x1, 0f, z0), -Vector3.UnitX, x1 - x0, -Vector3.UnitZ),
        Heading.South => (new Vector3(x0, 0f, z1), Vector3.UnitX, x1 - x0, Vector3.UnitZ),
        Heading.West => (new Vector3(x0, 0f, z0), Vector3.UnitZ, z1 - z0, -Vector3.UnitX),
        _ => (new Vector3(x1, 0f, z1), -Vector3.UnitZ, z1 - z0, Vector3.UnitX),
    };

    /// <summary>One box collider per run of equal-height buildings along a row; yields every few rows.</summary>
    private IEnumerable<int> BuildingColliders()
    {
        for (int r = 0; r < _map.Rows; r++)
        {
            if (r % 8 == 7) yield return r;
            int c = 0;
            while (c < _map.Columns)
            {
                float height = BuildingHeight(c, r);
                if (height <= 0f)
                {
                    c++;
                    continue;
                }
                int start = c;
                while (c < _map.Columns && BuildingHeight(c, r) == height)
                    c++;
                Solid(new Vector3(start * Cell, 0f, r * Cell), new Vector3(c * Cell, height, (r + 1) * Cell));
            }
        }
    }

    /// <summary>A tall glowing sign on the face of a night-market building that looks onto a road.</summary>
    private void NeonSign(MeshBuilder b, int c, int r, float height, uint hash)
    {
        for (int h = 0; h < 4; h++)
        {
            var side = (Heading)h;
            if (!_map.IsRoad(c + side.ColumnStep(), r + side.RowStep()))
                continue;
            var color = (hash & 4) == 0 ? new Color(255, 60, 180) : new Color(60, 240, 255);
            var center = LevelLayout.CellCenter(c, r) + side.Forward() * (Cell / 2f + 0.5f);
            var along = side.TurnRight().Forward();
            float top = MathF.Min(height - 1f, 16f);
            var size = new Vector3(0.5f, top - 4f, 0.5f) + new Vector3(MathF.Abs(along.X), 0f, MathF.Abs(along.Z)) * 0.9f;
            b.Cube(center + along * 3.5f + new Vector3(0f, 4f + size.Y / 2f, 0f), size, color);
            if (_look.LitShare > 0f)
                _lampLights.Add(new FixedLight(center + side.Forward() * 1.5f + along * 3.5f, color, 6f, 0.8f));
            return;
        }
    }

    private static uint CellHash(int c, int r)
    {
        uint h = (uint)(c * 374761393 + r * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return h ^ (h >> 16);
    }
}
