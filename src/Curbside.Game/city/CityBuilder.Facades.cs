using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>
/// What a building shows: windows in the style's rhythm (lit in warm colours by night, some dark), shop
/// fronts with signs and striped awnings, roller and loading doors, balconies, and the roofs.
/// </summary>
public sealed partial class CityBuilder
{
    private static readonly Color[] AwningColors =
    [
        new(196, 48, 44), new(36, 110, 70), new(40, 70, 150), new(214, 150, 30), new(120, 50, 110), new(20, 120, 130),
    ];

    private static readonly Color[] SignColors =
    [
        new(250, 220, 120), new(255, 120, 90), new(140, 220, 255), new(255, 250, 230), new(160, 255, 170), new(255, 160, 220),
    ];

    /// <summary>Window size and rhythm of a style: width, height, sill above the storey's floor, spacing along the face.</summary>
    private readonly record struct WindowLook(float Width, float Height, float Sill, float Spacing, float LitFactor);

    private static WindowLook LookOf(BuildingStyle style) => style switch
    {
        BuildingStyle.Towers => new WindowLook(1.9f, 1.9f, 0.65f, 3f, 0.8f),
        BuildingStyle.Canal => new WindowLook(1.0f, 1.9f, 0.8f, 1.9f, 1f),
        BuildingStyle.Warehouses => new WindowLook(1.2f, 1.5f, 0.9f, 2.3f, 0.7f),
        BuildingStyle.Sheds => new WindowLook(2.2f, 0.8f, 2.1f, 3.2f, 0.4f),
        BuildingStyle.Houses => new WindowLook(1.3f, 1.3f, 0.9f, 2.8f, 1f),
        BuildingStyle.Chalets => new WindowLook(1.1f, 1.3f, 0.9f, 2.5f, 1f),
        BuildingStyle.Campus => new WindowLook(1.0f, 2.4f, 0.5f, 2.4f, 0.8f),
        _ => new WindowLook(1.3f, 1.7f, 0.85f, 2.6f, 1f),
    };

    /// <summary>Rows of windows on one face of a lot, storeys <paramref name="first"/> up to (not including) <paramref name="last"/>.</summary>
    private void WindowRows(MeshBuilder b, Heading side, Lot lot, int first, int last, BuildingStyle style, uint hash)
    {
        var look = LookOf(style);
        var (origin, along, length, normal) = FaceFrame(side, lot.X0, lot.Z0, lot.X1, lot.Z1);
        if (style == BuildingStyle.Sheds)
            first = Math.Max(first, last - 1);
        int count = (int)MathF.Floor((length - 0.6f) / look.Spacing);
        if (count <= 0)
            return;
        float margin = (length - count * look.Spacing) / 2f;
        var outward = normal * 0.05f;
        for (int s = first; s < last; s++)
        {
            for (int i = 0; i < count; i++)
            {
                uint h = Mix(hash ^ (uint)(s * 2654435761u) ^ (uint)(i * 40503));
                bool lit = (h % 1000) / 1000f < _look.LitShare * look.LitFactor;
                float centre = margin + look.Spacing * (i + 0.5f);
                float width = look.Width;
                if (style == BuildingStyle.Towers && !lit)
                {
                    // A tower's glazing runs on as a band past its dark windows: one pane for the run.
                    int run = 1;
                    while (i + run < count && !((Mix(hash ^ (uint)(s * 2654435761u) ^ (uint)((i + run) * 40503)) % 1000) / 1000f < _look.LitShare * look.LitFactor))
                        run++;
                    width = look.Spacing * (run - 1) + look.Width;
                    centre += look.Spacing * (run - 1) / 2f;
                    i += run - 1;
                }
                var foot = origin + along * (centre - width / 2f) + Vector3.UnitY * (s * Storey + look.Sill) + outward;
                Window(b, foot, along, width, look.Height, normal, lit, h);
            }
        }
    }

    /// <summary>One window: two panes with a mullion between when it is wide; lit warm from below, or dark glass with the sky in its top.</summary>
    private void Window(MeshBuilder b, Vector3 foot, Vector3 along, float width, float height, Vector3 normal, bool lit, uint h)
    {
        Color bottom, top;
        if (lit)
        {
            bottom = WarmWindow(h);
            // A drawn blind or a lamp low in the room: the top of the pane is dimmer.
            top = bottom.Scale((h >> 24) % 3 == 0 ? 0.55f : 0.8f);
        }
        else
        {
            bottom = _look.DarkWindow;
            top = _look.DarkGlassTop;
        }
        var up = Vector3.UnitY * height;
        if (width < 2f || width > 2.8f)
        {
            b.Pane(foot, along * width, up, normal, bottom, top);
            return;
        }
        const float mullion = 0.12f;
        float half = (width - mullion) / 2f;
        b.Pane(foot, along * half, up, normal, bottom, top);
        b.Pane(foot + along * (half + mullion), along * half, up, normal, bottom, top);
    }

    /// <summary>
    /// The colour of one lit window: mostly warm (amber, cream, orange), now and then the cold blue of a
    /// screen, each a little brighter or dimmer; the neon districts mix in pink and cyan.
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
            _ => new Color(240, 200, 150),
        };
        if (_look.Palette == LevelPalette.Neon && (h >> 9) % 3 == 0)
            color = (h & 128) == 0 ? _look.LitWindow : _look.LitWindow2;
        return color.Scale(0.72f + ((h >> 12) % 29) / 100f);
    }

    /// <summary>A shop at street level: windows and a door, a sign board and, most of the time, a striped awning over the pavement.</summary>
    private void ShopFront(MeshBuilder walls, MeshBuilder windows, Heading side, Lot lot, uint hash)
    {
        var (origin, along, length, normal) = FaceFrame(side, lot.X0, lot.Z0, lot.X1, lot.Z1);
        if (length < 2.5f)
            return;
        var outward = normal * 0.05f;
        float from = 0.35f, to = length - 0.35f;
        bool lit = _look.LitShare > 0f && (hash >> 3) % 10 < 8;
        var glass = lit ? WarmWindow(hash).Scale(1.1f) : _look.DarkWindow;
        var glassTop = lit ? glass.Scale(0.85f) : _look.DarkGlassTop;
        // The door stands at one end, the window fills the rest in panes.
        float door = 1.1f;
        bool doorLeft = (hash & 1) == 0;
        float panesFrom = doorLeft ? from + door + 0.15f : from, panesTo = doorLeft ? to : to - door - 0.15f;
        int panes = Math.Max(1, (int)((panesTo - panesFrom) / 1.6f));
        float paneWidth = (panesTo - panesFrom - (panes - 1) * 0.12f) / panes;
        for (int i = 0; i < panes; i++)
        {
            var foot = origin + along * (panesFrom + i * (paneWidth + 0.12f)) + Vector3.UnitY * 0.35f + outward;
            windows.Pane(foot, along * paneWidth, Vector3.UnitY * 2.0f, normal, glass, glassTop);
        }
        var doorFoot = origin + along * (doorLeft ? from : to - door) + outward;
        walls.Pane(doorFoot, along * door, Vector3.UnitY * 2.3f, normal, new Color(60, 44, 36), new Color(74, 56, 44));

        bool awning = (hash >> 5) % 4 != 0;
        float signBottom = awning ? 3.0f : 2.5f;
        var sign = SignColors[(hash >> 9) % (uint)SignColors.Length];
        windows.Pane(origin + along * (from + 0.4f) + Vector3.UnitY * signBottom + outward * 2f, along * (to - from - 0.8f), Vector3.UnitY * 0.45f, normal, sign, sign.Scale(0.9f));
        if (awning)
            Awning(walls, origin, along, from, to, normal, AwningColors[(hash >> 13) % (uint)AwningColors.Length]);
        if (lit)
            _lampLights.Add(new FixedLight(origin + along * (length / 2f) + normal * 1.6f, glass, 4.5f, 0.7f));
    }

    /// <summary>A canvas awning sloping out over the pavement, striped on top, plain underneath, with a valance.</summary>
    private static void Awning(MeshBuilder b, Vector3 origin, Vector3 along, float from, float to, Vector3 normal, Color color)
    {
        const float high = 2.85f, low = 2.4f, reach = 1.3f, valance = 0.28f;
        var drop = normal * reach + Vector3.UnitY * (low - high);
        var slopeUp = Vector3.Normalize(Vector3.UnitY * reach + normal * (high - low));
        var start = origin + along * from + Vector3.UnitY * high;
        float width = to - from;
        int stripes = Math.Max(2, (int)(width / 0.9f));
        float w = width / stripes;
        for (int i = 0; i < stripes; i++)
        {
            var a = start + along * (i * w);
            b.Quad(a, a + along * w, a + along * w + drop, a + drop, slopeUp, (i & 1) == 0 ? color : new Color(238, 232, 218));
        }
        b.Quad(start, start + along * width, start + along * width + drop, start + drop, -slopeUp, color.Scale(0.6f));
        var edge = start + drop;
        b.Quad(edge, edge + along * width, edge + along * width - Vector3.UnitY * valance, edge - Vector3.UnitY * valance, normal, color.Scale(0.9f));
    }

    /// <summary>A ribbed roller door in the middle of a shed's street face.</summary>
    private static void RollerDoor(MeshBuilder b, Heading side, Lot lot)
    {
        var (origin, along, length, normal) = FaceFrame(side, lot.X0, lot.Z0, lot.X1, lot.Z1);
        float width = MathF.Min(4.5f, length - 2f);
        if (width < 2f)
            return;
        var foot = origin + along * ((length - width) / 2f) + normal * 0.04f;
        b.Pane(foot, along * width, Vector3.UnitY * 4.2f, normal, new Color(150, 152, 150), new Color(176, 178, 174));
        for (int i = 1; i < 6; i++)
            b.Pane(foot + Vector3.UnitY * (i * 0.7f) + normal * 0.01f, along * width, Vector3.UnitY * 0.06f, normal, new Color(110, 112, 112), new Color(110, 112, 112));
        // Yellow and black bollards' stripe on the frame.
        b.Pane(foot + along * -0.25f, along * 0.2f, Vector3.UnitY * 1.2f, normal, new Color(230, 190, 40), new Color(40, 40, 40));
    }

    /// <summary>A warehouse's stack of loading doors up the middle of its front, with a hoist beam at the top.</summary>
    private static void LoadingDoors(MeshBuilder b, Heading side, Lot lot)
    {
        var (origin, along, length, normal) = FaceFrame(side, lot.X0, lot.Z0, lot.X1, lot.Z1);
        var mid = origin + along * (length / 2f);
        for (int s = 1; s < lot.Storeys; s++)
            b.Pane(mid - along * 0.8f + Vector3.UnitY * (s * Storey + 0.3f) + normal * 0.05f, along * 1.6f, Vector3.UnitY * 2.4f, normal, new Color(82, 58, 40), new Color(96, 70, 48));
        b.Cube(mid + Vector3.UnitY * (lot.Height - 0.5f) + normal * 0.6f, new Vector3(0.25f, 0.25f, 0.25f) + Abs(normal) * 1f, new Color(50, 50, 54));
    }

    /// <summary>A wooden balcony along a chalet's front at the first floor.</summary>
    private static void Balcony(MeshBuilder b, Heading side, Lot lot)
    {
        if (lot.Storeys < 2)
            return;
        var (origin, along, length, normal) = FaceFrame(side, lot.X0, lot.Z0, lot.X1, lot.Z1);
        var wood = new Color(120, 78, 46);
        var centre = origin + along * (length / 2f) + normal * 0.55f + Vector3.UnitY * Storey;
        var across = Abs(along) * (length - 0.6f);
        b.Cube(centre, across + Abs(normal) * 1.1f + new Vector3(0f, 0.15f, 0f), wood.Scale(0.85f), BoxFaces.All);
        b.Cube(centre + normal * 0.5f + Vector3.UnitY * 0.55f, across + Abs(normal) * 0.08f + new Vector3(0f, 0.9f, 0f), wood, BoxFaces.Sides);
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>The roof of a lot in its shape; flat roofs get a stair house, plant or a water tank now and then.</summary>
    private void Roof(MeshBuilder walls, MeshBuilder windows, int c, int r, BuildingPlan plan, Lot lot)
    {
        float top = lot.Height;
        var min = new Vector3(lot.X0, 0f, lot.Z0);
        var max = new Vector3(lot.X1, top, lot.Z1);
        bool frontAlongX = plan.Front is Heading.North or Heading.South;
        var roof = RoofColor(plan.Hash ^ (uint)(lot.X0 * 7 + lot.Z0 * 13));
        switch (lot.Roof)
        {
            case RoofShape.GableAlong:
                walls.Gable(min, max, 2.6f, lot.Wall, roof, alongX: frontAlongX);
                return;
            case RoofShape.GableAcross:
                walls.Gable(min, max, 2.4f, lot.Wall, roof, alongX: !frontAlongX);
                return;
            case RoofShape.Steep:
                {
                    // Wide eaves over the walls on both long sides.
                    var eave = frontAlongX ? new Vector3(0f, 0f, 0.6f) : new Vector3(0.6f, 0f, 0f);
                    float depth = frontAlongX ? lot.Z1 - lot.Z0 : lot.X1 - lot.X0;
                    walls.Gable(min - eave, max + eave, depth * 0.5f, lot.Wall, roof, alongX: frontAlongX);
                    return;
                }
            case RoofShape.Stepped:
                walls.Gable(min, max, 2.8f, lot.Wall, roof, alongX: !frontAlongX);
                SteppedGable(walls, plan.Front, lot);
                return;
            case RoofShape.Sawtooth:
                Sawtooth(walls, windows, lot, roof);
                return;
        }

        walls.Flat(lot.X0, lot.Z0, lot.X1, lot.Z1, top, _look.RoofTop);
        uint hash = plan.Hash;
        if (lot.Roof == RoofShape.Parapet)
        {
            // A low wall round the roof: its outer faces and its top (the inner faces show only from above, barely).
            var rim = lot.Wall.Scale(0.8f);
            const float t = 0.3f, h = 0.6f;
            walls.Box(new Vector3(lot.X0, top, lot.Z0), new Vector3(lot.X1, top + h, lot.Z0 + t), rim, BoxFaces.Top | BoxFaces.North);
            walls.Box(new Vector3(lot.X0, top, lot.Z1 - t), new Vector3(lot.X1, top + h, lot.Z1), rim, BoxFaces.Top | BoxFaces.South);
            walls.Box(new Vector3(lot.X0, top, lot.Z0 + t), new Vector3(lot.X0 + t, top + h, lot.Z1 - t), rim, BoxFaces.Top | BoxFaces.West);
            walls.Box(new Vector3(lot.X1 - t, top, lot.Z0 + t), new Vector3(lot.X1, top + h, lot.Z1 - t), rim, BoxFaces.Top | BoxFaces.East);
        }
        if (lot.Storeys >= 4 && hash % 5 < 3 && lot.X1 - lot.X0 > 7f && lot.Z1 - lot.Z0 > 7f)
        {
            float ox = 2f + hash % 4, oz = 2f + (hash >> 3) % 4;
            walls.Box(new Vector3(lot.X0 + ox, top, lot.Z0 + oz), new Vector3(lot.X0 + ox + 3.5f, top + 2.2f, lot.Z0 + oz + 3f), lot.Wall.Scale(0.8f), _look.RoofTop, BoxFaces.Visible);
        }
        if (lot.Storeys >= 7 && hash % 7 == 0)
            walls.Cylinder(new Vector3(lot.X1 - 3f, top, lot.Z1 - 3f), 1.3f, 3f, 8, new Color(120, 96, 70));
    }

    private Color RoofColor(uint h) => _look.RoofTop.Scale(0.88f + (Mix(h) % 25) / 100f);

    /// <summary>A canal house's front rising over its eaves in three steps.</summary>
    private static void SteppedGable(MeshBuilder b, Heading front, Lot lot)
    {
        var (origin, along, length, normal) = FaceFrame(front, lot.X0, lot.Z0, lot.X1, lot.Z1);
        float y = lot.Height;
        for (int i = 0; i < 3; i++)
        {
            float w = length * (0.86f - i * 0.26f), h = 0.95f;
            var centre = origin + along * (length / 2f) - normal * 0.25f + Vector3.UnitY * (y + h / 2f);
            b.Cube(centre, Abs(along) * w + Abs(normal) * 0.5f + new Vector3(0f, h, 0f), lot.Wall, BoxFaces.Visible);
            y += h;
        }
    }

    /// <summary>A factory's saw-tooth roof: teeth along x, each with a glazed upright face that glows a little by night.</summary>
    private void Sawtooth(MeshBuilder walls, MeshBuilder windows, Lot lot, Color roof)
    {
        float top = lot.Height, rise = 2.2f;
        int teeth = Math.Max(1, (int)MathF.Round((lot.X1 - lot.X0) / 4f));
        float w = (lot.X1 - lot.X0) / teeth;
        var glass = _look.LitShare > 0f ? new Color(190, 170, 120) : _look.DarkGlassTop;
        for (int i = 0; i < teeth; i++)
        {
            float xa = lot.X0 + i * w, xb = xa + w;
            walls.Quad(new(xa, top, lot.Z0), new(xa, top, lot.Z1), new(xb, top + rise, lot.Z1), new(xb, top + rise, lot.Z0), new Vector3(-rise, w, 0f), roof);
            windows.Quad(new(xb, top, lot.Z0), new(xb, top, lot.Z1), new(xb, top + rise, lot.Z1), new(xb, top + rise, lot.Z0), Vector3.UnitX, glass);
            walls.Triangle(new(xa, top, lot.Z0), new(xb, top, lot.Z0), new(xb, top + rise, lot.Z0), -Vector3.UnitZ, lot.Wall);
            walls.Triangle(new(xa, top, lot.Z1), new(xb, top, lot.Z1), new(xb, top + rise, lot.Z1), Vector3.UnitZ, lot.Wall);
        }
    }

    /// <summary>
    /// A glass tower: a two-storey podium filling the cell with its lobby or shops on the street, the shaft
    /// set back from the cell's edges and, on the tall ones, a narrower crown with a mast.
    /// </summary>
    private void Tower(MeshBuilder walls, MeshBuilder windows, int c, int r, BuildingPlan plan)
    {
        var lot = plan.Lots[0];
        int storeys = lot.Storeys;
        if (storeys <= 4)
        {
            LotMass(walls, windows, c, r, plan, lot);
            return;
        }
        var podium = new Lot { X0 = lot.X0, Z0 = lot.Z0, X1 = lot.X1, Z1 = lot.Z1, Storeys = 2, Wall = lot.Wall.Scale(0.8f), Roof = RoofShape.Flat, Shop = lot.Shop };
        for (int h = 0; h < 4; h++)
        {
            var side = (Heading)h;
            float bottom = FaceBottom(c, r, plan, lot, side);
            if (bottom >= podium.Height)
                continue;
            Face(walls, side, podium, bottom, podium.Height, podium.Wall);
            if (bottom > 0f || !LooksOnto(c, r, lot, side, CellKind.Road))
                continue;
            if (podium.Shop)
                ShopFront(walls, windows, side, podium, plan.Hash ^ (uint)(h * 977));
            else
                Lobby(windows, side, podium, plan.Hash ^ (uint)(h * 977));
            WindowRows(windows, side, podium, 1, 2, BuildingStyle.Towers, plan.Hash ^ (uint)(h * 131));
        }
        walls.Flat(lot.X0, lot.Z0, lot.X1, lot.Z1, podium.Height, _look.RoofTop);

        int crown = storeys >= 9 ? 2 + (int)(plan.Hash % 2) : 0;
        const float setback = 1.1f;
        var shaft = new Lot { X0 = lot.X0 + setback, Z0 = lot.Z0 + setback, X1 = lot.X1 - setback, Z1 = lot.Z1 - setback, Storeys = storeys - crown, Wall = lot.Wall };
        ShaftFaces(walls, windows, shaft, 2, plan.Hash);
        walls.Flat(shaft.X0, shaft.Z0, shaft.X1, shaft.Z1, shaft.Height, _look.RoofTop);
        var topLot = shaft;
        if (crown > 0)
        {
            float more = 1.4f + plan.Hash % 3 * 0.4f;
            topLot = new Lot { X0 = shaft.X0 + more, Z0 = shaft.Z0 + more, X1 = shaft.X1 - more, Z1 = shaft.Z1 - more, Storeys = storeys, Wall = lot.Wall.Scale(1.06f) };
            ShaftFaces(walls, windows, topLot, shaft.Storeys, plan.Hash ^ 0x55u);
            walls.Flat(topLot.X0, topLot.Z0, topLot.X1, topLot.Z1, topLot.Height, _look.RoofTop);
        }
        var centre = new Vector3((topLot.X0 + topLot.X1) / 2f, topLot.Height, (topLot.Z0 + topLot.Z1) / 2f);
        walls.Box(centre - new Vector3(1.6f, 0f, 1.2f), centre + new Vector3(1.6f, 1.8f, 1.2f), lot.Wall.Scale(0.7f), _look.RoofTop, BoxFaces.Visible);
        if (_map[c, r].Height >= 8 && plan.Hash % 2 == 0)
        {
            walls.Cylinder(centre + new Vector3(0f, 1.8f, 0f), 0.12f, 7f, 6, new Color(90, 92, 98));
            windows.Cube(centre + new Vector3(0f, 8.9f, 0f), new Vector3(0.35f, 0.35f, 0.35f), new Color(255, 60, 50));
        }
    }

    /// <summary>The four faces of a tower's set-back shaft from the podium up, with ribbon windows.</summary>
    private void ShaftFaces(MeshBuilder walls, MeshBuilder windows, Lot shaft, int fromStorey, uint hash)
    {
        float bottom = fromStorey * Storey;
        for (int h = 0; h < 4; h++)
        {
            var side = (Heading)h;
            Face(walls, side, shaft, bottom, shaft.Height, side is Heading.East or Heading.West ? shaft.Wall.Scale(0.92f) : shaft.Wall);
            WindowRows(windows, side, shaft, fromStorey, shaft.Storeys, BuildingStyle.Towers, hash ^ (uint)(h * 40503));
        }
    }

    /// <summary>A tower's glass lobby at street level, bright by night.</summary>
    private void Lobby(MeshBuilder windows, Heading side, Lot podium, uint hash)
    {
        var (origin, along, length, normal) = FaceFrame(side, podium.X0, podium.Z0, podium.X1, podium.Z1);
        bool lit = _look.LitShare > 0f;
        var glass = lit ? new Color(196, 164, 116) : _look.DarkWindow;
        var top = lit ? new Color(120, 100, 80) : _look.DarkGlassTop;
        int panes = (int)((length - 1f) / 1.8f);
        float w = (length - 1f - (panes - 1) * 0.1f) / panes;
        for (int i = 0; i < panes; i++)
        {
            // Some of a lobby's panes show a dark hall behind them.
            bool on = lit && Mix(hash + (uint)i) % 3 != 0;
            windows.Pane(origin + along * (0.5f + i * (w + 0.1f)) + normal * 0.05f + Vector3.UnitY * 0.1f, along * w, Vector3.UnitY * 2.8f, normal,
                on ? glass : _look.DarkWindow, on ? top : _look.DarkGlassTop);
        }
        if (lit && (hash & 3) != 0)
            _lampLights.Add(new FixedLight(origin + along * (length / 2f) + normal * 1.8f, glass, 5.5f, 0.6f));
    }

    /// <summary>A square clock tower standing out of a hall's roof, with a steep pyramid cap.</summary>
    private void ClockTower(MeshBuilder walls, MeshBuilder windows, Lot lot)
    {
        var centre = new Vector3((lot.X0 + lot.X1) / 2f, 0f, (lot.Z0 + lot.Z1) / 2f);
        float top = lot.Height + 2f * Storey + 1.5f;
        walls.Box(centre + new Vector3(-2f, lot.Height, -2f), centre + new Vector3(2f, top, 2f), lot.Wall.Scale(0.95f), BoxFaces.Sides);
        walls.Cone(centre + new Vector3(0f, top, 0f), 3f, 4f, 4, _look.RoofTop.Scale(0.8f));
        var face = new Color(246, 236, 200);
        foreach (var side in (ReadOnlySpan<Heading>)[Heading.North, Heading.East, Heading.South, Heading.West])
        {
            var n = side.Forward();
            var along = side.TurnRight().Forward();
            windows.Pane(centre + n * 2.05f - along * 0.8f + Vector3.UnitY * (top - 2.6f), along * 1.6f, Vector3.UnitY * 1.6f, n, face, face);
        }
    }

    /// <summary>A house's garden: lawn over the cell, a fence or a hedge along the street, a tree now and then.</summary>
    private void Garden(MeshBuilder walls, int c, int r, BuildingPlan plan)
    {
        float x0 = c * Cell, z0 = r * Cell, x1 = x0 + Cell, z1 = z0 + Cell;
        walls.FlatGrid(x0, z0, x1, z1, KerbTop, Shade(_look.Grass, c, r, 0.08f), GroundStep);
        bool hedge = (plan.Hash >> 6) % 3 == 0 || plan.Style == BuildingStyle.Chalets;
        var fence = plan.Style == BuildingStyle.Chalets ? new Color(120, 84, 52) : new Color(236, 234, 226);
        var green = _look.Weather == Weather.Snow ? new Color(206, 218, 216) : new Color(60, 110, 50);
        for (int h = 0; h < 4; h++)
        {
            var side = (Heading)h;
            if (!_map.IsRoad(c + side.ColumnStep(), r + side.RowStep()))
                continue;
            var (origin, along, length, normal) = FaceFrame(side, x0, z0, x1, z1);
            var line = origin - normal * 0.3f + Vector3.UnitY * KerbTop;
            if (hedge)
            {
                var mid = line + along * (length / 2f) + Vector3.UnitY * 0.55f;
                walls.Cube(mid, Abs(along) * (length - 0.4f) + Abs(normal) * 0.8f + new Vector3(0f, 1.1f, 0f), green, BoxFaces.Visible);
                continue;
            }
            for (int k = 0; k <= 3; k++)
                walls.Cube(line + along * (0.3f + k * (length - 0.6f) / 3f) + Vector3.UnitY * 0.5f, new Vector3(0.1f, 1f, 0.1f), fence, BoxFaces.Sides | BoxFaces.Top);
            foreach (float y in (ReadOnlySpan<float>)[0.35f, 0.8f])
                walls.Cube(line + along * (length / 2f) + Vector3.UnitY * y, Abs(along) * (length - 0.5f) + Abs(normal) * 0.05f + new Vector3(0f, 0.08f, 0f), fence, BoxFaces.Sides | BoxFaces.Top);
        }
        if ((plan.Hash >> 10) % 2 == 0)
        {
            var lot = plan.Lots[0];
            // In the widest gap between the house and the cell's edge.
            var at = new Vector3(lot.X0 - x0 > x1 - lot.X1 ? (x0 + lot.X0) / 2f : (lot.X1 + x1) / 2f, KerbTop, (z0 + z1) / 2f + ((plan.Hash >> 12) % 5 - 2f));
            if (MathF.Abs(at.X - (lot.X0 + lot.X1) / 2f) > 4.2f)
                Tree(at, 0.75f);
        }
    }
}
