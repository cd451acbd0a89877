/*
 * Builds the prop meshes for one level look. The constructor draws each model except the parked
 * cars, which Car makes the first time a paint is asked for and then keeps. Models go through
 * Make, which hands a fresh builder to a drawing callback and returns the finished mesh. The look
 * changes only colours, while the heritage flag picks between two lamp shapes. CarBody, Barrel and
 * Blob draw into whatever builder they are given, so other code can put the same shapes into its
 * own meshes.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>
/// The low-poly meshes of a level's props, made once per level in its look and shared by every copy.
/// Each model stands on its origin and faces +Z (a lamp's arm reaches towards +Z, a car drives along +Z).
/// </summary>
internal sealed class PropModels
{
    private static readonly Color Steel = new(70, 74, 80);
    private static readonly Color DarkSteel = new(46, 48, 54);
    private static readonly Color Bark = new(96, 68, 44);
    private static readonly Color Tyre = new(28, 28, 30);
    private static readonly Color Glass = new(40, 56, 72);
    private static readonly Color Wood = new(150, 104, 62);

    /// <summary>
    /// The length of this table sizes the car cache and is the modulus in Car, so a paint can be
    /// added here alone. Reordering it changes which paint a given number yields.
    /// </summary>
    private static readonly Color[] CarPaints =
    [
        new(196, 40, 40), new(236, 236, 232), new(40, 72, 150), new(30, 30, 34), new(226, 186, 40), new(70, 130, 80), new(150, 152, 158),
    ];

    /// <summary>
    /// One slot per paint, at the same index as in CarPaints; null until Car first builds that
    /// paint.
    /// </summary>
    private readonly MeshData[] _cars = new MeshData[CarPaints.Length];

    public PropModels(CityLook look, bool heritageLamps)
    {
        bool snow = look.Weather == Weather.Snow;
        HeritageLamps = heritageLamps;
        if (heritageLamps)
        {
            // A cast-iron post with a lantern on top, in the old streets.
            var iron = new Color(40, 44, 42);
            LampPole = Make("lamp post", b =>
            {
                b.Cylinder(Vector3.Zero, 0.2f, 0.6f, 8, iron);
                b.Cylinder(Vector3.Zero, 0.08f, 3.9f, 8, iron);
                b.Cone(new Vector3(0f, 4.55f, 0f), 0.36f, 0.35f, 4, iron);
            });
            // The lantern starts at the post's top, 3.9 m, and ends at 3.9 + 0.65 = 4.55 m, where
            // the roof cone of the pole mesh begins. Change these heights together.
            LampHead = Make("lantern", b => b.Cylinder(new Vector3(0f, 3.9f, 0f), 0.26f, 0.65f, 4, new Color(255, 226, 160)));
        }
        else
        {
            LampPole = Make("lamp pole", b =>
            {
                b.Cylinder(Vector3.Zero, 0.16f, 0.5f, 6, DarkSteel);
                b.Cylinder(Vector3.Zero, 0.08f, 5.2f, 6, Steel);
                // Cubes are given by centre and size, so the arm runs from z = -0.05, inside the
                // pole, to z = 1.15, with its underside at 5.09 m.
                b.Cube(new Vector3(0f, 5.15f, 0.55f), new Vector3(0.12f, 0.12f, 1.2f), Steel);
            });
            // Hangs right under the arm: its top is 5.0 + 0.09 = 5.09 m, the arm's underside.
            LampHead = Make("lamp head", b => b.Cube(new Vector3(0f, 5.0f, 1.1f), new Vector3(0.45f, 0.18f, 0.7f), new Color(255, 236, 180)));
        }
        Boat = Make("boat", b =>
        {
            // A small launch along +Z: a hull narrowing to the bow, a cabin, a mast.
            var hull = new Color(236, 236, 230);
            // The hull reaches 0.5 m below the origin, so the boat sits in its ground plane rather
            // than on it.
            b.Box(new Vector3(-1.1f, -0.5f, -2.6f), new Vector3(1.1f, 0.35f, 1.6f), hull, BoxFaces.Visible);
            // The last two corners coincide at the bow tip, which turns the quad into the
            // triangular foredeck.
            b.Quad(new(-1.1f, 0.35f, 1.6f), new(1.1f, 0.35f, 1.6f), new(0f, 0.35f, 3.2f), new(0f, 0.35f, 3.2f), Vector3.UnitY, new Color(170, 120, 80));
            // The normal is at right angles to the bow's side edge: that edge runs (1.1, 1.6) in
            // XZ, and -1.6 × 1.1 + 1.1 × 1.6 = 0. Moving the bow tip means working out both side
            // normals again.
            b.Triangle(new(-1.1f, -0.5f, 1.6f), new(-1.1f, 0.35f, 1.6f), new(0f, 0.35f, 3.2f), new Vector3(-1.6f, 0f, 1.1f), hull);
            b.Triangle(new(1.1f, -0.5f, 1.6f), new(1.1f, 0.35f, 1.6f), new(0f, 0.35f, 3.2f), new Vector3(1.6f, 0f, 1.1f), hull);
            // Lies 0.01 m above the hull's top at 0.35, as two faces at the same height would
            // flicker.
            b.Flat(-1.05f, -2.55f, 1.05f, 1.55f, 0.36f, new Color(170, 120, 80));
            b.Box(new Vector3(-0.7f, 0.35f, -1.4f), new Vector3(0.7f, 1.3f, 0.2f), new Color(40, 90, 140), new Color(230, 230, 226), BoxFaces.Visible);
            b.Cylinder(new Vector3(0f, 1.3f, -0.6f), 0.05f, 2.6f, 5, Steel);
        });
        TrafficPole = Make("traffic light", b =>
        {
            b.Cylinder(Vector3.Zero, 0.09f, 3.4f, 6, DarkSteel);
            b.Cube(new Vector3(0f, 3.0f, 0.18f), new Vector3(0.36f, 1.0f, 0.28f), new Color(30, 32, 34));
        });
        // Snow takes precedence over sunset. The planter's bush uses this colour too.
        var leaf = snow ? new Color(222, 232, 236) : look.TimeOfDay == TimeOfDay.Sunset ? new Color(96, 132, 52) : new Color(70, 132, 58);
        var leaf2 = snow ? new Color(200, 214, 220) : new Color(52, 110, 46);
        Tree = Make("tree", b =>
        {
            // The trunk needs no top: it ends at 2.4 m, inside the lower crown, which spans 3.6 ±
            // 1.6, that is 2.0 to 5.2 m.
            b.Cylinder(Vector3.Zero, 0.22f, 2.4f, 6, Bark, top: false);
            Blob(b, new Vector3(0f, 3.6f, 0f), 1.9f, 1.6f, leaf);
            Blob(b, new Vector3(0.6f, 4.6f, 0.3f), 1.2f, 1.1f, leaf2);
        });
        var needle = new Color(38, 86, 58);
        Fir = Make("fir", b =>
        {
            b.Cylinder(Vector3.Zero, 0.2f, 1.2f, 5, Bark, top: false);
            // Each tier starts at or below the tip of the one beneath (1.0 to 3.6, 2.4 to 4.6, 3.6
            // to 5.4 m), so no gap shows between them. Snow whitens only the upper two.
            Spire(b, new Vector3(0f, 1.0f, 0f), 1.8f, 2.6f, needle);
            Spire(b, new Vector3(0f, 2.4f, 0f), 1.4f, 2.2f, snow ? new Color(226, 236, 240) : needle);
            Spire(b, new Vector3(0f, 3.6f, 0f), 0.9f, 1.8f, snow ? new Color(240, 244, 248) : new Color(46, 100, 66));
        });
        Bench = Make("bench", b =>
        {
            b.Cube(new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.08f, 0.5f), Wood);
            b.Cube(new Vector3(0f, 0.8f, -0.22f), new Vector3(1.8f, 0.4f, 0.06f), Wood);
            b.Cube(new Vector3(-0.75f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.45f), DarkSteel);
            b.Cube(new Vector3(0.75f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.45f), DarkSteel);
        });
        var hedge = snow ? new Color(200, 214, 210) : new Color(58, 104, 48);
        Hedge = Make("hedge", b => b.Cube(new Vector3(0f, 0.5f, 0f), new Vector3(5f, 1f, 0.7f), hedge, BoxFaces.Visible));
        Railing = Make("railing", b =>
        {
            // Five posts at x = -6, -3, 0, 3 and 6. The end posts are centred on the rail ends, so
            // railings set 12 m apart in a row overlap in one post.
            for (int i = 0; i <= 4; i++)
                b.Cube(new Vector3(-6f + i * 3f, 0.5f, 0f), new Vector3(0.1f, 1f, 0.1f), Steel);
            b.Cube(new Vector3(0f, 1.0f, 0f), new Vector3(12f, 0.08f, 0.08f), new Color(200, 200, 196));
            b.Cube(new Vector3(0f, 0.55f, 0f), new Vector3(12f, 0.06f, 0.06f), Steel);
        });
        Parapet = Make("parapet", b =>
        {
            b.Cube(new Vector3(0f, 0.45f, 0f), new Vector3(12f, 0.9f, 0.35f), new Color(176, 170, 158), BoxFaces.Visible);
            // The coping is 0.1 m longer than the wall, so copings of walls set 12 m apart overlap
            // slightly instead of leaving a seam.
            b.Cube(new Vector3(0f, 0.95f, 0f), new Vector3(12.1f, 0.1f, 0.45f), new Color(196, 190, 178), BoxFaces.Visible);
        });
        Planter = Make("planter", b =>
        {
            b.Cube(new Vector3(0f, 0.3f, 0f), new Vector3(1.4f, 0.6f, 1.4f), new Color(150, 146, 140));
            Blob(b, new Vector3(0f, 0.9f, 0f), 0.7f, 0.5f, leaf);
        });
        Barrels = Make("barrels", b =>
        {
            // The centres are at least 0.7 m apart, more than the 0.66 m width of a barrel's band,
            // so the barrels don't cut into each other.
            Barrel(b, new Vector3(0f, 0f, 0f));
            Barrel(b, new Vector3(0.55f, 0f, 0.45f));
            Barrel(b, new Vector3(-0.5f, 0f, 0.5f));
        });
        Sign = Make("stand sign", b =>
        {
            b.Cylinder(Vector3.Zero, 0.06f, 2.6f, 6, Steel);
            b.Cube(new Vector3(0f, 2.5f, 0f), new Vector3(0.7f, 0.7f, 0.06f), new Color(250, 200, 30));
            b.Cube(new Vector3(0f, 2.5f, 0.04f), new Vector3(0.34f, 0.4f, 0.02f), new Color(30, 30, 34));
        });
    }

    /// <summary>Post-top lanterns (old streets) instead of lamps with an arm over the road.</summary>
    public bool HeritageLamps { get; }
    public MeshData LampPole { get; }
    public MeshData LampHead { get; }
    public MeshData TrafficPole { get; }
    public MeshData Tree { get; }
    public MeshData Fir { get; }
    public MeshData Bench { get; }
    public MeshData Hedge { get; }
    public MeshData Railing { get; }
    /// <summary>A bridge's low stone wall, 12 m long like a railing.</summary>
    public MeshData Parapet { get; }
    public MeshData Planter { get; }
    public MeshData Barrels { get; }
    public MeshData Sign { get; }
    public MeshData Boat { get; }

    /// <summary>A parked car in one of a few paints, 4.3 m long along +Z.</summary>
    public MeshData Car(int paint)
    {
        // Folds a number into the table: 7 gives paint 0, and -3 gives the same paint as 3.
        // int.MinValue is outside the accepted range, since Math.Abs throws for it.
        paint = Math.Abs(paint) % CarPaints.Length;
        // Later calls for the same paint return the same mesh, so changing it changes each car
        // that uses it.
        return _cars[paint] ??= Make("parked car", b => CarBody(b, CarPaints[paint]));
    }

    /// <summary>A car body: chassis, cabin, windows and wheels; used for parked cars.</summary>
    public static void CarBody(MeshBuilder b, Color paint)
    {
        b.Box(new Vector3(-0.9f, 0.35f, -2.15f), new Vector3(0.9f, 1.0f, 2.15f), paint, BoxFaces.Visible);
        b.Box(new Vector3(-0.8f, 1.0f, -1.1f), new Vector3(0.8f, 1.5f, 0.9f), paint, BoxFaces.Visible);
        // The panes stand 0.01 m outside the cabin walls so that they don't flicker against them.
        // Resizing the cabin means moving all four.
        b.Quad(new(-0.81f, 1.05f, -1.0f), new(-0.81f, 1.05f, 0.8f), new(-0.81f, 1.45f, 0.8f), new(-0.81f, 1.45f, -1.0f), -Vector3.UnitX, Glass);
        b.Quad(new(0.81f, 1.05f, -1.0f), new(0.81f, 1.05f, 0.8f), new(0.81f, 1.45f, 0.8f), new(0.81f, 1.45f, -1.0f), Vector3.UnitX, Glass);
        b.Quad(new(-0.75f, 1.05f, 0.91f), new(0.75f, 1.05f, 0.91f), new(0.75f, 1.45f, 0.91f), new(-0.75f, 1.45f, 0.91f), Vector3.UnitZ, Glass);
        b.Quad(new(-0.75f, 1.05f, -1.11f), new(0.75f, 1.05f, -1.11f), new(0.75f, 1.45f, -1.11f), new(-0.75f, 1.45f, -1.11f), -Vector3.UnitZ, Glass);
        foreach (float x in (ReadOnlySpan<float>)[-0.82f, 0.82f])
        {
            // Wheels are boxes centred at 0.36 m and 0.72 m high, so they touch the ground at y =
            // 0, and they stick out 0.05 m beyond the body's sides.
            foreach (float z in (ReadOnlySpan<float>)[-1.35f, 1.35f])
                b.Cube(new Vector3(x, 0.36f, z), new Vector3(0.26f, 0.72f, 0.72f), Tyre, BoxFaces.Visible);
        }
        b.Cube(new Vector3(-0.6f, 0.8f, 2.16f), new Vector3(0.3f, 0.14f, 0.02f), new Color(255, 244, 210));
        b.Cube(new Vector3(0.6f, 0.8f, 2.16f), new Vector3(0.3f, 0.14f, 0.02f), new Color(255, 244, 210));
        b.Cube(new Vector3(-0.6f, 0.8f, -2.16f), new Vector3(0.3f, 0.12f, 0.02f), new Color(200, 30, 30));
        b.Cube(new Vector3(0.6f, 0.8f, -2.16f), new Vector3(0.3f, 0.12f, 0.02f), new Color(200, 30, 30));
    }

    /// <summary>A red barrel with a yellow hazard band, 0.95 m tall.</summary>
    public static void Barrel(MeshBuilder b, Vector3 at)
    {
        // The three stacked sections add up to 0.42 + 0.14 + 0.39 = 0.95 m. Only the uppermost has
        // a lid, as the others are covered by the section above.
        b.Cylinder(at, 0.32f, 0.42f, 8, new Color(196, 36, 28), top: false);
        b.Cylinder(at + new Vector3(0f, 0.42f, 0f), 0.33f, 0.14f, 8, new Color(240, 200, 30), top: false);
        b.Cylinder(at + new Vector3(0f, 0.56f, 0f), 0.32f, 0.39f, 8, new Color(196, 36, 28));
    }

    /// <summary>A six-sided cone without its base, which a fir's tier hides anyway.</summary>
    private static void Spire(MeshBuilder b, Vector3 baseCenter, float radius, float height, Color color)
    {
        const int sides = 6;
        var tip = baseCenter + new Vector3(0f, height, 0f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides, am = (a0 + a1) / 2f;
            var p0 = baseCenter + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = baseCenter + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            // Outward by the height and upward by the radius is perpendicular to a cone's slope,
            // taken at the middle angle of the face. A tier 2.6 high with radius 1.8 leans 2.6 out
            // for 1.8 up.
            b.Triangle(p0, p1, tip, new Vector3(MathF.Cos(am) * height, radius, MathF.Sin(am) * height), color);
        }
    }

    /// <summary>A faceted ball (two six-sided cones base to base): a crown of leaves.</summary>
    public static void Blob(MeshBuilder b, Vector3 center, float radius, float halfHeight, Color color)
    {
        var low = center - new Vector3(0f, halfHeight, 0f);
        var high = center + new Vector3(0f, halfHeight, 0f);
        const int sides = 6;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides, am = (a0 + a1) / 2f;
            var p0 = center + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius;
            var p1 = center + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius;
            var side = new Vector3(MathF.Cos(am), 0f, MathF.Sin(am));
            b.Triangle(p0, p1, high, side * halfHeight + new Vector3(0f, radius, 0f), color);
            // Shares the ring points with the upper face, so the halves close without caps. The
            // normal is the upper one mirrored downward, and the darker colour shades the
            // underside of the crown.
            b.Triangle(p0, p1, low, side * halfHeight - new Vector3(0f, radius, 0f), color.Scale(0.85f));
        }
    }

    /// <summary>
    /// Runs the callback at once, so captured locals are read before this returns. The mesh is
    /// marked changed only after drawing, when its contents are complete.
    /// </summary>
    private static MeshData Make(string name, Action<MeshBuilder> draw)
    {
        var builder = new MeshBuilder(name);
        draw(builder);
        builder.Mesh.MarkChanged();
        return builder.Mesh;
    }
}
