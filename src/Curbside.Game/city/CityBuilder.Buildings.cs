using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>Building blocks: one building per cell, its height from the height class, rows of windows on every face that shows.</summary>
public sealed partial class CityBuilder
{
    private const float Storey = 3.2f;

    private static readonly int[] StoreysByClass = [0, 2, 3, 4, 5, 7, 9, 11, 14, 17];

    /// <summary>Height of the building on a cell, 0 for anything else (and outside the map).</summary>
    private float BuildingHeight(int c, int r) =>
        _map.InBounds(c, r) && _map[c, r].Kind == CellKind.Building ? StoreysByClass[_map[c, r].Height] * Storey : 0f;

    private void BuildBuildings()
    {
        var walls = new MeshBuilder("buildings");
        var windows = new MeshBuilder("windows");
        for (int r = 0; r < _map.Rows; r++)
        {
            for (int c = 0; c < _map.Columns; c++)
            {
                if (_map[c, r].Kind == CellKind.Building)
                    Building(walls, windows, c, r);
            }
        }
        BuildingColliders();
        var outskirts = new MeshBuilder("outskirts");
        BuildOutskirts(outskirts, outskirts, windows);
        MeshObject("Outskirts", Finish(outskirts), new Material());
        MeshObject("Buildings", Finish(walls), new Material());
        MeshObject("Windows", Finish(windows), new Material { Emission = _look.WindowEmission });
    }

    private void Building(MeshBuilder walls, MeshBuilder windows, int c, int r)
    {
        float height = BuildingHeight(c, r);
        uint hash = CellHash(c, r);
        var wall = _look.Walls[hash % (uint)_look.Walls.Length];
        float x0 = c * Cell, z0 = r * Cell, x1 = x0 + Cell, z1 = z0 + Cell;
        int storeys = StoreysByClass[_map[c, r].Height];

        for (int h = 0; h < 4; h++)
        {
            var side = (Heading)h;
            int cc = c + side.ColumnStep(), rr = r + side.RowStep();
            // Faces that look out of the map are drawn too: the overview and the low edges show them.
            float neighbour = BuildingHeight(cc, rr);
            if (neighbour >= height)
                continue;
            WallFace(walls, side, x0, z0, x1, z1, neighbour, height, wall);
            int firstStorey = (int)MathF.Ceiling(neighbour / Storey);
            for (int s = firstStorey; s < storeys; s++)
                WindowRow(windows, side, x0, z0, x1, z1, s, hash);
        }

        bool low = storeys <= 4;
        if (_look.PitchedRoofs && low)
        {
            // Terraced houses: the ridge runs along the street.
            bool streetNorthOrSouth = _map.IsRoad(c, r - 1) || _map.IsRoad(c, r + 1);
            walls.Gable(new Vector3(x0, 0f, z0), new Vector3(x1, height, z1), 2.6f, wall, _look.RoofTop, alongX: streetNorthOrSouth);
            return;
        }

        walls.Flat(x0, z0, x1, z1, height, _look.RoofTop);
        // Roof furniture breaks up the skyline: a stair house, a plant box, now and then a water tank.
        if (storeys >= 4 && hash % 5 < 3)
        {
            float ox = 2f + hash % 5, oz = 2f + (hash >> 3) % 5;
            walls.Box(new Vector3(x0 + ox, height, z0 + oz), new Vector3(x0 + ox + 3.5f, height + 2.2f, z0 + oz + 3f), wall.Scale(0.8f), _look.RoofTop, BoxFaces.Visible);
        }
        if (storeys >= 7 && hash % 7 == 0)
            walls.Cylinder(new Vector3(x1 - 3f, height, z1 - 3f), 1.3f, 3f, 8, new Color(120, 96, 70));
        if (_look.Palette == LevelPalette.Neon && storeys >= 5 && hash % 3 == 0)
            NeonSign(windows, c, r, height, hash);
    }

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
                b.Quad(new(x0, bottom, z0), new(x0, bottom, z1), new(x0, top, z1), new(x0, top, z0), -Vector3.UnitX, color.Scale(0.92f));
                break;
            default:
                b.Quad(new(x1, bottom, z0), new(x1, bottom, z1), new(x1, top, z1), new(x1, top, z0), Vector3.UnitX, color.Scale(0.92f));
                break;
        }
    }

    /// <summary>Three windows of one storey on one face, each lit or dark by the hour.</summary>
    private void WindowRow(MeshBuilder b, Heading side, float x0, float z0, float x1, float z1, int storey, uint hash)
    {
        const float out_ = 0.06f, width = 2.6f;
        float y0 = storey * Storey + 0.9f, y1 = y0 + 1.5f;
        if (storey == 0)
            y0 = 0.5f; // shop fronts at street level
        for (int k = 0; k < 3; k++)
        {
            uint h = hash ^ (uint)(storey * 2654435761u) ^ (uint)(k * 40503 + (int)side * 977);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            float lit = (h % 1000) / 1000f;
            var color = lit < _look.LitShare ? ((h & 1) == 0 ? _look.LitWindow : _look.LitWindow2) : _look.DarkWindow;
            float a = 1.1f + k * (width + 1.1f), bEnd = a + width;
            switch (side)
            {
                case Heading.North:
                    b.Quad(new(x0 + a, y0, z0 - out_), new(x0 + bEnd, y0, z0 - out_), new(x0 + bEnd, y1, z0 - out_), new(x0 + a, y1, z0 - out_), -Vector3.UnitZ, color);
                    break;
                case Heading.South:
                    b.Quad(new(x0 + a, y0, z1 + out_), new(x0 + bEnd, y0, z1 + out_), new(x0 + bEnd, y1, z1 + out_), new(x0 + a, y1, z1 + out_), Vector3.UnitZ, color);
                    break;
                case Heading.West:
                    b.Quad(new(x0 - out_, y0, z0 + a), new(x0 - out_, y0, z0 + bEnd), new(x0 - out_, y1, z0 + bEnd), new(x0 - out_, y1, z0 + a), -Vector3.UnitX, color);
                    break;
                default:
                    b.Quad(new(x1 + out_, y0, z0 + a), new(x1 + out_, y0, z0 + bEnd), new(x1 + out_, y1, z0 + bEnd), new(x1 + out_, y1, z0 + a), Vector3.UnitX, color);
                    break;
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
            return;
        }
    }

    /// <summary>One box per run of equal-height buildings along a row.</summary>
    private void BuildingColliders()
    {
        for (int r = 0; r < _map.Rows; r++)
        {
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

    /// <summary>
    /// The colour of one lit window: mostly warm (amber, cream, orange), now and then the cold blue of a
    /// screen, each a little brighter or dimmer; the night market's neon districts mix in pink and cyan.
    /// </summary>
    private Color WarmWindow(uint h)
    {
        var color = ((h >> 4) % 16) switch
        {
            0 or 1 or 2 => new Color(255, 196, 110),
            3 or 4 or 5 => new Color(255, 226, 170),
            6 or 7 => new Color(255, 176, 92),
            8 or 9 or 10 => new Color(252, 212, 140),
            11 or 12 => new Color(248, 236, 206),
            13 => new Color(255, 150, 80),
            14 => new Color(150, 186, 255),
            _ => _look.Palette == LevelPalette.Neon ? ((h & 64) == 0 ? _look.LitWindow : _look.LitWindow2) : new Color(240, 200, 150),
        };
        if (_look.Palette == LevelPalette.Neon && (h >> 9) % 3 == 0)
            color = (h & 128) == 0 ? _look.LitWindow : _look.LitWindow2;
        return color.Scale(0.72f + ((h >> 12) % 29) / 100f);
    }

    private static uint CellHash(int c, int r)
    {
        uint h = (uint)(c * 374761393 + r * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return h ^ (h >> 16);
    }
}
