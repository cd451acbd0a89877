using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>The kinds of street furniture that give way when a car hits them.</summary>
public enum FurnitureKind { Lamp, TrafficLight, Sign, Bin, Hydrant, Bench }

/// <summary>One vertex range of a merged mesh that belongs to one piece of furniture.</summary>
public readonly record struct MeshRange(MeshData Mesh, int Start, int Count);

/// <summary>
/// A piece of street furniture: its object (with the static box it stands as, facing +Z), the look it takes
/// when it falls ("Look", inactive while it stands, when it is drawn as part of the merged meshes), and the
/// parts of those merged meshes that are its own.
/// </summary>
public sealed record FurniturePiece(FurnitureKind Kind, SceneObject Root, SceneObject Look, IReadOnlyList<MeshRange> Ranges);

/// <summary>The lenses of one colour of the traffic lights that change together, merged into one object.</summary>
public sealed record SignalLenses(SceneObject Root, SignalColour Colour, int Phase);

public enum SignalColour { Red, Amber, Green }

/// <summary>
/// The street furniture of a level: the pieces, merged for drawing while they stand ("Furniture"), and the
/// traffic lights' lenses in groups that change together.
/// </summary>
public sealed class FurnitureObjects
{
    internal FurnitureObjects(SceneObject root) => Root = root;

    public SceneObject Root { get; }
    public IReadOnlyList<FurniturePiece> Pieces => _pieces;
    public IReadOnlyList<SignalLenses> Signals => _signals;

    internal readonly List<FurniturePiece> _pieces = [];
    internal readonly List<SignalLenses> _signals = [];
}

// Street furniture: lamps, traffic lights, the taxi-stand signs, bins, hydrants and benches. Each piece
// is its own object with a static body and box, so that a car that hits it hard can knock it over; while it stands,
// its look is part of a few merged meshes (one draw for all of them), and its own copy waits, hidden, for
// the moment it falls.
public sealed partial class CityBuilder
{
    /// <summary>How many groups of traffic lights change at different moments.</summary>
    public const int SignalPhases = 3;

    private static readonly Color BinGreen = new(46, 84, 58);
    private static readonly Color HydrantRed = new(196, 42, 36);
    private static readonly Color LensOff = new(40, 40, 42);

    private FurnitureObjects _furniture = null!;
    private MeshData _furnitureMesh = null!;
    private MeshData _furnitureLights = null!;
    private readonly MeshData[] _lenses = new MeshData[SignalPhases * 3];
    private MeshData? _binModel, _hydrantModel, _darkLenses;
    private int _furnitureCount;

    private void BeginFurniture(CityLevel level)
    {
        var root = _scene.CreateObject("Furniture", _root);
        _furniture = new FurnitureObjects(root);
        level.Furniture = _furniture;
        _furnitureMesh = new MeshData { Name = "furniture" };
        _furnitureLights = new MeshData { Name = "furniture lights" };
        MeshSizes.Reserve(_map, _furnitureMesh);
        MeshSizes.Reserve(_map, _furnitureLights);
        MeshObject("Standing", _furnitureMesh, new Material(), root).Get<MeshDrawable>()!.Detail = true;
        MeshObject("Standing lights", _furnitureLights, new Material { Emission = _look.LampEmission }, root);
        for (int phase = 0; phase < SignalPhases; phase++)
        {
            for (int colour = 0; colour < 3; colour++)
            {
                var mesh = new MeshData { Name = "signal lenses" };
                _lenses[phase * 3 + colour] = mesh;
                var obj = MeshObject(((SignalColour)colour).ToString() + " lenses " + phase.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    mesh, new Material { Tint = LensOff }, root);
                _furniture._signals.Add(new SignalLenses(obj, (SignalColour)colour, phase));
            }
        }
    }

    private void FinishFurniture()
    {
        _furnitureMesh.MarkChanged();
        _furnitureLights.MarkChanged();
        MeshSizes.Remember(_map, _furnitureMesh);
        MeshSizes.Remember(_map, _furnitureLights);
        foreach (var m in _lenses) m.MarkChanged();
    }

    /// <summary>A street lamp on the pavement, its arm over the road.</summary>
    private void Lamp(Vector3 at, Quaternion facing) =>
        Piece(FurnitureKind.Lamp, at, facing, new Vector3(0.3f, 5.2f, 0.3f), _models.LampPole, _models.LampHead);

    /// <summary>A traffic light whose lenses change with the others of its phase.</summary>
    private void TrafficLight(Vector3 at, Quaternion facing, int phase)
    {
        // Each lens joins the group of its colour and phase; the fallen light keeps dark lenses of its own.
        var world = Matrix4x4.CreateFromQuaternion(facing) * Matrix4x4.CreateTranslation(at);
        var lenses = new List<MeshRange>(3);
        for (int colour = 0; colour < 3; colour++) lenses.Add(Append(_lenses[phase * 3 + colour], Lens(colour), world));
        var piece = Piece(FurnitureKind.TrafficLight, at, facing, new Vector3(0.24f, 3.4f, 0.24f), _models.TrafficPole, null, lenses);
        var dark = _scene.CreateObject("Lenses", piece.Look);
        dark.Add(new MeshDrawable { Mesh = _darkLenses ??= DarkLenses(), Material = new Material() });
    }

    private void StandSign(Vector3 at, Quaternion facing) =>
        Piece(FurnitureKind.Sign, at, facing, new Vector3(0.2f, 2.6f, 0.2f), _models.Sign, null);

    private void Bin(Vector3 at, Quaternion facing) =>
        Piece(FurnitureKind.Bin, at, facing, new Vector3(0.6f, 0.95f, 0.6f), _binModel ??= BinModel(), null);

    private void Hydrant(Vector3 at, Quaternion facing) =>
        Piece(FurnitureKind.Hydrant, at, facing, new Vector3(0.4f, 0.8f, 0.4f), _hydrantModel ??= HydrantModel(), null);

    private void Bench(Vector3 at, Quaternion facing) =>
        Piece(FurnitureKind.Bench, at, facing, new Vector3(1.8f, 1f, 0.6f), _models.Bench, null);

    /// <summary>
    /// A piece: its object with the box it stands as (<paramref name="size"/>, standing on the object's origin),
    /// its meshes merged into the standing meshes, and the same meshes on its hidden "Look".
    /// </summary>
    private FurniturePiece Piece(FurnitureKind kind, Vector3 at, Quaternion facing, Vector3 size, MeshData body, MeshData? light,
        List<MeshRange>? moreRanges = null)
    {
        var root = _scene.CreateObject(kind.ToString() + " " + (_furnitureCount++).ToString(System.Globalization.CultureInfo.InvariantCulture), _furniture.Root);
        root.Transform.LocalPosition = at;
        root.Transform.LocalRotation = facing;
        // Its body is made now, static while it stands, so that knocking it over only switches it to moving:
        // a knock in play makes no body (and no garbage).
        root.Add(new RigidBody { Kind = BodyKind.Static, CenterOfMass = new Vector3(0f, size.Y / 2f, 0f), AngularDamping = 0.3f });
        var box = root.Add<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);

        var look = _scene.CreateObject("Look", root);
        look.Add(new MeshDrawable { Mesh = body });
        if (light is not null)
        {
            var glow = _scene.CreateObject("Light", look);
            glow.Add(new MeshDrawable { Mesh = light, Material = new Material() });
        }
        look.IsActive = false;

        var world = Matrix4x4.CreateFromQuaternion(facing) * Matrix4x4.CreateTranslation(at);
        var ranges = new List<MeshRange>(4) { Append(_furnitureMesh, body, world) };
        if (light is not null) ranges.Add(Append(_furnitureLights, light, world));
        if (moreRanges is not null) ranges.AddRange(moreRanges);
        var piece = new FurniturePiece(kind, root, look, ranges);
        _furniture._pieces.Add(piece);
        return piece;
    }

    private static MeshRange Append(MeshData target, MeshData source, Matrix4x4 world)
    {
        int start = target.VertexCount;
        for (int i = 0; i < source.VertexCount; i++)
        {
            var n = i < source.Normals.Count ? Vector3.Normalize(Vector3.TransformNormal(source.Normals[i], world)) : Vector3.UnitY;
            target.AddVertex(Vector3.Transform(source.Positions[i], world), n, i < source.Colors.Count ? source.Colors[i] : Color.White);
        }
        for (int i = 0; i < source.Indices.Count; i++) target.Indices.Add(start + source.Indices[i]);
        return new MeshRange(target, start, target.VertexCount - start);
    }

    // The three lenses of a traffic light's head, on its face towards +Z, red at the top.
    private static readonly float[] s_lensHeights = [3.3f, 3.0f, 2.7f];
    private static readonly Color[] s_lensColours = [new(255, 50, 40), new(255, 190, 40), new(60, 230, 90)];

    private static readonly MeshData[] s_lens = new MeshData[3];

    /// <summary>One lens of the head, as a mesh of its own (shared by all lights).</summary>
    private static MeshData Lens(int colour)
    {
        lock (s_lens)
        {
            if (s_lens[colour] is { } made) return made;
            var b = new MeshBuilder("lens");
            b.Cube(new Vector3(0f, s_lensHeights[colour], 0.33f), new Vector3(0.2f, 0.2f, 0.04f), s_lensColours[colour]);
            b.Mesh.MarkChanged();
            return s_lens[colour] = b.Mesh;
        }
    }

    private static MeshData DarkLenses()
    {
        var b = new MeshBuilder("dark lenses");
        for (int i = 0; i < 3; i++) b.Cube(new Vector3(0f, s_lensHeights[i], 0.33f), new Vector3(0.2f, 0.2f, 0.04f), s_lensColours[i].Scale(0.35f));
        b.Mesh.MarkChanged();
        return b.Mesh;
    }

    private static MeshData BinModel()
    {
        var b = new MeshBuilder("bin");
        b.Cylinder(Vector3.Zero, 0.28f, 0.85f, 8, BinGreen);
        b.Cylinder(new Vector3(0f, 0.85f, 0f), 0.3f, 0.08f, 8, new Color(36, 62, 44));
        b.Mesh.MarkChanged();
        return b.Mesh;
    }

    private static MeshData HydrantModel()
    {
        var b = new MeshBuilder("hydrant");
        b.Cylinder(Vector3.Zero, 0.2f, 0.1f, 8, HydrantRed.Scale(0.8f));
        b.Cylinder(new Vector3(0f, 0.1f, 0f), 0.13f, 0.55f, 8, HydrantRed);
        b.Cylinder(new Vector3(0f, 0.65f, 0f), 0.16f, 0.12f, 8, HydrantRed.Scale(0.85f));
        b.Cube(new Vector3(0f, 0.45f, 0f), new Vector3(0.42f, 0.1f, 0.1f), HydrantRed.Scale(0.9f));
        b.Mesh.MarkChanged();
        return b.Mesh;
    }

    /// <summary>
    /// Bins and hydrants on the pavements of plain street cells, now and then: a bin mid-pavement between
    /// the lamps, a hydrant near the kerb at the far end of the cell.
    /// </summary>
    private void KerbsideFurniture(int c, int r)
    {
        var marker = _map[c, r].Marker;
        if (marker is not (CellMarker.None or CellMarker.ParkedCar) || !_map.TryPavementSide(c, r, out var side)) return;
        var center = LevelLayout.CellCenter(c, r) + new Vector3(0f, KerbTop, 0f);
        var along = side.TurnRight().Forward();
        var hash = CellHash(c, r);
        if (hash % 5 == 1)
            Bin(center + side.Forward() * 5.3f + along * 1.5f, side.Opposite().Rotation());
        else if (hash % 7 == 3 && marker == CellMarker.None)
            Hydrant(center + side.Forward() * 4.5f + along * 3.2f, side.Opposite().Rotation());
    }
}
