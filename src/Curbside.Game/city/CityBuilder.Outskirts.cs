using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>
/// The world past the playable edge: a band of low town blocks (or woods, or open water) round the map,
/// then ground or water out to the horizon, cut into rings so that the per-vertex fog fades it evenly.
/// Nothing out here has a collider: the boundary walls keep the car on the map.
/// </summary>
public sealed partial class CityBuilder
{
    /// <summary>How far the ground reaches past the map: beyond every camera's far plane.</summary>
    public const float HorizonReach = 2600f;

    /// <summary>Cells of town (or wood) round the map before the open ground.</summary>
    private const int OutskirtsCells = 6;

    private static readonly float[] RingEdges = [0f, 24f, 48f, 72f, 110f, 160f, 240f, 360f, 520f, 760f, 1100f, 1600f, HorizonReach];

    private enum Beyond : byte
    {
        Town,
        Woods,
        Water,
    }

    private Beyond _north, _south, _west, _east;

    /// <summary>Yields the share done: the rings of ground, then the band of blocks a few rows at a time.</summary>
    private IEnumerable<float> BuildOutskirts(MeshBuilder ground, Chunks walls, Chunks windows)
    {
        _north = SideKind(Heading.North);
        _south = SideKind(Heading.South);
        _west = SideKind(Heading.West);
        _east = SideKind(Heading.East);

        float w = _map.Width, d = _map.Depth;
        for (int k = 0; k + 1 < RingEdges.Length; k++)
        {
            float e0 = RingEdges[k], e1 = RingEdges[k + 1];
            // North and south strips run the full width, corners included; west and east fill between them.
            Strip(ground, -e1, -e1, w + e1, -e0, _north, e0);
            Strip(ground, -e1, d + e0, w + e1, d + e1, _south, e0);
            Strip(ground, -e1, -e0, -e0, d + e0, _west, e0);
            Strip(ground, w + e0, -e0, w + e1, d + e0, _east, e0);
        }

        int rows = _map.Rows + 2 * OutskirtsCells;
        for (int r = -OutskirtsCells; r < _map.Rows + OutskirtsCells; r++)
        {
            if ((r + OutskirtsCells) % 6 == 0) yield return (r + OutskirtsCells + 1f) / (rows + 1);
            for (int c = -OutskirtsCells; c < _map.Columns + OutskirtsCells; c++)
            {
                if (_map.InBounds(c, r))
                    continue;
                var kind = KindBeyond(c, r);
                int reach = Math.Max(Math.Max(-c, c - _map.Columns + 1), Math.Max(-r, r - _map.Rows + 1));
                if (kind == Beyond.Town)
                    OutskirtsBlock(walls.Cell(c, r), windows.Cell(c, r), c, r, reach);
                else if (kind == Beyond.Woods)
                    OutskirtsWood(walls.Cell(c, r), c, r);
            }
        }
    }

    /// <summary>What lies past one side: water where the map's edge is mostly water, woods where it is mostly park.</summary>
    private Beyond SideKind(Heading side)
    {
        int water = 0, park = 0, count = side is Heading.North or Heading.South ? _map.Columns : _map.Rows;
        for (int i = 0; i < count; i++)
        {
            var (c, r) = side switch
            {
                Heading.North => (i, 0),
                Heading.South => (i, _map.Rows - 1),
                Heading.West => (0, i),
                _ => (_map.Columns - 1, i),
            };
            var kind = _map[c, r].Kind;
            if (kind == CellKind.Water)
                water++;
            else if (kind == CellKind.Park)
                park++;
        }
        return water * 5 >= count * 2 ? Beyond.Water : park * 2 >= count ? Beyond.Woods : Beyond.Town;
    }

    private Beyond KindBeyond(int c, int r) =>
        r < 0 ? _north : r >= _map.Rows ? _south : c < 0 ? _west : _east;

    /// <summary>True where the map's edge cell on that side opens onto outer water (no quay wall there).</summary>
    private bool OpensOntoWater(int c, int r) => !_map.InBounds(c, r) && KindBeyond(c, r) == Beyond.Water;

    /// <summary>One strip of a ring of ground or water, cut into pieces about as long as the ring is deep.</summary>
    private void Strip(MeshBuilder b, float x0, float z0, float x1, float z1, Beyond kind, float inner)
    {
        float along = MathF.Max(x1 - x0, z1 - z0), depth = MathF.Min(x1 - x0, z1 - z0);
        int pieces = Math.Clamp((int)MathF.Ceiling(along / MathF.Max(depth, 24f)), 1, 64);
        bool alongX = x1 - x0 >= z1 - z0;
        var color = GroundBeyond(kind, inner);
        float y = kind == Beyond.Water ? WaterLevel : -0.05f;
        for (int i = 0; i < pieces; i++)
        {
            float a = i / (float)pieces, bEnd = (i + 1) / (float)pieces;
            if (alongX)
                b.Flat(x0 + (x1 - x0) * a, z0, x0 + (x1 - x0) * bEnd, z1, y, color);
            else
                b.Flat(x0, z0 + (z1 - z0) * a, x1, z0 + (z1 - z0) * bEnd, y, color);
        }
    }

    /// <summary>Streets among the near blocks, then fields (or snow, or dock concrete) further out; open water is drawn opaque.</summary>
    private Color GroundBeyond(Beyond kind, float inner)
    {
        if (kind == Beyond.Water)
            return Color.Lerp(new Color(40, 52, 56), _look.Water with { A = 255 }, _look.Water.A / 255f);
        bool snow = _look.Weather == Weather.Snow;
        if (kind == Beyond.Woods)
            return snow ? new Color(222, 228, 232) : _look.Grass.Scale(0.82f);
        if (inner < OutskirtsCells * Cell)
            return snow ? new Color(200, 206, 212) : _look.Asphalt.Scale(1.05f);
        if (snow)
            return new Color(226, 232, 236);
        return _look.Palette is LevelPalette.Harbour or LevelPalette.Concrete or LevelPalette.Glass or LevelPalette.Neon
            ? new Color(92, 94, 94) : _look.Grass.Scale(0.78f);
    }

    /// <summary>A low block on an outer cell: lower the farther out, with a street every few cells and lit windows at night.</summary>
    private void OutskirtsBlock(MeshBuilder walls, MeshBuilder windows, int c, int r, int reach)
    {
        // Streets: every fourth row and column beyond the map stays open, in line with the map's grid.
        if (Mod(c, 4) == 1 || Mod(r, 4) == 1)
            return;
        uint hash = CellHash(c + 1000, r + 1000);
        if (hash % 7 == 0)
            return;
        bool towers = _look.Palette is LevelPalette.Glass or LevelPalette.Neon;
        int storeys = 1 + (int)(hash % 3) + Math.Max(0, 3 - reach);
        if (towers && reach >= 2 && hash % 5 == 0)
            storeys = 8 + (int)(hash >> 5) % 10;
        float height = storeys * Storey;
        float inset = 1f + (hash >> 3) % 3;
        float x0 = c * Cell + inset, z0 = r * Cell + inset, x1 = (c + 1) * Cell - inset, z1 = (r + 1) * Cell - inset;
        var wall = _look.Walls[(hash >> 7) % (uint)_look.Walls.Length].Scale(0.85f);
        walls.Box(new Vector3(x0, -0.05f, z0), new Vector3(x1, height, z1), wall, _look.RoofTop, BoxFaces.Visible);
        if (_look.PitchedRoofs && storeys <= 3)
            walls.Gable(new Vector3(x0, 0f, z0), new Vector3(x1, height, z1), 2.2f, wall, _look.RoofTop, alongX: (hash & 1) == 0);
        if (_look.LitShare <= 0f)
            return;
        // A few lit windows on every face: from afar the town reads by its lights.
        for (int s = 0; s < storeys; s++)
        {
            for (int h = 0; h < 4; h++)
            {
                uint wh = Mix(hash ^ (uint)(s * 97 + h * 13));
                if ((wh % 1000) / 1000f >= _look.LitShare * 0.6f)
                    continue;
                float y0 = s * Storey + 1f, y1 = y0 + 1.3f;
                float u = 1f + (wh >> 10) % 5;
                var color = WarmWindow(wh);
                switch ((Heading)h)
                {
                    case Heading.North:
                        windows.Quad(new(x0 + u, y0, z0 - 0.05f), new(x0 + u + 1.6f, y0, z0 - 0.05f), new(x0 + u + 1.6f, y1, z0 - 0.05f), new(x0 + u, y1, z0 - 0.05f), -Vector3.UnitZ, color);
                        break;
                    case Heading.South:
                        windows.Quad(new(x0 + u, y0, z1 + 0.05f), new(x0 + u + 1.6f, y0, z1 + 0.05f), new(x0 + u + 1.6f, y1, z1 + 0.05f), new(x0 + u, y1, z1 + 0.05f), Vector3.UnitZ, color);
                        break;
                    case Heading.West:
                        windows.Quad(new(x0 - 0.05f, y0, z0 + u), new(x0 - 0.05f, y0, z0 + u + 1.6f), new(x0 - 0.05f, y1, z0 + u + 1.6f), new(x0 - 0.05f, y1, z0 + u), -Vector3.UnitX, color);
                        break;
                    default:
                        windows.Quad(new(x1 + 0.05f, y0, z0 + u), new(x1 + 0.05f, y0, z0 + u + 1.6f), new(x1 + 0.05f, y1, z0 + u + 1.6f), new(x1 + 0.05f, y1, z0 + u), Vector3.UnitX, color);
                        break;
                }
            }
        }
    }

    /// <summary>A pair of trees on an outer cell of a wooded edge: five-sided cones with no base, cheap from afar.</summary>
    private void OutskirtsWood(MeshBuilder b, int c, int r)
    {
        uint hash = CellHash(c + 2000, r + 2000);
        bool snow = _look.Weather == Weather.Snow;
        var green = snow ? new Color(214, 226, 230) : _look.Palette == LevelPalette.Alpine ? new Color(40, 88, 60) : new Color(54, 104, 50);
        for (int i = 0; i < 2; i++)
        {
            uint h = Mix(hash + (uint)i * 7919u);
            float x = c * Cell + 2.5f + (h % 70) / 10f, z = r * Cell + 2.5f + ((h >> 8) % 70) / 10f;
            float height = 6f + (h >> 16) % 6;
            float radius = 2f + height * 0.18f;
            var tip = new Vector3(x, -0.05f + height, z);
            var color = green.Scale(0.85f + (h >> 20) % 30 / 100f);
            const int sides = 5;
            for (int k = 0; k < sides; k++)
            {
                float a0 = MathF.Tau * k / sides, a1 = MathF.Tau * (k + 1) / sides, am = (a0 + a1) / 2f;
                var p0 = new Vector3(x + MathF.Cos(a0) * radius, -0.05f, z + MathF.Sin(a0) * radius);
                var p1 = new Vector3(x + MathF.Cos(a1) * radius, -0.05f, z + MathF.Sin(a1) * radius);
                b.Triangle(p0, p1, tip, new Vector3(MathF.Cos(am) * height, radius, MathF.Sin(am) * height), color);
            }
        }
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;

    private static uint Mix(uint h)
    {
        h ^= h >> 16;
        h *= 0x7feb352d;
        h ^= h >> 15;
        h *= 0x846ca68b;
        return h ^ (h >> 16);
    }
}
