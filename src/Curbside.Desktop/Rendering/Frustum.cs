using System.Numerics;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// The six planes of a camera's view volume, for skipping meshes whose bounds lie wholly outside it.
/// Planes face inwards; a box is outside when all its corners are behind one plane.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a view × projection matrix in System.Numerics' row-vector form, OpenGL clip depth (-w..w).</summary>
    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // Clip coordinates are v · M, so each clip component is a column of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Make(c4 + c1);
        _right = Make(c4 - c1);
        _bottom = Make(c4 + c2);
        _top = Make(c4 - c2);
        _near = Make(c4 + c3);
        _far = Make(c4 - c3);
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>False only when the box is certainly outside (it may be reported inside when it is just outside a corner).</summary>
    public bool Intersects(Vector3 min, Vector3 max) =>
        InFront(_left, min, max) && InFront(_right, min, max) && InFront(_bottom, min, max)
        && InFront(_top, min, max) && InFront(_near, min, max) && InFront(_far, min, max);

    public bool Contains(Vector3 point) => Intersects(point, point);

    // The box corner furthest along the plane's normal decides: if even it is behind, the whole box is.
    private static bool InFront(Plane p, Vector3 min, Vector3 max)
    {
        var corner = new Vector3(p.Normal.X >= 0 ? max.X : min.X, p.Normal.Y >= 0 ? max.Y : min.Y, p.Normal.Z >= 0 ? max.Z : min.Z);
        return Vector3.Dot(p.Normal, corner) + p.D >= 0;
    }

    /// <summary>The world-space box around a local box moved by <paramref name="world"/> (row-vector matrix).</summary>
    public static void TransformBounds(Vector3 localMin, Vector3 localMax, in Matrix4x4 world, out Vector3 min, out Vector3 max)
    {
        var centre = (localMin + localMax) * 0.5f;
        var extent = (localMax - localMin) * 0.5f;
        var c = Vector3.Transform(centre, world);
        // The box's half extents through the absolute matrix: the tightest axis-aligned box around the moved box.
        var e = new Vector3(
            MathF.Abs(world.M11) * extent.X + MathF.Abs(world.M21) * extent.Y + MathF.Abs(world.M31) * extent.Z,
            MathF.Abs(world.M12) * extent.X + MathF.Abs(world.M22) * extent.Y + MathF.Abs(world.M32) * extent.Z,
            MathF.Abs(world.M13) * extent.X + MathF.Abs(world.M23) * extent.Y + MathF.Abs(world.M33) * extent.Z);
        min = c - e;
        max = c + e;
    }
}

/// <summary>The view and projection the renderer draws with, built the way OpenGL (and raylib) expects them.</summary>
public readonly record struct CameraView(Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfViewDegrees, float Near, float Far, float Aspect)
{
    /// <summary>The widest a window narrower than the reference shape may open the vertical field, in degrees.</summary>
    public const float WidestNarrowField = 90f;

    /// <summary>
    /// The vertical field a camera of <paramref name="fieldOfViewDegrees"/> (set for a 16:9 window) draws with
    /// in a window of <paramref name="aspect"/>: wider windows keep it and see more at the sides; narrower ones
    /// (4:3, a tall window) open it so they keep the 16:9 view's width of the street, up to
    /// <see cref="WidestNarrowField"/>, so a tall window does not show the car filling a slot of road.
    /// </summary>
    public static float FieldFor(float fieldOfViewDegrees, float aspect)
    {
        const float reference = 16f / 9f;
        if (!(aspect > 0) || aspect >= reference) return fieldOfViewDegrees;
        var halfTan = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f) * reference / aspect;
        var widened = 360f / MathF.PI * MathF.Atan(halfTan);
        return MathF.Max(fieldOfViewDegrees, MathF.Min(widened, WidestNarrowField));
    }

    /// <summary>Right-handed look-at, the same as raylib's MatrixLookAt (row-vector form).</summary>
    public Matrix4x4 View => Matrix4x4.CreateLookAt(Position, Position + Forward, Up);

    /// <summary>OpenGL perspective with clip depth -w..w (System.Numerics' own maps to 0..w).</summary>
    public Matrix4x4 Projection
    {
        get
        {
            var f = 1f / MathF.Tan(FieldOfViewDegrees * MathF.PI / 360f);
            var n = Near;
            var fa = Far;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (fa + n) / (n - fa), -1,
                0, 0, 2 * fa * n / (n - fa), 0);
        }
    }

    public Frustum Frustum => new(View * Projection);

    /// <summary>
    /// Height of the horizon on screen, 0 (top) .. 1 (bottom), for the sky gradient: where a far point
    /// straight ahead at eye height would appear. Values outside 0..1 mean the horizon is off screen.
    /// </summary>
    public float HorizonScreenY
    {
        get
        {
            var flat = new Vector3(Forward.X, 0, Forward.Z);
            if (flat.LengthSquared() < 1e-8f) return Forward.Y < 0 ? -1f : 2f;
            var far = Position + Vector3.Normalize(flat) * (Far * 0.9f);
            var clip = Vector4.Transform(new Vector4(far, 1), View * Projection);
            if (clip.W <= 1e-5f) return Forward.Y < 0 ? -1f : 2f;
            return 0.5f - clip.Y / clip.W * 0.5f;
        }
    }
}
