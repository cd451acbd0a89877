using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Ads;
using Curbside.Game.City;
using Curbside.Game.Gameplay;
using Curbside.Game.Levels;
using Curbside.Game.Pickups;
using Curbside.Vehicles;

namespace Curbside.Game.Scenes;

/// <summary>
/// Assembles the gameplay scene: the HUD and panels, the car template and spawner, the chase camera,
/// the on-screen controls, the guidance arrow, the ads, and the city of the stored level with the
/// game's components attached to its markers. Only the stored level is built; the other entries of the
/// controller's level list stay empty.
/// </summary>
public static class GameplaySceneBuilder
{
    /// <summary>Passengers cross the 4–8 m to the car in about two seconds at 60 frames a second.</summary>
    public const float PassengerStep = 0.05f;

    public static IEnumerable<float> Build(Scene scene, GameContext context)
    {
        var host = scene.Host;
        var level = host.Store.GetInt(StoredKeys.CurrentLevel, 1);

        // Order matters: the HUD canvas is the scene's first canvas, and the objects that the level's
        // components look up when they are created come before the level and the controller.
        var gmObj = scene.CreateObject("GameManager");
        gmObj.SetActive(false);
        var gm = gmObj.AddComponent<GamemangerScript>();
        GameplayHud.Build(scene, gm, host, level);

        var audio = scene.CreateObject("pickpointAudio").AddComponent<AudioSource>();
        audio.Clip = context.Clip("chime");

        var rig = ChaseCamera.Build(scene, Vector3.Zero, Quaternion.Identity);
        gm.cameraRigObj = rig.SceneObject;

        var templates = scene.CreateObject("templates");
        templates.SetActive(false);
        var car = CarFactory.Build(scene, CarStyle.Taxi);
        car.SetParent(templates);
        var explosion = ExplosionTemplate(scene, context, templates);

        var spawnerObj = scene.CreateObject("spawner");
        var spawner = spawnerObj.AddComponent<VehicleSpawner>();
        spawner.Templates.Add(car);
        spawner.CameraRig = rig;

        var controlsCanvas = scene.CreateObject("controlsCanvas");
        controlsCanvas.AddComponent<Canvas>().SortOrder = 1;
        var controls = DrivingControls.Build(scene, controlsCanvas);
        var controlsPanel = controls.SceneObject;

        BuildArrow(scene);
        var keys = scene.CreateObject("keys").AddComponent<GameplayKeys>();
        keys.controller = gm;
        AdsSetup.AddTo(scene, context.Settings);
        yield return 0.1f;

        var levels = new SceneObject?[LevelTable.LastLevel];
        if (level is >= LevelTable.FirstLevel and <= LevelTable.LastLevel)
        {
            LevelLayout? layout = null;
            try
            {
                layout = LevelFile.Load(Path.Combine(context.ContentDirectory, "levels", "level" + level.ToString("00", CultureInfo.InvariantCulture) + ".txt"));
            }
            catch (Exception e) when (e is LevelFormatException or IOException)
            {
                host.Log.Write($"level {level} cannot be loaded: {e.Message}");
            }
            if (layout is not null)
            {
                var builder = new CityBuilder(scene, layout);
                foreach (var share in builder.Steps()) yield return 0.1f + 0.85f * share;
                var city = builder.Result;
                city.Root.SetActive(false);
                Attach(city, controlsPanel, explosion);
                city.Look.ApplyTo(scene.Render);
                levels[level - 1] = city.Root;
                context.CurrentLayout = layout;
            }
        }
        gm.levels = levels;
        gmObj.SetActive(true);
        yield return 1f;
    }

    /// <summary>Puts the game's components on the city's markers.</summary>
    internal static void Attach(CityLevel city, SceneObject controlsPanel, SceneObject explosion)
    {
        foreach (var p in city.PickPoints)
        {
            var point = p.Zone.AddComponent<PickPoint>();
            point.civ = [p.Passenger1, p.Passenger2];
            point.buttonscontrolpanel = controlsPanel;
            var visual = p.Zone.AddComponent<PickZoneVisual>();
            visual.point = point;
            visual.fill = p.Zone.FindChild("Fill")?.Transform;
            visual.ring = p.Zone.FindChild("Ring")?.Transform;
            foreach (var passenger in (ReadOnlySpan<SceneObject>)[p.Passenger1, p.Passenger2])
            {
                passenger.AddComponent<MOveCivi>().speed = PassengerStep;
                passenger.AddComponent<CivilionDes>().ownPickPointPanel = controlsPanel;
            }
        }
        foreach (var c in city.Civilians) c.AddComponent<CharacterMove>();
        foreach (var e in city.Explosives) e.AddComponent<ExplosiveScript>().Explosiveobj = explosion;
        foreach (var t in city.Traps)
        {
            switch (t.Kind)
            {
                case 1: t.Root.AddComponent<DT_01>(); break;
                case 2: t.Root.AddComponent<DT_02>(); break;
                case 3: t.Root.AddComponent<DT_03>(); break;
                case 4: t.Root.AddComponent<DT_04>(); break;
                case 5: t.Root.AddComponent<DT_05>(); break;
                case 6: t.Root.AddComponent<DT_06>(); break;
            }
        }
        foreach (var combiner in city.Combiners) combiner.AddComponent<ExampleClass>();
    }

    private static SceneObject ExplosionTemplate(Scene scene, GameContext context, SceneObject parent)
    {
        var o = scene.CreateObject("explosion", parent);
        var fx = o.AddComponent<ParticleEmitter>();
        fx.Gravity = -3f;
        fx.Damping = 1.2f;
        var boom = o.AddComponent<AudioSource>();
        boom.Clip = context.Clip("explosion");
        boom.PlayOnCreate = true;
        o.AddComponent<ExplosionEffect>();
        return o;
    }

    private static void BuildArrow(Scene scene)
    {
        var arrow = scene.CreateObject("arrow");
        arrow.AddComponent<ArrowMount>();
        arrow.AddComponent<PlayerAI>();
        var model = scene.CreateObject("arrowModel", arrow);
        model.AddComponent<MeshFilter>().Mesh = ArrowMesh();
        var r = model.AddComponent<MeshRenderer>();
        r.Material = new Material { Tint = Color.White, Emission = 0.45f };
        model.SetActive(false);
    }

    /// <summary>A chunky arrow pointing along +Z: a shaft and a wedge head, lit from above.</summary>
    internal static MeshData ArrowMesh()
    {
        var m = new MeshData { Name = "arrow" };
        var yellow = new Color(255, 204, 40);
        var edge = new Color(230, 120, 20);
        void Box(Vector3 min, Vector3 max, Color c)
        {
            Span<Vector3> n = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
            foreach (var normal in n)
            {
                var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var v = Vector3.Cross(normal, u);
                var centre = (min + max) / 2 + normal * Vector3.Dot((max - min) / 2, Abs(normal));
                var hu = Vector3.Dot((max - min) / 2, Abs(u));
                var hv = Vector3.Dot((max - min) / 2, Abs(v));
                var i0 = m.AddVertex(centre - u * hu - v * hv, normal, c);
                m.AddVertex(centre + u * hu - v * hv, normal, c);
                m.AddVertex(centre + u * hu + v * hv, normal, c);
                m.AddVertex(centre - u * hu + v * hv, normal, c);
                // u × v = normal, so this order winds counter-clockwise seen from outside.
                m.AddTriangle(i0, i0 + 1, i0 + 2);
                m.AddTriangle(i0, i0 + 2, i0 + 3);
            }
        }
        Box(new Vector3(-0.22f, -0.12f, -1.0f), new Vector3(0.22f, 0.12f, 0.15f), yellow);
        // The head: a wedge of two slanted sides, a top, a bottom and a back.
        Vector3 tip = new(0, 0, 1.1f), l = new(-0.7f, 0, 0.1f), r = new(0.7f, 0, 0.1f);
        var up = new Vector3(0, 0.14f, 0);
        void Tri(Vector3 a, Vector3 b, Vector3 c, Color col)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var i = m.AddVertex(a, n, col);
            m.AddVertex(b, n, col);
            m.AddVertex(c, n, col);
            m.AddTriangle(i, i + 1, i + 2);
        }
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col) { Tri(a, b, c, col); Tri(a, c, d, col); }
        Tri(tip + up, r + up, l + up, yellow);
        Tri(tip - up, l - up, r - up, yellow);
        Quad(l - up, tip - up, tip + up, l + up, edge);
        Quad(tip - up, r - up, r + up, tip + up, edge);
        Quad(r - up, l - up, l + up, r + up, edge);
        m.MarkChanged();
        return m;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
