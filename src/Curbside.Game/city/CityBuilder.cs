using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>
/// Turns a <see cref="LevelLayout"/> into scene objects under one root per level. The street surfaces,
/// buildings and windows are merged into a few meshes while they are built; decorative props are single
/// objects under combiner objects at the world origin; colliders are boxes (rays slip through the shared
/// edges of a triangle mesh). Run <see cref="Steps"/> to build in chunks during a background load, or
/// <see cref="Build"/> to build at once.
/// </summary>
public sealed partial class CityBuilder
{
    private readonly Scene _scene;
    private readonly LevelLayout _map;
    private readonly SceneObject? _parent;
    private readonly CityLook _look;
    private readonly Random _random;
    private readonly PropModels _models;
    private CityLevel? _result;

    private SceneObject _root = null!;
    private SceneObject _colliders = null!;
    private CityLevel _level = null!;
    private readonly Dictionary<(int, int), SceneObject> _propCombiners = [];
    private readonly Dictionary<(int, int), SceneObject> _lightCombiners = [];

    public CityBuilder(Scene scene, LevelLayout layout, SceneObject? parent = null)
    {
        _scene = scene;
        _map = layout;
        _parent = parent;
        _look = CityLook.Of(layout);
        // Decoration varies by the level's seed only, so a level looks the same in every run.
        _random = new Random(layout.Seed);
        _models = new PropModels(_look, heritageLamps: layout.Style is BuildingStyle.Terraces or BuildingStyle.Canal or BuildingStyle.Campus or BuildingStyle.Houses or BuildingStyle.Chalets);
    }

    /// <summary>The built level, once <see cref="Steps"/> has run to the end.</summary>
    public CityLevel Result => _result ?? throw new InvalidOperationException("the level has not been built yet");

    /// <summary>"Level01" … "Level20".</summary>
    public static string RootName(int level) => "Level" + level.ToString("00", CultureInfo.InvariantCulture);

    public static CityLevel Build(Scene scene, LevelLayout layout, SceneObject? parent = null)
    {
        var builder = new CityBuilder(scene, layout, parent);
        foreach (float _ in builder.Steps())
        {
        }
        return builder.Result;
    }

    /// <summary>Builds the level chunk by chunk, yielding the share done after each.</summary>
    public IEnumerable<float> Steps()
    {
        _root = _scene.CreateObject(RootName(_map.LevelNumber), _parent);
        var start = _scene.CreateObject("CamPos", _root);
        start.Transform.LocalPosition = _map.Start.Position;
        start.Transform.LocalRotation = _map.Start.Heading.Rotation();
        var level = new CityLevel(_map, _look, _root, start);

        _level = level;
        _colliders = _scene.CreateObject("Colliders", _root);
        BeginFurniture(level);
        yield return 0.05f;

        _landmarks = new Chunks(_map, "landmarks");
        // Row by row: each slice of a background load stays a few milliseconds.
        foreach (var share in BuildGround()) yield return 0.05f + 0.25f * share;
        yield return 0.3f;
        foreach (var share in BuildBuildings()) yield return 0.3f + 0.25f * share;
        yield return 0.55f;
        foreach (var share in BuildStreetProps()) yield return 0.55f + 0.2f * share;
        var lamplight = _scene.CreateObject("Lamplight", _root).Add<LightField>();
        lamplight.Lights.AddRange(_lampLights);
        lamplight.MarkChanged();
        FinishFurniture();
        yield return 0.75f;
        foreach (var share in BuildMarkers(level)) yield return 0.75f + 0.25f * share;
        yield return 1f;
        _result = level;
    }

    /// <summary>An object at the world origin holding one mesh; its material decides how that mesh is drawn.</summary>
    private SceneObject MeshObject(string name, MeshData mesh, Material material, SceneObject? parent = null)
    {
        var obj = _scene.CreateObject(name, parent ?? _root);
        obj.Add(new MeshDrawable
        {
            Mesh = mesh,
            Material = material,
        });
        return obj;
    }

    private SceneObject Combiner(string name, float emission, bool detail = false)
    {
        var obj = MeshObject(name, new MeshData { Name = name }, new Material { Emission = emission });
        obj.Get<MeshDrawable>()!.Detail = detail;
        _level._combiners.Add(obj);
        return obj;
    }

    /// <summary>Decorative props are merged square by square of the grid (see <see cref="Chunks"/>).</summary>
    private SceneObject PropsAt(Vector3 position) => CombinerAt(_propCombiners, "Props", 0f, position, detail: true);

    /// <summary>The glowing parts of props (lamp heads, traffic lenses), merged square by square.</summary>
    private SceneObject LightsAt(Vector3 position) => CombinerAt(_lightCombiners, "Lights", _look.LampEmission, position);

    private SceneObject CombinerAt(Dictionary<(int, int), SceneObject> combiners, string name, float emission, Vector3 position, bool detail = false)
    {
        var key = Chunks.KeyOf(position);
        if (!combiners.TryGetValue(key, out var combiner))
        {
            combiner = Combiner(name + " " + key.Item1.ToString(CultureInfo.InvariantCulture) + " " + key.Item2.ToString(CultureInfo.InvariantCulture), emission, detail);
            combiners[key] = combiner;
        }
        return combiner;
    }

    /// <summary>One drawn object per square of a chunked mesh.</summary>
    private void MeshObjects(string name, Chunks chunks, Material material, bool detail = false)
    {
        foreach (var (key, builder) in chunks.Parts)
            MeshObject(name + " " + key.X.ToString(CultureInfo.InvariantCulture) + " " + key.Z.ToString(CultureInfo.InvariantCulture), FinishMerged(builder), material)
                .Get<MeshDrawable>()!.Detail = detail;
    }

    /// <summary>A decorative prop under a combiner: its own object so the combiner can gather it.</summary>
    private SceneObject Prop(SceneObject combiner, string name, MeshData mesh, Vector3 position, Quaternion rotation)
    {
        var obj = _scene.CreateObject(name, combiner);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        obj.Add<MeshDrawable>().Mesh = mesh;
        return obj;
    }

    /// <summary>A static box collider on the level's collider holder (which sits at the world origin).</summary>
    private void Solid(Vector3 min, Vector3 max)
    {
        var box = _colliders.Add<BoxCollider>();
        box.Center = (min + max) / 2f;
        box.Size = max - min;
    }

    private static string Name(string what, int index) => what + " " + index.ToString(CultureInfo.InvariantCulture);

    private float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}
