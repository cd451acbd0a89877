using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>
/// The six traps. Each stands on a road cell in its own frame: +Z along the road, the machinery on the
/// pavement at side <c>s</c> (+X or −X). Moving parts are kinematic bodies driven by the clips of the trap's
/// animation; fixed parts join the merged props. Every trap leaves a moment or a lane to slip through.
/// </summary>
public sealed partial class CityBuilder
{
    private static readonly Color Hazard = new(236, 190, 30);
    private static readonly Color Iron = new(60, 62, 68);
    private static readonly Color Blade = new(200, 206, 214);
    private static readonly Color Log = new(120, 82, 50);

    private TrapObjects Trap(SceneObject group, int index, TrapSpot spot)
    {
        var root = _scene.CreateObject(Name("Trap", index) + " (DT_0" + spot.Kind.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")", group);
        var frame = spot.Along.Rotation();
        root.Transform.LocalPosition = spot.Position;
        root.Transform.LocalRotation = frame;
        // +X in the trap's frame is the left of the road direction.
        float s = spot.Side == spot.Along.TurnLeft() ? 1f : -1f;
        SceneObject? spikes = null;
        switch (spot.Kind)
        {
            case 1:
                SwingingArm(root, spot, s);
                break;
            case 2:
                RisingStakes(root, spot);
                break;
            case 3:
                RollingTrunk(root, s);
                break;
            case 4:
                PendulumBlade(root, spot);
                break;
            case 5:
                SpinningBlade(root, spot, s);
                break;
            default:
                spikes = SpikeStrip(root, spot);
                break;
        }
        return new TrapObjects(spot.Kind, spot, root, spikes);
    }

    /// <summary>A point of the trap's frame in world space (the level root sits at the origin).</summary>
    private static Vector3 World(TrapSpot spot, Vector3 local) => spot.Position + Vector3.Transform(local, spot.Along.Rotation());

    private static Animation Clips(SceneObject root, params AnimationClip[] clips)
    {
        var anim = root.Add<Animation>();
        foreach (var clip in clips)
            anim.AddClip(clip);
        anim.LoopMode = LoopMode.Loop;
        return anim;
    }

    /// <summary>A part that moves: its own mesh and, when <paramref name="colliderSize"/> is given, a kinematic body and a box.</summary>
    private SceneObject Moving(SceneObject parent, string name, Vector3 localPosition, Action<MeshBuilder> draw, Vector3 colliderCenter = default, Vector3? colliderSize = null)
    {
        var part = _scene.CreateObject(name, parent);
        part.Transform.LocalPosition = localPosition;
        var builder = new MeshBuilder(name);
        draw(builder);
        if (builder.Mesh.VertexCount > 0)
        {
            part.Add<MeshDrawable>().Mesh = Finish(builder);
        }
        if (colliderSize is { } size)
        {
            var body = part.Add<RigidBody>();
            body.Kind = BodyKind.Kinematic;
            body.AffectedByGravity = false;
            // The body's point is the part's middle, not its pivot: a hit counts the speed of the part that
            // strikes, and a blade swinging on a long arm strikes at the speed of its edge.
            body.CenterOfMass = colliderCenter;
            var box = part.Add<BoxCollider>();
            box.Center = colliderCenter;
            box.Size = size;
        }
        return part;
    }

    /// <summary>Fixed trap parts: drawn with the props, solid where the car could hit them (boxes in the trap's frame).</summary>
    private void FixedPart(TrapSpot spot, string name, Action<MeshBuilder> draw, params (Vector3 Min, Vector3 Max)[] solids)
    {
        var builder = new MeshBuilder(name);
        draw(builder);
        AddProp(name, Finish(builder), spot.Position, spot.Along.Rotation());
        foreach (var (min, max) in solids)
        {
            var a = World(spot, min);
            var b = World(spot, max);
            Solid(Vector3.Min(a, b), Vector3.Max(a, b));
        }
    }

    private static Quaternion About(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    /// <summary>SwingingArmTrap: a boom on a post sweeps across the lane; a log swings from its end ("arm", "trunk").</summary>
    private void SwingingArm(SceneObject root, TrapSpot spot, float s)
    {
        var post = new Vector3(s * 4.8f, 0f, 0f);
        FixedPart(spot, "Arm post", b =>
        {
            b.Cylinder(post + new Vector3(0f, KerbTop, 0f), 0.25f, 3.6f, 8, Iron);
            b.Cube(post + new Vector3(0f, KerbTop + 0.2f, 0f), new Vector3(0.9f, 0.4f, 0.9f), Hazard);
        }, (post + new Vector3(-0.3f, 0f, -0.3f), post + new Vector3(0.3f, 3.8f, 0.3f)));

        var arm = Moving(root, "Arm", post + new Vector3(0f, 3.5f, 0f), b =>
        {
            b.Box(new Vector3(-s * 5.2f, -0.15f, -0.15f), new Vector3(0f, 0.15f, 0.15f), Hazard);
            b.Box(new Vector3(-s * 5.3f, -0.35f, -0.2f), new Vector3(-s * 4.9f, 0.2f, 0.2f), Iron);
        }, new Vector3(-s * 2.6f, 0f, 0f), new Vector3(5.2f, 0.3f, 0.3f));
        Moving(arm, "Trunk", new Vector3(-s * 5.1f, -0.3f, 0f), b =>
        {
            b.Cube(new Vector3(0f, -0.9f, 0f), new Vector3(0.06f, 1.8f, 0.06f), Iron);
            b.Cylinder(new Vector3(0f, -2.7f, 0f), 0.45f, 0.9f, 8, Log, bottom: true);
        }, new Vector3(0f, -2.25f, 0f), new Vector3(0.9f, 0.9f, 0.9f));

        // The boom rests along the road over the pavement, swings out across it, holds, and swings back.
        var rest = About(Vector3.UnitY, s * 88f);
        var armClip = new AnimationClip("arm", 6f) { LoopMode = LoopMode.Loop, Layer = 0 };
        armClip.Track("Arm").Rotation(0f, rest).Rotation(1.6f, rest).Rotation(2.6f, Quaternion.Identity).Rotation(4.2f, Quaternion.Identity)
            .Rotation(5.2f, rest).Rotation(6f, rest);
        var trunkClip = new AnimationClip("trunk", 1.8f) { LoopMode = LoopMode.Loop, Layer = 1 };
        trunkClip.Track("Arm/Trunk").Rotation(0f, About(Vector3.UnitX, 30f)).Rotation(0.9f, About(Vector3.UnitX, -30f)).Rotation(1.8f, About(Vector3.UnitX, 30f));
        Clips(root, armClip, trunkClip);
    }

    /// <summary>RisingStakesTrap: two rows of stakes, one per lane, rising in turn ("stake1a", "stake1b").</summary>
    private void RisingStakes(SceneObject root, TrapSpot spot)
    {
        FixedPart(spot, "Stake slots", b =>
        {
            b.Flat(-3.9f, -0.5f, 3.9f, 0.5f, 0.015f, Iron);
            for (int k = 0; k < 8; k++)
                b.Flat(-3.9f + k * 1f, -0.55f, -3.6f + k * 1f, -0.5f, 0.02f, Hazard);
        });

        const float down = -1.3f;
        foreach (var (name, x0) in (ReadOnlySpan<(string, float)>)[("StakesA", -3.8f), ("StakesB", 0.2f)])
        {
            Moving(root, name, new Vector3(0f, down, 0f), b =>
            {
                for (int k = 0; k < 5; k++)
                {
                    var at = new Vector3(x0 + 0.35f + k * 0.8f, 0f, 0f);
                    b.Cube(at + new Vector3(0f, 0.35f, 0f), new Vector3(0.22f, 0.7f, 0.22f), Iron);
                    b.Cone(at + new Vector3(0f, 0.7f, 0f), 0.16f, 0.45f, 4, Blade);
                }
            }, new Vector3(x0 + 1.8f, 0.55f, 0f), new Vector3(3.6f, 1.1f, 0.35f));
        }

        var a = new AnimationClip("stake1a", 5f) { LoopMode = LoopMode.Loop, Layer = 0 };
        a.Track("StakesA").Position(0f, new(0f, down, 0f)).Position(0.4f, Vector3.Zero).Position(2.1f, Vector3.Zero)
            .Position(2.5f, new(0f, down, 0f)).Position(5f, new(0f, down, 0f));
        var b2 = new AnimationClip("stake1b", 5f) { LoopMode = LoopMode.Loop, Layer = 1 };
        b2.Track("StakesB").Position(0f, new(0f, down, 0f)).Position(2.5f, new(0f, down, 0f)).Position(2.9f, Vector3.Zero)
            .Position(4.6f, Vector3.Zero).Position(5f, new(0f, down, 0f));
        Clips(root, a, b2);
    }

    /// <summary>RollingTrunkTrap: a log rolls across the road and back ("trunk2").</summary>
    private void RollingTrunk(SceneObject root, float s)
    {
        const float radius = 0.45f, reach = 3.2f, length = 3.2f;
        Moving(root, "Trunk", new Vector3(s * reach, radius, 0f), b =>
        {
            b.Place(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
            b.Cylinder(new Vector3(0f, -length / 2f, 0f), radius, length, 8, Log, top: true, bottom: true);
            b.Cylinder(new Vector3(0f, -length / 2f - 0.01f, 0f), radius * 0.7f, 0.02f, 8, new Color(196, 160, 110));
            b.ResetPlace();
        }, Vector3.Zero, new Vector3(radius * 2f, radius * 2f, length));

        // Rolling without slipping: the log turns a radian for every radius it travels.
        const int steps = 12;
        const float half = 3.5f;
        var clip = new AnimationClip("trunk2", 2f * half + 2f) { LoopMode = LoopMode.Loop };
        var track = clip.Track("Trunk");
        float travel = 2f * reach, turn = travel / radius;
        for (int i = 0; i <= steps; i++)
        {
            float f = (float)i / steps;
            track.Position(f * half, new Vector3(s * reach * (1f - 2f * f), radius, 0f));
            track.Rotation(f * half, About(Vector3.UnitZ, s * f * turn * 180f / MathF.PI));
        }
        track.Position(half + 1f, new Vector3(-s * reach, radius, 0f));
        track.Rotation(half + 1f, About(Vector3.UnitZ, s * turn * 180f / MathF.PI));
        for (int i = 1; i <= steps; i++)
        {
            float f = (float)i / steps;
            track.Position(half + 1f + f * half, new Vector3(-s * reach * (1f - 2f * f), radius, 0f));
            track.Rotation(half + 1f + f * half, About(Vector3.UnitZ, s * (1f - f) * turn * 180f / MathF.PI));
        }
        track.Position(2f * half + 2f, new Vector3(s * reach, radius, 0f));
        track.Rotation(2f * half + 2f, Quaternion.Identity);
        Clips(root, clip);
    }

    /// <summary>SwingingBladeTrap: a blade swings across the road under a gantry; its collider moves with its own clip ("blade_col1", "blade1").</summary>
    private void PendulumBlade(SceneObject root, TrapSpot spot)
    {
        const float pivot = 6.4f, arm = 5.2f;
        FixedPart(spot, "Blade gantry", b =>
        {
            foreach (float x in (ReadOnlySpan<float>)[-4.9f, 4.9f])
                b.Cube(new Vector3(x, KerbTop + (pivot + 0.4f) / 2f, 0f), new Vector3(0.4f, pivot + 0.4f, 0.4f), Iron);
            b.Cube(new Vector3(0f, pivot + 0.3f, 0f), new Vector3(10.2f, 0.5f, 0.5f), Hazard);
        }, (new Vector3(-5.1f, 0f, -0.2f), new Vector3(-4.7f, pivot + 0.6f, 0.2f)), (new Vector3(4.7f, 0f, -0.2f), new Vector3(5.1f, pivot + 0.6f, 0.2f)));

        // The visible blade has no collider of its own: a collider object swings with it on its own clip.
        Moving(root, "Blade", new Vector3(0f, pivot, 0f), b =>
        {
            b.Cube(new Vector3(0f, -arm / 2f, 0f), new Vector3(0.12f, arm, 0.12f), Iron);
            b.Quad(new(-1.1f, -arm + 0.3f, 0f), new(1.1f, -arm + 0.3f, 0f), new(0.7f, -arm - 0.5f, 0f), new(-0.7f, -arm - 0.5f, 0f), Vector3.UnitZ, Blade);
            b.Quad(new(-1.1f, -arm + 0.3f, 0f), new(1.1f, -arm + 0.3f, 0f), new(0.7f, -arm - 0.5f, 0f), new(-0.7f, -arm - 0.5f, 0f), -Vector3.UnitZ, Blade);
        });
        Moving(root, "BladeCollider", new Vector3(0f, pivot, 0f), _ => { }, new Vector3(0f, -arm - 0.1f, 0f), new Vector3(2.2f, 0.8f, 0.2f));

        var swing = new[] { (0f, 60f), (1.6f, -60f), (3.2f, 60f) };
        var col = new AnimationClip("blade_col1", 3.2f) { LoopMode = LoopMode.Loop, Layer = 0 };
        var vis = new AnimationClip("blade1", 3.2f) { LoopMode = LoopMode.Loop, Layer = 1 };
        foreach (var (t, deg) in swing)
        {
            col.Track("BladeCollider").Rotation(t, About(Vector3.UnitZ, deg));
            vis.Track("Blade").Rotation(t, About(Vector3.UnitZ, deg));
        }
        Clips(root, col, vis);
    }

    /// <summary>SpinningBladeTrap: a three-bladed rotor spins at knee height from a post at the road edge ("blade2").</summary>
    private void SpinningBlade(SceneObject root, TrapSpot spot, float s)
    {
        var post = new Vector3(s * 3.4f, 0f, 0f);
        FixedPart(spot, "Rotor post", b =>
        {
            b.Cylinder(post, 0.3f, 0.9f, 8, Iron);
            b.Cube(post + new Vector3(0f, 0.05f, 0f), new Vector3(1f, 0.1f, 1f), Hazard);
        }, (post + new Vector3(-0.3f, 0f, -0.3f), post + new Vector3(0.3f, 0.9f, 0.3f)));

        Moving(root, "Rotor", post + new Vector3(0f, 0.8f, 0f), b =>
        {
            b.Cylinder(Vector3.Zero, 0.25f, 0.15f, 8, Iron);
            for (int k = 0; k < 3; k++)
            {
                b.Place(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * MathF.Tau / 3f));
                b.Box(new Vector3(0.2f, 0.02f, -0.12f), new Vector3(1.6f, 0.1f, 0.12f), Blade);
            }
            b.ResetPlace();
        }, new Vector3(0f, 0.06f, 0f), new Vector3(3.2f, 0.2f, 0.3f));

        var clip = new AnimationClip("blade2", 1.2f) { LoopMode = LoopMode.Loop };
        var track = clip.Track("Rotor");
        for (int i = 0; i <= 6; i++)
            track.Rotation(i * 0.2f, About(Vector3.UnitY, i * 60f));
        Clips(root, clip);
    }

    /// <summary>SpikeStripTrigger: entering the trigger over the cell fires a strip of spikes across the road ("spikes").</summary>
    private SceneObject SpikeStrip(SceneObject root, TrapSpot spot)
    {
        var trigger = root.Add<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(LevelLayout.AsphaltWidth, 2f, Cell - 1f);
        trigger.Center = new Vector3(0f, 1f, 0f);

        FixedPart(spot, "Spike plate", b =>
        {
            b.Flat(-3.95f, -0.55f, 3.95f, 0.55f, 0.015f, Iron);
            for (int k = 0; k < 8; k++)
                b.Flat(-3.9f + k, 0.56f, -3.5f + k, 0.62f, 0.02f, Hazard);
        });

        const float down = -0.6f;
        var spikes = Moving(root, "Spikes", new Vector3(0f, down, 0f), b =>
        {
            b.Cube(new Vector3(0f, 0.05f, 0f), new Vector3(7.8f, 0.1f, 0.8f), Iron);
            for (int k = 0; k < 16; k++)
                b.Cone(new Vector3(-3.75f + k * 0.5f, 0.1f, 0f), 0.14f, 0.38f, 4, Blade);
        }, new Vector3(0f, 0.25f, 0f), new Vector3(7.8f, 0.5f, 0.8f));
        spikes.Tag = "spikes";
        var clip = new AnimationClip("spikes", 2.6f) { LoopMode = LoopMode.Once };
        clip.Track("").Position(0f, new(0f, down, 0f)).Position(0.15f, Vector3.Zero).Position(2.2f, Vector3.Zero).Position(2.6f, new(0f, down, 0f));
        var anim = spikes.Add<Animation>();
        anim.AddClip(clip);
        anim.LoopMode = LoopMode.Once;
        return spikes;
    }
}
