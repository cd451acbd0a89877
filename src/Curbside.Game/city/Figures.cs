/*
 * Builds box-shaped people as small object trees and makes the looping clips that animate them.
 * The two public builders share one figure routine that draws the colours and shapes, then each
 * adds its own clips and a capsule. Clips find body parts by path, such as "Torso/Head", so part
 * names, parenting and track paths must change together. Track positions and rotations are local
 * to the parent, which is why the hip height is used both in building the body and in the clips.
 * The caller's random generator is consumed in a fixed order, so reordering or adding draws
 * changes how later people look.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>
/// Low-poly people: a root at the feet with the parts "Torso" (carrying "Head", "ArmL", "ArmR") and "LegL",
/// "LegR", each pivoting at its joint, and looping clips that move them. Passengers have "idle" and "walk";
/// civilians "wave" (their default) and "idle". The figure faces +Z; its left is +X.
/// </summary>
public static class Figures
{
    /// <summary>
    /// Capsule height only; the meshes don't use it. Hair reaches 0.9 + 0.6 + 0.32 = 1.82, slightly
    /// above it.
    /// </summary>
    public const float Height = 1.75f;
    /// <summary>
    /// Height of the leg and torso joints above the feet. The shoes end 0.9 below the leg joint, so
    /// the soles rest at the root's zero; changing this value alone lifts or sinks them.
    /// </summary>
    private const float HipHeight = 0.9f;

    private static readonly Color[] Skins = [new(240, 200, 170), new(214, 164, 122), new(170, 116, 80), new(118, 78, 52), new(250, 214, 188)];
    private static readonly Color[] Hair = [new(40, 30, 24), new(90, 60, 30), new(200, 160, 90), new(30, 30, 34), new(150, 150, 150), new(140, 60, 30)];
    private static readonly Color[] Shirts =
    [
        new(200, 50, 50), new(50, 90, 180), new(240, 240, 230), new(60, 140, 90), new(230, 170, 40), new(130, 70, 150), new(240, 120, 60), new(60, 60, 70),
    ];
    private static readonly Color[] Trousers = [new(40, 50, 80), new(30, 30, 34), new(110, 90, 70), new(80, 90, 100), new(60, 70, 50)];

    /// <summary>A waiting passenger with "idle" (the default) and "walk", and a trigger round the body for boarding.</summary>
    public static SceneObject Passenger(Scene scene, SceneObject parent, string name, Vector3 position, Heading facing, Random random)
    {
        var figure = Figure(scene, parent, name, position, facing, random);
        var anim = figure.Add<Animation>();
        anim.AddClip(Idle());
        anim.AddClip(Walk());
        // Must equal the name given to the clip inside Idle.
        anim.DefaultClip = "idle";
        anim.LoopMode = LoopMode.Loop;
        anim.PlayOnStart = true;
        anim.LessDetailFar = true;
        var trigger = figure.Add<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.35f;
        trigger.Height = Height;
        // The root is at the feet, so the capsule is raised by half its height to span 0 to 1.75.
        trigger.Center = new Vector3(0f, Height / 2f, 0f);
        return figure;
    }

    /// <summary>A civilian standing about with "wave" (the default) and "idle"; solid, so cars bump into them.</summary>
    public static SceneObject Civilian(Scene scene, SceneObject parent, string name, Vector3 position, Heading facing, Random random)
    {
        var figure = Figure(scene, parent, name, position, facing, random);
        var anim = figure.Add<Animation>();
        // Takes a fifth random draw, after the four colour draws in Figure; a passenger uses only
        // those four.
        anim.AddClip(Wave(random.NextSingle()));
        anim.AddClip(Idle());
        anim.DefaultClip = "wave";
        anim.LoopMode = LoopMode.Loop;
        anim.PlayOnStart = true;
        anim.LessDetailFar = true;
        var body = figure.Add<CapsuleCollider>();
        body.Radius = 0.3f;
        body.Height = Height;
        body.Center = new Vector3(0f, Height / 2f, 0f);
        return figure;
    }

    /// <summary>
    /// Assembles the body from joints: arms and head hang on the torso and follow its bob, while
    /// the legs hang on the root and stay put when it moves.
    /// </summary>
    private static SceneObject Figure(Scene scene, SceneObject parent, string name, Vector3 position, Heading facing, Random random)
    {
        var skin = Pick(Skins, random);
        var shirt = Pick(Shirts, random);
        var trousers = Pick(Trousers, random);
        var hair = Pick(Hair, random);

        var root = scene.CreateObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = facing.Rotation();

        var torso = Part(scene, root, "Torso", new Vector3(0f, HipHeight, 0f), b =>
        {
            b.Box(new Vector3(-0.2f, 0f, -0.11f), new Vector3(0.2f, 0.1f, 0.11f), trousers, BoxFaces.Visible);
            b.Box(new Vector3(-0.21f, 0.1f, -0.12f), new Vector3(0.21f, 0.56f, 0.12f), shirt);
        });
        Part(scene, torso, "Head", new Vector3(0f, 0.6f, 0f), b =>
        {
            b.Cube(new Vector3(0f, 0.02f, 0f), new Vector3(0.1f, 0.06f, 0.1f), skin);
            b.Box(new Vector3(-0.11f, 0.05f, -0.11f), new Vector3(0.11f, 0.28f, 0.11f), skin);
            // The hair overhangs the back and sides but stops at 0.1 in front, short of the face
            // at 0.11, so the forehead stays visible.
            b.Box(new Vector3(-0.12f, 0.22f, -0.13f), new Vector3(0.12f, 0.32f, 0.1f), hair);
            b.Cube(new Vector3(0.05f, 0.17f, 0.112f), new Vector3(0.035f, 0.035f, 0.01f), new Color(30, 30, 30));
            b.Cube(new Vector3(-0.05f, 0.17f, 0.112f), new Vector3(0.035f, 0.035f, 0.01f), new Color(30, 30, 30));
        });
        // With the joint at 0.27 and a half-width of 0.06, the sleeve's inner side lies at 0.21,
        // flush with the shirt. Its top, 0.52 + 0.04, meets the shirt's top at 0.56.
        foreach (var (partName, x) in (ReadOnlySpan<(string, float)>)[("ArmL", 0.27f), ("ArmR", -0.27f)])
        {
            Part(scene, torso, partName, new Vector3(x, 0.52f, 0f), b =>
            {
                b.Box(new Vector3(-0.06f, -0.3f, -0.06f), new Vector3(0.06f, 0.04f, 0.06f), shirt);
                // Includes the hand's end face, which turns upwards when a civilian waves.
                b.Box(new Vector3(-0.05f, -0.6f, -0.05f), new Vector3(0.05f, -0.3f, 0.05f), skin, BoxFaces.All);
            });
        }
        foreach (var (partName, x) in (ReadOnlySpan<(string, float)>)[("LegL", 0.1f), ("LegR", -0.1f)])
        {
            Part(scene, root, partName, new Vector3(x, HipHeight, 0f), b =>
            {
                b.Box(new Vector3(-0.08f, -0.82f, -0.08f), new Vector3(0.08f, 0f, 0.08f), trousers);
                // The shoe reaches 0.14 forward but only 0.09 back, so the toes point along +Z.
                b.Box(new Vector3(-0.085f, -0.9f, -0.09f), new Vector3(0.085f, -0.82f, 0.14f), new Color(36, 30, 28));
            });
        }
        return root;
    }

    /// <summary>
    /// Shapes are drawn relative to the joint, so rotating the part swings it about that point;
    /// limbs therefore extend into negative Y. Colours are put into the mesh, so each figure gets
    /// meshes of its own.
    /// </summary>
    private static SceneObject Part(Scene scene, SceneObject parent, string name, Vector3 joint, Action<MeshBuilder> draw)
    {
        var part = scene.CreateObject(name, parent);
        part.Transform.LocalPosition = joint;
        var builder = new MeshBuilder(name);
        draw(builder);
        builder.Mesh.MarkChanged();
        part.Add(new MeshDrawable
        {
            Mesh = builder.Mesh,
            BlobShadow = name == "Torso",
        });
        return part;
    }

    /// <summary>
    /// Uses one draw per call. The upper bound is exclusive, so the index is in range for any
    /// non-empty array.
    /// </summary>
    private static Color Pick(Color[] colors, Random random) => colors[random.Next(colors.Length)];

    /// <summary>
    /// A positive angle swings a hanging limb backwards, towards -Z; a negative one swings it
    /// forwards.
    /// </summary>
    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>
    /// A positive angle moves a hanging arm towards +X, which is outwards for the left arm and
    /// inwards for the right, hence the mirrored signs in the clips.
    /// </summary>
    private static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>
    /// A positive angle turns the head towards +X, the figure's left.
    /// </summary>
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>Standing: a slow breath, the head looking about, the arms hanging loose.</summary>
    public static AnimationClip Idle()
    {
        var clip = new AnimationClip("idle", 4f) { LoopMode = LoopMode.Loop };
        // The last key repeats the first, so the loop restarts without a jump; the other moving
        // tracks do the same.
        clip.Track("Torso").Position(0f, new(0f, HipHeight, 0f)).Position(2f, new(0f, HipHeight + 0.012f, 0f)).Position(4f, new(0f, HipHeight, 0f));
        clip.Track("Torso/Head").Rotation(0f, Yaw(0f)).Rotation(1.2f, Yaw(22f)).Rotation(2.4f, Yaw(-15f)).Rotation(4f, Yaw(0f));
        clip.Track("Torso/ArmL").Rotation(0f, Roll(4f)).Rotation(2f, Roll(7f)).Rotation(4f, Roll(4f));
        clip.Track("Torso/ArmR").Rotation(0f, Roll(-4f)).Rotation(2f, Roll(-7f)).Rotation(4f, Roll(-4f));
        // A single key states the straight leg pose, so this clip doesn't depend on where a walk
        // left the legs.
        clip.Track("LegL").Rotation(0f, Quaternion.Identity);
        clip.Track("LegR").Rotation(0f, Quaternion.Identity);
        return clip;
    }

    /// <summary>A brisk walk: legs and arms swinging against each other, the body bobbing twice a stride.</summary>
    public static AnimationClip Walk()
    {
        const float stride = 0.8f;
        var clip = new AnimationClip("walk", stride) { LoopMode = LoopMode.Loop };
        // The left leg starts forward while the left arm starts back, and the right side mirrors
        // both. Half a stride later, at 0.4 seconds, they have changed places.
        clip.Track("LegL").Rotation(0f, Pitch(-28f)).Rotation(stride / 2f, Pitch(28f)).Rotation(stride, Pitch(-28f));
        clip.Track("LegR").Rotation(0f, Pitch(28f)).Rotation(stride / 2f, Pitch(-28f)).Rotation(stride, Pitch(28f));
        clip.Track("Torso/ArmL").Rotation(0f, Pitch(24f)).Rotation(stride / 2f, Pitch(-24f)).Rotation(stride, Pitch(24f));
        clip.Track("Torso/ArmR").Rotation(0f, Pitch(-24f)).Rotation(stride / 2f, Pitch(24f)).Rotation(stride, Pitch(-24f));
        // The body is lowest when the legs are spread, at 0, 0.4 and 0.8 seconds, and 0.04 higher
        // in between, as they pass each other.
        clip.Track("Torso").Position(0f, new(0f, HipHeight, 0f)).Position(stride / 4f, new(0f, HipHeight + 0.04f, 0f))
            .Position(stride / 2f, new(0f, HipHeight, 0f)).Position(stride * 0.75f, new(0f, HipHeight + 0.04f, 0f)).Position(stride, new(0f, HipHeight, 0f));
        clip.Track("Torso/Head").Rotation(0f, Quaternion.Identity);
        return clip;
    }

    /// <summary>Waving for a cab with the right arm; <paramref name="phase"/> (0..1) keeps neighbours out of step.</summary>
    public static AnimationClip Wave(float phase)
    {
        const float length = 1.2f;
        // The phase shifts the angles, not the key times. At 0.5 the arm swings between -145 and
        // -110 degrees; over the whole range it stays beyond -90, so the hand remains above the
        // shoulder.
        float a = -150f + phase * 10f;
        var clip = new AnimationClip("wave", length) { LoopMode = LoopMode.Loop };
        clip.Track("Torso/ArmR").Rotation(0f, Roll(a)).Rotation(length / 2f, Roll(a + 35f)).Rotation(length, Roll(a));
        clip.Track("Torso/ArmL").Rotation(0f, Roll(5f));
        clip.Track("Torso/Head").Rotation(0f, Roll(-4f)).Rotation(length / 2f, Roll(4f)).Rotation(length, Roll(-4f));
        clip.Track("LegL").Rotation(0f, Quaternion.Identity);
        clip.Track("LegR").Rotation(0f, Quaternion.Identity);
        return clip;
    }
}
