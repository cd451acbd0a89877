using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>Street surfaces: asphalt with lane markings and crossings, pavements with kerbs, lawns, plazas and water.</summary>
public sealed partial class CityBuilder
{
    private const float Cell = LevelLayout.CellSize;
    private const float Walk = LevelLayout.PavementWidth;
    private const float KerbTop = LevelLayout.KerbHeight;
    private const float WaterBed = -1.5f;
    private const float WaterLevel = -0.35f;

    /// <summary>
    /// The ground is cut into pieces this size where lamps are lit, for their light, read per vertex, to show
    /// in pools; by day nothing on flat ground changes within a cell, and whole cells spare the software
    /// renderer three quarters of a day level's triangles of ground.
    /// </summary>
    private float GroundStep => _look.NightLight > 0f ? 3f : Cell;

    /// <summary>Yields the share of the grid's rows done, row by row, so that a background load builds it in slices.</summary>
    private IEnumerable<float> BuildGround()
    {
        var ground = new Chunks(_map, "streets");
        var water = new Chunks(_map, "water");

        Solid(new Vector3(-20f, -1f, -20f), new Vector3(_map.Width + 20f, 0f, _map.Depth + 20f));
        BoundaryWalls();

        for (int r = 0; r < _map.Rows; r++)
        {
            for (int c = 0; c < _map.Columns; c++)
            {
                switch (_map[c, r].Kind)
                {
                    case CellKind.Road:
                        RoadCell(ground.Cell(c, r), c, r);
                        break;
                    case CellKind.Park:
                        ground.Cell(c, r).FlatGrid(c * Cell, r * Cell, (c + 1) * Cell, (r + 1) * Cell, KerbTop, Shade(_look.Grass, c, r, 0.06f), GroundStep);
                        break;
                    case CellKind.Plaza:
                        PlazaCell(ground.Cell(c, r), c, r);
                        break;
                    case CellKind.Water:
                        WaterCell(ground.Cell(c, r), water.Cell(c, r), c, r);
                        break;
                }
            }
            yield return (r + 1f) / (_map.Rows + 1);
        }
        RaisedCellColliders(CellKind.Park);
        RaisedCellColliders(CellKind.Plaza);

        MeshObjects("Streets", ground, new Material());
        MeshObjects("Water", water, new Material { Transparent = true });
    }

    /// <summary>Invisible walls just outside the map: nothing drives off the edge of the city.</summary>
    private void BoundaryWalls()
    {
        const float h = 12f, t = 2f;
        float w = _map.Width, d = _map.Depth;
        Solid(new Vector3(-t, 0f, -t), new Vector3(w + t, h, 0f));
        Solid(new Vector3(-t, 0f, d), new Vector3(w + t, h, d + t));
        Solid(new Vector3(-t, 0f, 0f), new Vector3(0f, h, d));
        Solid(new Vector3(w, 0f, 0f), new Vector3(w + t, h, d));
    }

    private void RoadCell(MeshBuilder b, int c, int r)
    {
        float x0 = c * Cell, z0 = r * Cell, x1 = x0 + Cell, z1 = z0 + Cell;
        bool n = _map.HasPavement(c, r, Heading.North), s = _map.HasPavement(c, r, Heading.South);
        bool w = _map.HasPavement(c, r, Heading.West), e = _map.HasPavement(c, r, Heading.East);

        b.FlatGrid(w ? x0 + Walk : x0, n ? z0 + Walk : z0, e ? x1 - Walk : x1, s ? z1 - Walk : z1, 0f, _look.Asphalt, GroundStep);

        var pave = Shade(_look.Pavement, c, r, 0.04f);
        if (n)
            Pavement(b, new Vector3(x0, 0f, z0), new Vector3(x1, KerbTop, z0 + Walk), pave, BoxFaces.South);
        if (s)
            Pavement(b, new Vector3(x0, 0f, z1 - Walk), new Vector3(x1, KerbTop, z1), pave, BoxFaces.North);
        if (w)
            Pavement(b, new Vector3(x0, 0f, z0), new Vector3(x0 + Walk, KerbTop, z1), pave, BoxFaces.East);
        if (e)
            Pavement(b, new Vector3(x1 - Walk, 0f, z0), new Vector3(x1, KerbTop, z1), pave, BoxFaces.West);

        // Where two roads meet, the pavement turns the corner of the block that stands diagonally.
        for (int dz = -1; dz <= 1; dz += 2)
        {
            for (int dx = -1; dx <= 1; dx += 2)
            {
                if (!_map.IsRoad(c + dx, r) || !_map.IsRoad(c, r + dz) || _map.IsRoad(c + dx, r + dz))
                    continue;
                float cx = dx < 0 ? x0 : x1 - Walk, cz = dz < 0 ? z0 : z1 - Walk;
                Pavement(b, new Vector3(cx, 0f, cz), new Vector3(cx + Walk, KerbTop, cz + Walk), pave,
                    (dx < 0 ? BoxFaces.East : BoxFaces.West) | (dz < 0 ? BoxFaces.South : BoxFaces.North));
            }
        }

        Markings(b, c, r, x0, z0);
        if (_map[c, r].Feature == CellFeature.Roundabout)
            RoundaboutIsland(b, c, r);
        if (IsBridge(c, r))
        {
            for (int h = 0; h < 4; h++)
            {
                var side = (Heading)h;
                if (IsWater(c + side.ColumnStep(), r + side.RowStep()))
                    BridgeSide(b, c, r, side);
            }
        }
    }

    private void Pavement(MeshBuilder b, Vector3 min, Vector3 max, Color color, BoxFaces kerbs)
    {
        b.Box(min, max, _look.Kerb, color, kerbs);
        b.FlatGrid(min.X, min.Z, max.X, max.Z, max.Y, color, GroundStep);
        Solid(min, max);
    }

    private int RoadNeighbours(int c, int r) =>
        (_map.IsRoad(c, r - 1) ? 1 : 0) + (_map.IsRoad(c, r + 1) ? 1 : 0) + (_map.IsRoad(c - 1, r) ? 1 : 0) + (_map.IsRoad(c + 1, r) ? 1 : 0);

    private bool IsJunction(int c, int r) => _map.IsRoad(c, r) && RoadNeighbours(c, r) >= 3;

    /// <summary>Dashed centre lines on straight roads, zebra crossings where a road meets a junction.</summary>
    private void Markings(MeshBuilder b, int c, int r, float x0, float z0)
    {
        const float y = 0.012f;
        bool n = _map.IsRoad(c, r - 1), s = _map.IsRoad(c, r + 1), w = _map.IsRoad(c - 1, r), e = _map.IsRoad(c + 1, r);
        bool eastWest = w && e && !n && !s, northSouth = n && s && !w && !e;
        if (!eastWest && !northSouth)
            return;

        float mid = Cell / 2f;
        bool zebraLow = eastWest ? IsJunction(c - 1, r) : IsJunction(c, r - 1);
        bool zebraHigh = eastWest ? IsJunction(c + 1, r) : IsJunction(c, r + 1);
        for (int i = 0; i < 3; i++)
        {
            float a = 1f + i * 4f;
            if ((zebraLow && i == 0) || (zebraHigh && i == 2))
                continue;
            if (eastWest)
                b.Flat(x0 + a, z0 + mid - 0.08f, x0 + a + 2f, z0 + mid + 0.08f, y, _look.CentreLine);
            else
                b.Flat(x0 + mid - 0.08f, z0 + a, x0 + mid + 0.08f, z0 + a + 2f, y, _look.CentreLine);
        }

        // Zebra stripes across the asphalt, 3 m long, next to the junction edge.
        for (int side = 0; side < 2; side++)
        {
            if (!(side == 0 ? zebraLow : zebraHigh))
                continue;
            float from = side == 0 ? 0.5f : Cell - 3.5f;
            for (int k = 0; k < 6; k++)
            {
                float across = Walk + 0.35f + k * 1.25f;
                if (eastWest)
                    b.Flat(x0 + from, z0 + across, x0 + from + 3f, z0 + across + 0.6f, y, _look.Marking);
                else
                    b.Flat(x0 + across, z0 + from, x0 + across + 0.6f, z0 + from + 3f, y, _look.Marking);
            }
        }
    }

    private void PlazaCell(MeshBuilder b, int c, int r)
    {
        float x0 = c * Cell, z0 = r * Cell;
        b.FlatGrid(x0, z0, x0 + Cell, z0 + Cell, KerbTop, _look.Plaza, GroundStep);
        var joint = _look.Plaza.Scale(0.82f);
        for (int k = 1; k < 4; k++)
        {
            b.Flat(x0 + k * 3f - 0.05f, z0, x0 + k * 3f + 0.05f, z0 + Cell, KerbTop + 0.005f, joint);
            b.Flat(x0, z0 + k * 3f - 0.05f, x0 + Cell, z0 + k * 3f + 0.05f, KerbTop + 0.006f, joint);
        }
    }

    private void WaterCell(MeshBuilder ground, MeshBuilder water, int c, int r)
    {
        float x0 = c * Cell, z0 = r * Cell, x1 = x0 + Cell, z1 = z0 + Cell;
        ground.Flat(x0, z0, x1, z1, WaterBed, new Color(40, 52, 56));
        water.Flat(x0, z0, x1, z1, WaterLevel, _look.Water);
        var wall = new Color(120, 118, 112);
        for (int h = 0; h < 4; h++)
        {
            var side = (Heading)h;
            int cc = c + side.ColumnStep(), rr = r + side.RowStep();
            if ((_map.InBounds(cc, rr) && _map[cc, rr].Kind == CellKind.Water) || OpensOntoWater(cc, rr))
                continue;
            // The quay wall faces into the water, from the bed up to the pavement.
            var faces = side switch
            {
                Heading.North => BoxFaces.South,
                Heading.South => BoxFaces.North,
                Heading.West => BoxFaces.East,
                _ => BoxFaces.West,
            };
            var (min, max) = side switch
            {
                Heading.North => (new Vector3(x0, WaterBed, z0 - 0.01f), new Vector3(x1, KerbTop, z0)),
                Heading.South => (new Vector3(x0, WaterBed, z1), new Vector3(x1, KerbTop, z1 + 0.01f)),
                Heading.West => (new Vector3(x0 - 0.01f, WaterBed, z0), new Vector3(x0, KerbTop, z1)),
                _ => (new Vector3(x1, WaterBed, z0), new Vector3(x1 + 0.01f, KerbTop, z1)),
            };
            ground.Box(min, max, wall, faces);
        }
    }

    /// <summary>Lawns and plazas stand at kerb height: one collider per run of such cells along a row.</summary>
    private void RaisedCellColliders(CellKind kind)
    {
        for (int r = 0; r < _map.Rows; r++)
        {
            int c = 0;
            while (c < _map.Columns)
            {
                if (_map[c, r].Kind != kind)
                {
                    c++;
                    continue;
                }
                int start = c;
                while (c < _map.Columns && _map[c, r].Kind == kind)
                    c++;
                Solid(new Vector3(start * Cell, 0f, r * Cell), new Vector3(c * Cell, KerbTop, (r + 1) * Cell));
            }
        }
    }

    /// <summary>A colour nudged lighter or darker per cell, so large surfaces do not look flat.</summary>
    private static Color Shade(Color color, int c, int r, float amount)
    {
        uint h = (uint)(c * 73856093) ^ (uint)(r * 19349663);
        float f = 1f + ((h % 1000) / 1000f - 0.5f) * 2f * amount;
        return color.Scale(f);
    }

    private static MeshData Finish(MeshBuilder builder)
    {
        builder.Mesh.MarkChanged();
        return builder.Mesh;
    }

    /// <summary>Finishes one of the level's merged meshes, noting its size for the level's next build.</summary>
    private MeshData FinishMerged(MeshBuilder builder)
    {
        MeshSizes.Remember(_map, builder.Mesh);
        return Finish(builder);
    }
}
