using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Audio.Synth;

namespace Curbside.Vehicles;

/// <summary>
/// Makes car templates in code: body with cabin and windows, lights, four wheels that steer and spin,
/// colliders, sounds and effects, and the controller wired to all of them. Every copy
/// (<see cref="Scene.Clone(ObjectTemplate, Vector3, Quaternion, SceneObject?)"/>, or the spawner) is built
/// afresh; the copies of one template share its meshes, and each copy dents its own body.
/// </summary>
public static class CarFactory
{
    public const string RootTag = "Player";
    public const string BodyTag = "carbody";
    public const float Mass = 1200f;

    // Outer dimensions: 4.3 m long, 1.8 m wide at the body (1.9 m over the wheels).
    private const float HalfLength = 2.15f;
    private const float HalfWidth = 0.9f;
    private const float BodyBottom = 0.3f;
    private const float FloorBottom = 0.42f;
    private const float OverhangBottom = 0.52f;
    private const float BeltLine = 0.92f;
    private const float RoofHeight = 1.46f;

    private static readonly Lazy<AudioClip> s_engine = new(() => new AudioClip("engine", CarSounds.EngineLoop(), Dsp.DefaultRate));
    private static readonly Lazy<AudioClip> s_squeal = new(() => new AudioClip("squeal", CarSounds.TyreSqueal(), Dsp.DefaultRate));
    private static readonly Lazy<AudioClip> s_crash = new(() => new AudioClip("crash", CarSounds.Crash(), Dsp.DefaultRate));

    /// <summary>The meshes a template's copies share, made once per template.</summary>
    private sealed record CarMeshes(MeshData Body, MeshData Glass, MeshData Trim, MeshData Headlights,
        MeshData BrakeLights, MeshData ReverseLights, MeshData? RoofSign, MeshData Wheel);

    /// <summary>A car template named after the style ("Taxi Car"), tagged "Player", its body collider tagged "carbody".</summary>
    public static ObjectTemplate Template(CarStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        var meshes = new CarMeshes(BodyMesh(style), GlassMesh(style), TrimMesh(style), LightsMesh(front: true),
            LightsMesh(front: false), ReverseLightMesh(), style.RoofSign ? RoofSignMesh() : null, WheelMesh());
        return new ObjectTemplate(style.Name + " Car", root => Build(root, meshes));
    }

    private static void Build(SceneObject root, CarMeshes meshes)
    {
        var scene = root.Scene;
        root.Tag = RootTag;

        var body = root.Add<RigidBody>();
        body.Kind = BodyKind.Dynamic;
        body.Mass = Mass;
        body.AngularDamping = 0.1f;
        body.ContinuousCollision = true;
        var controller = root.Add<VehicleController>();

        // ---- body: paint, cabin, glass, lights ----
        var shell = scene.CreateObject("Body", root);
        shell.Tag = BodyTag;
        // The colliders sit a little inside the painted body, and the overhangs in front of and behind
        // the wheels are higher than the floor between them: the square corners of a box would
        // otherwise catch on the foot of a ramp, and a hard landing would put the body on the road.
        var lower = shell.Add<BoxCollider>();
        lower.Size = new Vector3(HalfWidth * 2f, BeltLine - OverhangBottom, HalfLength * 2f - 0.1f);
        lower.Center = new Vector3(0, (BeltLine + OverhangBottom) * 0.5f, 0);
        lower.Friction = 0.35f;
        // Only that box carries the body's tag: a zone that counts the body's stay reports would count
        // every tagged collider. The floor and the cabin are shapes of the same body on objects of their own.
        var floor = scene.CreateObject("Floor", shell).Add<BoxCollider>();
        floor.Size = new Vector3(HalfWidth * 2f - 0.1f, OverhangBottom - FloorBottom + 0.02f, 2.4f);
        floor.Center = new Vector3(0, (OverhangBottom + FloorBottom) * 0.5f, 0);
        floor.Friction = 0.35f;
        var cabin = scene.CreateObject("Cabin", shell).Add<BoxCollider>();
        cabin.Size = new Vector3(1.5f, RoofHeight - BeltLine, 1.9f);
        cabin.Center = new Vector3(0, (RoofHeight + BeltLine) * 0.5f, -0.45f);
        cabin.Friction = 0.35f;
        var paint = shell.Add(new MeshDrawable { Mesh = meshes.Body });
        paint.Material = new Material();
        paint.BlobShadow = true;
        paint.BlobShadowRadius = 2.3f;
        controller.Deformer = shell.Add<BodyDeformer>();

        AddPart(scene, shell, "Windows", meshes.Glass, new Material { Emission = 0.05f });
        AddPart(scene, shell, "Trim", meshes.Trim, new Material());
        AddPart(scene, shell, "Headlights", meshes.Headlights, new Material { Emission = 0.8f, Tint = new Color(255, 250, 220) });
        controller.BrakeLights = AddPart(scene, shell, "BrakeLights", meshes.BrakeLights, new Material { Emission = 0.1f });
        controller.ReverseLights = AddPart(scene, shell, "ReverseLights", meshes.ReverseLights, new Material());
        if (meshes.RoofSign is { } sign)
            AddPart(scene, shell, "RoofSign", sign, new Material { Emission = 0.6f });
        // What the lamps throw on the road at night: a cone ahead, a red glow behind.
        var beam = scene.CreateObject("HeadlightBeam", shell);
        beam.Transform.LocalPosition = new Vector3(0, 0.7f, HalfLength + 0.1f);
        beam.Add(new SpotLight { Intensity = 2.4f, Range = 36f, Angle = 30f, Dip = 6f });
        var glow = scene.CreateObject("TailGlow", shell);
        glow.Transform.LocalPosition = new Vector3(0, 0.05f, -HalfLength - 1f);
        glow.Add(new PointLight { Intensity = 0.55f, Range = 4f });

        // ---- wheels: a pivot that steers and rides the spring, a tyre inside it that spins ----
        var wheel = meshes.Wheel;
        controller.WheelFL = AddWheel(scene, root, "Wheel FL", wheel, controller.FrontAxle);
        controller.WheelFR = AddWheel(scene, root, "Wheel FR", wheel, Mirror(controller.FrontAxle));
        controller.WheelRL = AddWheel(scene, root, "Wheel RL", wheel, controller.RearAxle);
        controller.WheelRR = AddWheel(scene, root, "Wheel RR", wheel, Mirror(controller.RearAxle));

        // ---- sound and effects ----
        controller.EngineSound = AddSound(scene, root, "EngineSound", s_engine.Value, loop: true);
        controller.SkidSound = AddSound(scene, root, "SkidSound", s_squeal.Value, loop: true);
        controller.CrashSound = AddSound(scene, root, "CrashSound", s_crash.Value, loop: false);
        var sparks = scene.CreateObject("Sparks", root).Add<ParticleEmitter>();
        sparks.Additive = true;
        sparks.Gravity = -9.81f;
        sparks.Damping = 0.8f;
        controller.Sparks = sparks;
        var smoke = scene.CreateObject("Smoke", root).Add<ParticleEmitter>();
        smoke.Additive = false;
        smoke.Gravity = 0.4f;
        smoke.Damping = 1.5f;
        controller.Smoke = smoke;
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static MeshDrawable AddPart(Scene scene, SceneObject parent, string name, MeshData mesh, Material material)
    {
        var o = scene.CreateObject(name, parent);
        var r = o.Add(new MeshDrawable { Mesh = mesh });
        r.Material = material;
        return r;
    }

    private static SceneObject AddWheel(Scene scene, SceneObject root, string name, MeshData mesh, Vector3 mount)
    {
        var pivot = scene.CreateObject(name, root);
        pivot.Transform.LocalPosition = mount - new Vector3(0, 0.25f, 0);
        var tyre = scene.CreateObject("Tyre", pivot);
        tyre.Add(new MeshDrawable
        {
            Mesh = mesh,
            Material = new Material(),
        });
        return pivot;
    }

    private static AudioSource AddSound(Scene scene, SceneObject root, string name, AudioClip clip, bool loop)
    {
        var s = scene.CreateObject(name, root).Add<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    // ---- meshes ----

    /// <summary>The painted shell: the lower body with a sloping bonnet and boot, and the cabin on top.</summary>
    public static MeshData BodyMesh(CarStyle style)
    {
        var b = new MeshBuilder("car body");
        Span<Vector3> c = stackalloc Vector3[8];
        // Lower body: the top edge drops towards the nose and the tail.
        for (var i = 0; i < 8; i++)
        {
            var x = (i & 1) != 0 ? HalfWidth : -HalfWidth;
            var top = (i & 2) != 0;
            var front = (i & 4) != 0;
            var y = top ? (front ? BeltLine - 0.12f : BeltLine - 0.02f) : BodyBottom;
            var z = front ? (top ? HalfLength - 0.15f : HalfLength) : (top ? -HalfLength + 0.08f : -HalfLength);
            c[i] = new Vector3(top ? x * 0.97f : x, y, z);
        }
        b.Hexahedron(c, (4, 3, 10), style.Paint);
        CabinCorners(c, 0f);
        b.Hexahedron(c, (3, 2, 6), style.Paint, bottom: false);
        return b.Mesh;
    }

    /// <summary>The cabin: narrower at the roof, windscreen and rear window sloped.</summary>
    private static void CabinCorners(Span<Vector3> c, float grow)
    {
        for (var i = 0; i < 8; i++)
        {
            var top = (i & 2) != 0;
            var front = (i & 4) != 0;
            var half = (top ? 0.68f : 0.82f) + grow;
            var x = (i & 1) != 0 ? half : -half;
            var y = top ? RoofHeight + grow : BeltLine - 0.02f;
            var z = front ? (top ? 0.05f : 0.8f) : (top ? -1.25f : -1.6f);
            c[i] = new Vector3(x, y, z + (front ? grow : -grow));
        }
    }

    /// <summary>Glass panes just outside the cabin's sides, windscreen and rear window.</summary>
    public static MeshData GlassMesh(CarStyle style)
    {
        var b = new MeshBuilder("car glass");
        Span<Vector3> c = stackalloc Vector3[8];
        CabinCorners(c, 0.012f);
        const float inset = 0.12f;
        Pane(b, c[1], c[3], c[5], c[7], inset, style.Glass);   // left side
        Pane(b, c[0], c[4], c[2], c[6], inset, style.Glass);   // right side
        Pane(b, c[4], c[5], c[6], c[7], inset, style.Glass);   // windscreen
        Pane(b, c[0], c[2], c[1], c[3], inset, style.Glass);   // rear window
        return b.Mesh;
    }

    private static void Pane(MeshBuilder b, Vector3 p00, Vector3 p10, Vector3 p01, Vector3 p11, float inset, Color color)
    {
        var centre = (p00 + p10 + p01 + p11) * 0.25f;
        b.Patch(Vector3.Lerp(p00, centre, inset), Vector3.Lerp(p10, centre, inset),
            Vector3.Lerp(p01, centre, inset), Vector3.Lerp(p11, centre, inset), 1, 1, color);
    }

    /// <summary>Bumpers, sills and a grille in the trim colour.</summary>
    public static MeshData TrimMesh(CarStyle style)
    {
        var b = new MeshBuilder("car trim");
        b.GridBox(new Vector3(0, 0.42f, HalfLength + 0.03f), new Vector3(HalfWidth * 2f + 0.02f, 0.2f, 0.12f), style.Trim);
        b.GridBox(new Vector3(0, 0.42f, -HalfLength - 0.03f), new Vector3(HalfWidth * 2f + 0.02f, 0.2f, 0.12f), style.Trim);
        b.GridBox(new Vector3(HalfWidth + 0.01f, 0.34f, 0), new Vector3(0.04f, 0.1f, 2.4f), style.Trim);
        b.GridBox(new Vector3(-HalfWidth - 0.01f, 0.34f, 0), new Vector3(0.04f, 0.1f, 2.4f), style.Trim);
        b.GridBox(new Vector3(0, 0.66f, HalfLength + 0.005f), new Vector3(0.8f, 0.16f, 0.02f), new Color(24, 24, 26));
        return b.Mesh;
    }

    private static MeshData LightsMesh(bool front)
    {
        var b = new MeshBuilder(front ? "car headlights" : "car brake lights");
        var z = front ? HalfLength + 0.01f : -HalfLength - 0.01f;
        var y = front ? 0.7f : 0.78f;
        var color = front ? new Color(255, 252, 230) : new Color(255, 255, 255);
        b.GridBox(new Vector3(0.62f, y, z), new Vector3(0.34f, 0.12f, 0.04f), color);
        b.GridBox(new Vector3(-0.62f, y, z), new Vector3(0.34f, 0.12f, 0.04f), color);
        return b.Mesh;
    }

    private static MeshData ReverseLightMesh()
    {
        var b = new MeshBuilder("car reverse lights");
        b.GridBox(new Vector3(0.35f, 0.78f, -HalfLength - 0.01f), new Vector3(0.14f, 0.1f, 0.04f), Color.White);
        b.GridBox(new Vector3(-0.35f, 0.78f, -HalfLength - 0.01f), new Vector3(0.14f, 0.1f, 0.04f), Color.White);
        return b.Mesh;
    }

    private static MeshData RoofSignMesh()
    {
        var b = new MeshBuilder("car roof sign");
        b.GridBox(new Vector3(0, RoofHeight + 0.11f, -0.6f), new Vector3(0.62f, 0.2f, 0.26f), new Color(255, 236, 150));
        b.GridBox(new Vector3(0, RoofHeight + 0.22f, -0.6f), new Vector3(0.5f, 0.03f, 0.2f), new Color(30, 30, 30));
        return b.Mesh;
    }

    /// <summary>A tyre with a light hub, along X, centred on the wheel's axle.</summary>
    public static MeshData WheelMesh()
    {
        var b = new MeshBuilder("car wheel");
        b.Wheel(0.34f, 0.24f, 14, new Color(28, 28, 30), new Color(180, 182, 188), 0.2f);
        return b.Mesh;
    }
}
