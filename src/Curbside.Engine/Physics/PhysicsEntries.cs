using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Curbside.Engine;

/// <summary>
/// One Jitter body of the world: that of a <see cref="RigidBody"/> component, or the static body of a lone
/// collider (one without a rigid body above it). The body's origin is its anchor point on the object: the
/// centre of mass for a rigid body, the shape's centre for a lone collider.
/// </summary>
internal sealed class BodyEntry
{
    public BodyEntry(PhysicsWorld world, JBody jitter, RigidBody? component, Transform transform, int id)
    {
        World = world;
        Jitter = jitter;
        Component = component;
        Transform = transform;
        Id = id;
    }

    public PhysicsWorld World { get; }
    public JBody Jitter { get; }
    /// <summary>Null for the static body of a lone collider.</summary>
    public RigidBody? Component { get; }
    /// <summary>The transform the body follows or drives.</summary>
    public Transform Transform { get; }
    public int Id { get; }
    public readonly List<ColliderEntry> Colliders = [];
    public BodyKind Kind;
    /// <summary>Anchor in the object's frame; scaled with the object when placed.</summary>
    public Vector3 Anchor;
    /// <summary>Transform version last pushed to or written from the body; another value means the game moved it.</summary>
    public int SyncedVersion;
    /// <summary>Place in the world's list of bodies of its group (for removal by swapping).</summary>
    public int ListIndex;
    /// <summary>
    /// A static rigid body, kept with the lone colliders' bodies (looked at only after a transform moved)
    /// instead of with the moving bodies that every step walks.
    /// </summary>
    public bool Resting;
    public bool Removed;

    /// <summary>Velocity before the world step, for the impact speed of new contacts.</summary>
    public Vector3 PreVelocity;
}

/// <summary>A collider in the world: its shapes (one, or a mesh's triangles) on its body.</summary>
internal sealed class ColliderEntry
{
    public ColliderEntry(PhysicsWorld world, Collider collider, int id)
    {
        World = world;
        Collider = collider;
        Id = id;
    }

    public PhysicsWorld World { get; }
    public Collider Collider { get; }
    public int Id { get; }
    /// <summary>Null while the collider waits for its rigid body to join the world.</summary>
    public BodyEntry? Body;
    public readonly List<RigidBodyShape> Shapes = [];
    public bool IsTrigger;
    public bool Removed;
    /// <summary>Pose of a primitive shape in its body's frame, and its half extents (for <see cref="PhysicsWorld.GetDebugShapes"/>).</summary>
    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;
    public Vector3 HalfExtents;
    /// <summary>The object's world scale when the shapes were built; another scale rebuilds them.</summary>
    public Vector3 BuiltScale;

    public bool InWorld => Body is not null && !Removed;
    public int Layer => Collider.Layer & 31;
}

/// <summary>A Jitter shape that knows its collider.</summary>
internal interface IColliderShape
{
    ColliderEntry Entry { get; }
}

internal sealed class ColliderBoxShape(JVector size, ColliderEntry entry) : BoxShape(size), IColliderShape
{
    public ColliderEntry Entry { get; } = entry;
}

internal sealed class ColliderSphereShape(float radius, ColliderEntry entry) : SphereShape(radius), IColliderShape
{
    public ColliderEntry Entry { get; } = entry;
}

internal sealed class ColliderCapsuleShape(float radius, float length, ColliderEntry entry) : CapsuleShape(radius, length), IColliderShape
{
    public ColliderEntry Entry { get; } = entry;
}

/// <summary>A primitive placed off its body's origin (compound bodies, a centre of mass off the shape's centre).</summary>
internal sealed class ColliderOffsetShape(RigidBodyShape shape, JVector translation, JMatrix rotation, ColliderEntry entry)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public ColliderEntry Entry { get; } = entry;
}

internal sealed class ColliderTriangleShape(TriangleMesh mesh, int index, ColliderEntry entry) : TriangleShape(mesh, index), IColliderShape
{
    public ColliderEntry Entry { get; } = entry;
}

/// <summary>The one place where System.Numerics meets Jitter's math types.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>World scale of a transform along its own axes (the lengths of its matrix rows).</summary>
    public static Vector3 LossyScale(Transform t)
    {
        var m = t.LocalToWorld;
        return new Vector3(
            new Vector3(m.M11, m.M12, m.M13).Length(),
            new Vector3(m.M21, m.M22, m.M23).Length(),
            new Vector3(m.M31, m.M32, m.M33).Length());
    }
}
