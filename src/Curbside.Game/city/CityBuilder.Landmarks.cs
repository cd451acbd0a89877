using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>
/// The places a level file marks: a tunnel through a block, a footbridge over the road, a roundabout's
/// island, a fountain square, market stalls, and bridges wherever a road crosses water. None of them
/// stands where a car drives: the road under them stays as it was.
/// </summary>
public sealed partial class CityBuilder
{
    /// <summary>Headroom under a tunnel's block and a footbridge's deck.</summary>
    public const float Headroom = 5.6f;

    private Chunks _landmarks = null!;

    private static readonly Color Stone = new(176, 170, 158);
    private static readonly Color Concrete = new(150, 150, 146);

    /// <summary>A road that crosses water: water on both sides of it, across the way it runs.</summary>
    private bool IsBridge(int c, int r)
    {
        if (!_map.IsRoad(c, r))
            return false;
        bool eastWest = _map.IsRoad(c - 1, r) || _map.IsRoad(c + 1, r);
        return eastWest
            ? IsWater(c, r - 1) && IsWater(c, r + 1)
            : IsWater(c - 1, r) && IsWater(c + 1, r);
    }

    private bool IsWater(int c, int r) => _map.InBounds(c, r) && _map[c, r].Kind == CellKind.Water;

    /// <summary>The block over a tunnel: from the headroom up to the lower of the buildings it joins, with its portals' lintels and lamps inside.</summary>
    private void TunnelBlock(MeshBuilder walls, MeshBuilder windows, int c, int r)
    {
        bool northSouth = _map.IsRoad(c, r - 1);
        var (left, right) = northSouth ? (PlanAt(c - 1, r), PlanAt(c + 1, r)) : (PlanAt(c, r - 1), PlanAt(c, r + 1));
        float top = TunnelTop(c, r);
        float x0 = c * Cell, z0 = r * Cell, x1 = x0 + Cell, z1 = z0 + Cell;
        var wall = (left ?? right)?.Lots[0].Wall ?? _look.Walls[0];
        var block = new Lot { X0 = x0, Z0 = z0, X1 = x1, Z1 = z1, Storeys = (int)MathF.Round(top / Storey), Wall = wall };
        foreach (var side in northSouth ? (ReadOnlySpan<Heading>)[Heading.North, Heading.South] : [Heading.West, Heading.East])
        {
            Face(walls, side, block, Headroom, top, wall);
            WindowRows(windows, side, block, (int)(Headroom / Storey) + 1, block.Storeys, StyleAt(northSouth ? c - 1 : c, northSouth ? r : r - 1), CellHash(c, r) ^ (uint)side);
            // A heavy lintel over the portal, and haunches in its top corners over the pavements: an arch.
            var (origin, along, length, normal) = FaceFrame(side, x0, z0, x1, z1);
            var stone = Stone.Scale(0.8f);
            walls.Cube(origin + along * (length / 2f) + normal * 0.2f + Vector3.UnitY * (Headroom + 0.3f), Abs(along) * length + Abs(normal) * 0.4f + new Vector3(0f, 0.6f, 0f), stone, BoxFaces.Visible | BoxFaces.Bottom);
            foreach (var (corner, inward) in ((Vector3, Vector3)[])[(origin, along), (origin + along * length, -along)])
            {
                var foot = corner + normal * 0.38f + Vector3.UnitY * (Headroom - 1.3f);
                var head = corner + normal * 0.38f + Vector3.UnitY * Headroom;
                walls.Triangle(foot, head, head + inward * LevelLayout.PavementWidth, normal, stone);
                walls.Triangle(foot - normal * 0.36f, head - normal * 0.36f, head - normal * 0.36f + inward * LevelLayout.PavementWidth, -normal, stone.Scale(0.7f));
            }
            WallFace(walls, side, x0, z0, x1, z1, Headroom, Headroom + 0.01f, stone);
        }
        // The sides stand above the lower neighbour only where the other one is taller.
        foreach (var (side, plan) in northSouth ? ((Heading, BuildingPlan?)[])[(Heading.West, left), (Heading.East, right)] : [(Heading.North, left), (Heading.South, right)])
        {
            if (plan is not null && plan.Lowest < top)
                Face(walls, side, block, plan.Lowest, top, wall);
        }
        walls.Quad(new(x0, Headroom, z0), new(x1, Headroom, z0), new(x1, Headroom, z1), new(x0, Headroom, z1), -Vector3.UnitY, new Color(70, 68, 64));
        walls.Flat(x0, z0, x1, z1, top, _look.RoofTop);
        // Tiled walls inside, in front of the buildings' own faces.
        var tile = new Color(198, 190, 168);
        foreach (var side in northSouth ? (ReadOnlySpan<Heading>)[Heading.West, Heading.East] : [Heading.North, Heading.South])
        {
            var (origin, along, length, normal) = FaceFrame(side.Opposite(), x0, z0, x1, z1);
            walls.Pane(origin + normal * -0.02f, along * length, Vector3.UnitY * Headroom, -normal, tile.Scale(0.8f), tile);
        }
        // Two strip lights under the ceiling, and their light on the road.
        var centre = LevelLayout.CellCenter(c, r);
        var axis = northSouth ? Vector3.UnitZ : Vector3.UnitX;
        var across = northSouth ? Vector3.UnitX : Vector3.UnitZ;
        foreach (float k in (ReadOnlySpan<float>)[-2.5f, 2.5f])
        {
            var at = centre + across * k + Vector3.UnitY * (Headroom - 0.05f);
            windows.Quad(at - axis * 5f - across * 0.2f, at + axis * 5f - across * 0.2f, at + axis * 5f + across * 0.2f, at - axis * 5f + across * 0.2f, -Vector3.UnitY, new Color(255, 232, 180));
        }
        _lampLights.Add(new FixedLight(centre, new Color(255, 214, 150), 8f, 1.2f));
        Solid(new Vector3(x0, Headroom, z0), new Vector3(x1, top, z1));
    }

    /// <summary>The top of a tunnel's block: the lower of the two buildings it joins, never less than one storey over the headroom.</summary>
    private float TunnelTop(int c, int r)
    {
        bool northSouth = _map.IsRoad(c, r - 1);
        float a = northSouth ? BuildingHeight(c - 1, r) : BuildingHeight(c, r - 1);
        float b = northSouth ? BuildingHeight(c + 1, r) : BuildingHeight(c, r + 1);
        return MathF.Max(Headroom + Storey, MathF.Min(a, b));
    }

    /// <summary>A mini-roundabout's island painted on the crossing: a white ring round a cobbled dome, arrows round it.</summary>
    private void RoundaboutIsland(MeshBuilder b, int c, int r)
    {
        var centre = LevelLayout.CellCenter(c, r) + new Vector3(0f, 0.014f, 0f);
        b.Ring(centre, 1.9f, 2.25f, 28, _look.Marking);
        b.Ring(centre + new Vector3(0f, 0.002f, 0f), 0f, 1.9f, 28, new Color(150, 128, 104));
        b.Ring(centre + new Vector3(0f, 0.004f, 0f), 0.5f, 0.9f, 20, new Color(174, 150, 122));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f + MathF.PI / 4f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var tangent = new Vector3(-dir.Z, 0f, dir.X);
            var at = centre + dir * 3.3f;
            b.Triangle(at + tangent * 0.7f, at - tangent * 0.3f + dir * 0.45f, at - tangent * 0.3f - dir * 0.45f, Vector3.UnitY, _look.Marking);
        }
    }

    /// <summary>A footbridge over the road: a deck on two pairs of piers on the pavements, stairs down into the open cells either side.</summary>
    private void Footbridge(int c, int r)
    {
        var b = _landmarks.Cell(c, r);
        bool roadEastWest = _map.IsRoad(c - 1, r);
        // The bridge runs across the road.
        var across = roadEastWest ? Vector3.UnitZ : Vector3.UnitX;
        var along = roadEastWest ? Vector3.UnitX : Vector3.UnitZ;
        var centre = LevelLayout.CellCenter(c, r);
        var steel = new Color(200, 80, 50);
        float deck = Headroom;
        // A box girder under the deck, so the bridge reads from down the street.
        b.Cube(centre + Vector3.UnitY * (deck + 0.45f), Abs(across) * 16f + Abs(along) * 2.6f + new Vector3(0f, 0.9f, 0f), Concrete);
        b.Cube(centre + Vector3.UnitY * (deck + 0.45f) + along * 1.31f, Abs(across) * 15.6f + Abs(along) * 0.02f + new Vector3(0f, 0.25f, 0f), steel, BoxFaces.Sides);
        b.Cube(centre + Vector3.UnitY * (deck + 0.45f) - along * 1.31f, Abs(across) * 15.6f + Abs(along) * 0.02f + new Vector3(0f, 0.25f, 0f), steel, BoxFaces.Sides);
        deck += 0.9f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Railings along both edges of the deck.
            var edge = centre + along * (side * 1.25f) + Vector3.UnitY * (deck + 0.95f);
            b.Cube(edge, Abs(across) * 16f + Abs(along) * 0.08f + new Vector3(0f, 0.08f, 0f), steel);
            b.Cube(edge - Vector3.UnitY * 0.5f, Abs(across) * 16f + Abs(along) * 0.06f + new Vector3(0f, 0.9f, 0f), steel.Scale(0.7f), BoxFaces.Sides);
            // Piers on the pavements, clear of the asphalt.
            foreach (float k in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var pier = centre + across * (side * 5.1f) + along * (k * 0.9f);
                b.Cube(pier + Vector3.UnitY * (Headroom / 2f), new Vector3(0.4f, Headroom, 0.4f), Concrete.Scale(0.9f), BoxFaces.Sides);
                Solid(pier - new Vector3(0.2f, 0f, 0.2f), pier + new Vector3(0.2f, Headroom, 0.2f));
            }
            // Stairs down into the cell beyond the pavement, in eight steps.
            for (int s = 0; s < 8; s++)
            {
                float y = deck - (s + 1) * deck / 8f;
                var step = centre + across * (side * (8f + s * 0.5f)) + Vector3.UnitY * ((y + KerbTop) / 2f);
                b.Cube(step, Abs(across) * 0.5f + Abs(along) * 2.4f + new Vector3(0f, y - KerbTop + 0.3f, 0f), Concrete.Scale(0.95f), BoxFaces.Visible);
            }
        }
        if (_look.LitShare > 0f)
        {
            var light = centre + Vector3.UnitY * (Headroom - 0.02f);
            b.Quad(light - across * 3f - along * 0.2f, light + across * 3f - along * 0.2f, light + across * 3f + along * 0.2f, light - across * 3f + along * 0.2f, -Vector3.UnitY, new Color(255, 236, 190));
            _lampLights.Add(new FixedLight(centre, new Color(255, 226, 170), 7f, 1f));
        }
    }

    /// <summary>A round fountain in a square: a stone basin, its water, a column and a plume of spray.</summary>
    private void Fountain(int c, int r)
    {
        var b = _landmarks.Cell(c, r);
        var centre = LevelLayout.CellCenter(c, r) + new Vector3(0f, KerbTop, 0f);
        b.Cylinder(centre, 3.4f, 0.55f, 16, Stone);
        b.Cylinder(centre + new Vector3(0f, 0.56f, 0f), 3.1f, 0.01f, 16, _look.Water with { A = 255 });
        b.Cylinder(centre, 0.45f, 2.2f, 8, Stone.Scale(0.9f));
        b.Cylinder(centre + new Vector3(0f, 2.2f, 0f), 1.2f, 0.25f, 10, Stone);
        b.Cone(centre + new Vector3(0f, 2.45f, 0f), 0.7f, 1.6f, 8, new Color(220, 236, 246));
        Solid(centre + new Vector3(-3.2f, 0f, -3.2f), centre + new Vector3(3.2f, 0.8f, 3.2f));
        if (_look.LitShare > 0f)
            _lampLights.Add(new FixedLight(centre, new Color(180, 220, 255), 5f, 0.6f));
    }

    /// <summary>Three market stalls on a plaza: tables of produce under striped canopies, lit by lamps at night.</summary>
    private void MarketStalls(int c, int r)
    {
        var b = _landmarks.Cell(c, r);
        var centre = LevelLayout.CellCenter(c, r) + new Vector3(0f, KerbTop, 0f);
        uint hash = CellHash(c, r);
        bool alongX = (hash & 1) == 0;
        var along = alongX ? Vector3.UnitX : Vector3.UnitZ;
        var across = alongX ? Vector3.UnitZ : Vector3.UnitX;
        Color[] produce = [new(220, 60, 40), new(240, 170, 40), new(110, 180, 60), new(150, 60, 140), new(250, 220, 90)];
        for (int i = -1; i <= 1; i++)
        {
            uint h = Mix(hash + (uint)(i + 5));
            var at = centre + along * (i * 3.6f) + across * ((h % 3) * 0.6f - 0.6f);
            var canopy = AwningColors[h % (uint)AwningColors.Length];
            b.Cube(at + Vector3.UnitY * 0.45f, Abs(along) * 2.8f + Abs(across) * 1.4f + new Vector3(0f, 0.9f, 0f), PropWood);
            for (int k = 0; k < 4; k++)
                b.Cube(at + along * (-1f + k * 0.66f) + Vector3.UnitY * 0.98f, new Vector3(0.5f, 0.16f, 0.5f), produce[(h >> (k * 3)) % (uint)produce.Length], BoxFaces.Visible);
            foreach (float u in (ReadOnlySpan<float>)[-1.35f, 1.35f])
            {
                foreach (float v in (ReadOnlySpan<float>)[-0.75f, 0.75f])
                    b.Cube(at + along * u + across * v + Vector3.UnitY * 1.25f, new Vector3(0.07f, 2.5f, 0.07f), new Color(60, 60, 64), BoxFaces.Sides);
            }
            // A pitched canopy in two colours.
            var ridge = at + Vector3.UnitY * 2.9f;
            for (int s = -1; s <= 1; s += 2)
            {
                var eave = at + across * (s * 0.95f) + Vector3.UnitY * 2.45f;
                var n = Vector3.Normalize(across * s * 0.45f + Vector3.UnitY * 0.95f);
                b.Quad(ridge - along * 1.5f, ridge + along * 1.5f, eave + along * 1.5f, eave - along * 1.5f, n, s < 0 ? canopy : new Color(238, 232, 218));
                b.Quad(ridge - along * 1.5f, ridge + along * 1.5f, eave + along * 1.5f, eave - along * 1.5f, -n, canopy.Scale(0.6f));
            }
            Solid(at - Abs(along) * 1.5f - Abs(across) * 0.8f, at + Abs(along) * 1.5f + Abs(across) * 0.8f + Vector3.UnitY * 1f);
            if (_look.LitShare > 0f)
            {
                b.Cube(ridge - Vector3.UnitY * 0.25f, new Vector3(0.25f, 0.25f, 0.25f), new Color(255, 220, 140));
                _lampLights.Add(new FixedLight(at, new Color(255, 200, 120), 4f, 0.9f));
            }
        }
    }

    private static readonly Color PropWood = new(140, 100, 64);

    private static readonly Color[] ContainerColors =
    [
        new(178, 60, 44), new(40, 92, 150), new(46, 120, 76), new(212, 150, 40), new(120, 120, 124), new(150, 70, 40), new(36, 120, 130),
    ];

    /// <summary>A yard of shipping containers stacked two and three high, and on some cells a crane's legs and boom over them.</summary>
    private void ContainerStacks(int c, int r)
    {
        var b = _landmarks.Cell(c, r);
        var origin = new Vector3(c * Cell, KerbTop, r * Cell);
        uint hash = CellHash(c, r);
        for (int row = 0; row < 4; row++)
        {
            uint h = Mix(hash + (uint)row * 977u);
            int high = 1 + (int)(h % 3);
            for (int k = 0; k < high; k++)
            {
                var color = ContainerColors[Mix(h + (uint)k) % (uint)ContainerColors.Length];
                var min = origin + new Vector3(1.4f, k * 2.6f, 0.9f + row * 2.6f);
                b.Box(min, min + new Vector3(6.1f + (h >> 8) % 3, 2.55f, 2.4f), color, color.Scale(0.85f), BoxFaces.Visible);
                // Ribs along the long sides.
                for (int rib = 1; rib < 6; rib++)
                    b.Cube(min + new Vector3(rib * 1.1f, 1.27f, -0.02f), new Vector3(0.1f, 2.4f, 0.04f), color.Scale(0.75f), BoxFaces.North);
            }
            Solid(origin + new Vector3(1.4f, 0f, 0.9f + row * 2.6f), origin + new Vector3(9.6f, high * 2.6f, 3.3f + row * 2.6f));
        }
        if (hash % 2 == 0)
        {
            var crane = new Color(214, 160, 40);
            foreach (float x in (ReadOnlySpan<float>)[0.6f, 11.4f])
            {
                foreach (float z in (ReadOnlySpan<float>)[0.6f, 11.4f])
                    b.Cube(origin + new Vector3(x, 7f, z), new Vector3(0.5f, 14f, 0.5f), crane, BoxFaces.Sides);
            }
            b.Box(origin + new Vector3(0.2f, 14f, 0.2f), origin + new Vector3(11.8f, 15f, 11.8f), crane, BoxFaces.All);
            b.Box(origin + new Vector3(4.5f, 15f, -14f), origin + new Vector3(7.5f, 16.2f, 12f), crane.Scale(0.9f), BoxFaces.All);
            if (_look.LitShare > 0f)
                b.Cube(origin + new Vector3(6f, 16.5f, -13.5f), new Vector3(0.4f, 0.4f, 0.4f), new Color(255, 60, 50));
        }
    }

    /// <summary>What a bridge shows over the water beside it: the deck's edge, and piers with shadow between them.</summary>
    private static void BridgeSide(MeshBuilder b, int c, int r, Heading towardsWater)
    {
        var (origin, along, length, normal) = FaceFrame(towardsWater, c * Cell, r * Cell, (c + 1) * Cell, (r + 1) * Cell);
        var face = origin + normal * 0.03f;
        b.Pane(face + Vector3.UnitY * -0.55f, along * length, Vector3.UnitY * 0.7f, normal, Stone.Scale(0.85f), Stone);
        b.Pane(face + Vector3.UnitY * WaterBed, along * length, Vector3.UnitY * (-0.55f - WaterBed), normal, new Color(28, 30, 32), new Color(40, 42, 44));
        for (int i = 0; i < 3; i++)
        {
            var at = face + along * (2f + i * 4f) + normal * 0.02f;
            b.Pane(at + Vector3.UnitY * WaterBed, along * 1.2f, Vector3.UnitY * (-0.55f - WaterBed), normal, Stone.Scale(0.7f), Stone.Scale(0.85f));
        }
    }
}
