using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Ads;
using Curbside.Game.City;
using Curbside.Game.Gameplay;
using Curbside.Game.Levels;
using Curbside.Game.Pickups;
using Curbside.Game.Platform;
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
        // components look up when they are created ("pickpointAudio") are created before them. The
        // controller, which activates the level when it is created, is wired now and put on the scene's
        // last object, so that everything it and the level look for already exists when it wakes.
        var gm = new GameplayController();
        var results = new RunResults { Controller = gm };
        GameplayHud.Build(scene, gm, host, level, results, context.Clip("tick"));
        scene.CreateObject("runResults").Add(results);

        var audio = scene.CreateObject("pickpointAudio").Add<AudioSource>();
        audio.Clip = context.Clip("chime");

        var rig = ChaseCamera.Build(scene, Vector3.Zero, Quaternion.Identity);
        // A little higher than the package's default: the street ahead, the zones and the guidance arrow
        // over the roof all read from up here.
        rig.Height = 3.7f;
        rig.Distance = 7.4f;
        rig.LookHeight = 1.4f;
        gm.CameraRig = rig.SceneObject;

        var explosion = ExplosionTemplate(context);

        var spawnerObj = scene.CreateObject("spawner");
        var spawner = spawnerObj.Add<VehicleSpawner>();
        spawner.Templates.Add(CarFactory.Template(CarStyle.Taxi));
        spawner.CameraRig = rig;

        // Under the HUD's canvas: the tap-to-start shade and the panels cover the pedals, so they do nothing there.
        var controlsCanvas = scene.CreateObject("controlsCanvas");
        controlsCanvas.Add<Canvas>().SortOrder = -1;
        var controls = DrivingControls.Build(scene, controlsCanvas);
        var controlsPanel = controls.SceneObject;
        PedalCaption(scene, controls.GasButton!, "gasLabel", "gas");
        PedalCaption(scene, controls.BrakeButton!, "brakeLabel", "brake");

        CarConditionEffects.Build(scene, context.Clip("wreck"));
        BuildArrow(scene);
        var keys = scene.CreateObject("keys").Add<GameplayKeys>();
        keys.Controller = gm;
        if (!context.IsShadow) AdsSetup.AddTo(scene, context.Settings);
        yield return 0.1f;

        var levels = new SceneObject?[LevelTable.LastLevel];
        if (level is >= LevelTable.FirstLevel and <= LevelTable.LastLevel)
        {
            LevelLayout? layout = null;
            try
            {
                layout = LevelFile.Load(Path.Combine(context.ContentDirectory, "levels", "level" + level.ToString("00", CultureInfo.InvariantCulture) + ".txt"), host.Files);
            }
            catch (Exception e) when (e is LevelFormatException or IOException)
            {
                host.Log.Write($"level {level} cannot be loaded: {e.Message}");
            }
            if (layout is not null)
            {
                var builder = new CityBuilder(scene, layout);
                foreach (var share in builder.Steps()) yield return BuiltShare(share);
                var city = builder.Result;
                city.Root.IsActive = false;
                Attach(city, controlsPanel, explosion);
                city.Look.ApplyTo(scene.Atmosphere);
                levels[level - 1] = city.Root;
                context.CurrentLayout = layout;
                results.TwoStars = layout.TwoStars;
                results.ThreeStars = layout.ThreeStars;
            }
        }
        gm.Levels = levels;
        Ghost.GhostSetup.AddTo(scene, context, level, results);
        scene.CreateObject("GameManager").Add(gm);
        // Behind the loading bar the drawing side readies what the first frame will draw, a slice a frame.
        while (!host.ReadyScene(scene)) yield return LastSteps;
        // The first level of a run waits here for the hidden warm-up run, so that its frames find the code compiled.
        while (WarmUpRun.Running && !context.IsShadow) yield return LastSteps;
        yield return 1f;
    }

    /// <summary>
    /// The progress of the build's last steps (after the city): the loading bar switches at once above it, so the
    /// steps up to here stay in the background's slices.
    /// </summary>
    private const float LastSteps = Frontend.LoadingPanel.DirectLoadAbove;

    // The city's share of the bar, from 0.1 to LastSteps: 0.1f + 0.85f alone rounds to just above 0.95f, which
    // would make the loading bar finish the rest of the build in one frame.
    private static float BuiltShare(float share) => MathF.Min(0.1f + 0.85f * share, LastSteps);

    /// <summary>Puts the game's components on the city's markers.</summary>
    public static void Attach(CityLevel city, SceneObject controlsPanel, ObjectTemplate explosion)
    {
        foreach (var p in city.PickPoints)
        {
            var point = p.Zone.Add<PickPoint>();
            point.Passengers = [p.Passenger1, p.Passenger2];
            point.ControlsPanel = controlsPanel;
            var visual = p.Zone.Add<PickZoneVisual>();
            visual.Point = point;
            visual.Ring = p.Zone.FindChild("Ring")?.Transform;
            // A disc on the road that grows as the stop time is counted.
            var fill = p.Zone.Scene.CreateObject("Fill", p.Zone);
            fill.Transform.LocalPosition = new Vector3(0, -p.Spot.ZoneSize.Y / 2f + 0.04f, 0);
            fill.Add(new MeshDrawable
            {
                Mesh = FillDisc,
                Material = FillMaterial,
            });
            visual.Fill = fill.Transform;
            foreach (var passenger in (ReadOnlySpan<SceneObject>)[p.Passenger1, p.Passenger2])
            {
                // The body the passenger walks with, made now and static while it stands (a trigger like any
                // marker): made at the pick-up, it cost a new physics body in the middle of play.
                var body = passenger.Add<RigidBody>();
                body.Kind = BodyKind.Static;
                body.AffectedByGravity = false;
                passenger.Add<PassengerWalker>().Speed = PassengerStep;
                passenger.Add<BoardingHandler>().OwnPickPointPanel = controlsPanel;
            }
        }
        foreach (var c in city.Civilians) c.Add<FigureAnimator>();
        foreach (var e in city.Explosives) e.Add<ExplosiveBarrel>().Explosiveobj = explosion;
        foreach (var t in city.Traps)
        {
            switch (t.Kind)
            {
                case 1: t.Root.Add<SwingingArmTrap>(); break;
                case 2: t.Root.Add<RisingStakesTrap>(); break;
                case 3: t.Root.Add<RollingTrunkTrap>(); break;
                case 4: t.Root.Add<SwingingBladeTrap>(); break;
                case 5: t.Root.Add<SpinningBladeTrap>(); break;
                case 6: t.Root.Add<SpikeStripTrigger>(); break;
            }
        }
        foreach (var combiner in city.Combiners) combiner.Add<PropMeshMerger>();
        foreach (var piece in city.Furniture.Pieces) piece.Root.Add<StreetFurniture>().Piece = piece;
        var watch = city.Furniture.Root.Add<FurnitureWatch>();
        watch.Furniture = city.Furniture;
        foreach (var piece in city.Furniture.Pieces) piece.Root.Get<StreetFurniture>()!.Watch = watch;
        foreach (var signal in city.Furniture.Signals)
        {
            var light = signal.Root.Add<TrafficSignal>();
            light.Colour = signal.Colour;
            light.Phase = signal.Phase;
        }
    }

    private static readonly Material FillMaterial = new() { Tint = new Color(255, 214, 60, 150), Unlit = true, Transparent = true, Emission = 1f };

    private static readonly MeshData FillDisc = Disc(3.4f, 40, new Color(255, 255, 255));

    /// <summary>A flat disc facing up, for the zone's progress.</summary>
    private static MeshData Disc(float radius, int segments, Color color)
    {
        var b = new MeshBuilder("zone fill");
        b.Disc(Vector3.Zero, radius, segments, color);
        b.Mesh.MarkChanged();
        return b.Mesh;
    }

    /// <summary>What an explosive barrel sets off: a burst of particles and a bang, gone after a few seconds.</summary>
    private static ObjectTemplate ExplosionTemplate(GameContext context)
    {
        var bang = context.Clip("explosion");
        return new ObjectTemplate("explosion", o =>
        {
            var fx = o.Add<ParticleEmitter>();
            fx.Gravity = -3f;
            fx.Damping = 1.2f;
            var boom = o.Add<AudioSource>();
            boom.Clip = bang;
            boom.AutoPlay = true;
            o.Add<ExplosionEffect>();
        });
    }

    /// <summary>The pedal's translated name under it; it moves and hides with the pedal.</summary>
    private static void PedalCaption(Scene scene, UiButton pedal, string name, string term)
    {
        var caption = UiKit.Label(scene, pedal.SceneObject, name, term, 22, UiKit.Ink);
        caption.Stretch = false;
        caption.Anchor = new Vector2(0.5f, 1);
        caption.Pivot = new Vector2(0.5f, 0);
        caption.Offset = new Vector2(0, 2);
        caption.Size = new Vector2(176, 34);
        caption.Bold = true;
        caption.OutlineWidth = 2;
    }

    private static void BuildArrow(Scene scene)
    {
        var arrow = GuidanceArrowModel.CreateObject(scene);
        arrow.Add<ArrowMount>();
        arrow.Add<GuidanceArrow>();
        arrow.Children[0].IsActive = false;
    }
}
