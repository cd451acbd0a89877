using System.Numerics;

namespace Curbside.Engine;

public enum BodyKind
{
    /// <summary>Never moves by physics; moving its object teleports it.</summary>
    Static,
    /// <summary>Follows its object's transform (animated trap parts); pushes dynamic bodies.</summary>
    Kinematic,
    /// <summary>Simulated; drives its object's transform.</summary>
    Dynamic,
}

/// <summary>A rigid body on a scene object; the colliders on the object and its children are its shapes.</summary>
public sealed class RigidBody : Component
{
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    public BodyKind Kind { get; set; } = BodyKind.Dynamic;
    public float Mass { get; set; } = 1f;
    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag { get; set; }
    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    /// <summary>Centre of mass in the object's local frame.</summary>
    public Vector3 CenterOfMass { get; set; }
    /// <summary>Inertia scale per local axis (1 = that of the shapes at the body's mass).</summary>
    public Vector3 InertiaScale { get; set; } = Vector3.One;
    public bool AllowSleep { get; set; } = true;
    /// <summary>Swept collision checks for fast bodies (the car).</summary>
    public bool ContinuousCollision { get; set; }

    /// <summary>World linear velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => Scene.Physics.GetVelocity(this, _velocity);
        set { _velocity = value; Scene.Physics.SetVelocity(this, value); }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Scene.Physics.GetAngularVelocity(this, _angularVelocity);
        set { _angularVelocity = value; Scene.Physics.SetAngularVelocity(this, value); }
    }

    public bool IsSleeping => Scene.Physics.IsSleeping(this);

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);

    /// <summary>A force (newtons) through the centre of mass for this step.</summary>
    public void AddForce(Vector3 force) => Scene.Physics.AddForce(this, force, null);

    /// <summary>A force (newtons) at a world point for this step; adds the torque it makes.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) => Scene.Physics.AddForce(this, force, worldPoint);

    /// <summary>An impulse (newton-seconds) at a world point, acting at once.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint) => Scene.Physics.ApplyImpulse(this, impulse, worldPoint);

    public void AddTorque(Vector3 torque) => Scene.Physics.AddTorque(this, torque);

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Scene.Physics.WakeUp(this);

    /// <summary>Moves the body at once (teleport), keeping its velocity.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        Scene.Physics.Teleport(this);
    }

    internal object? Handle { get; set; }

    protected internal override void OnEnable() => Scene.Physics.Register(this);
    protected internal override void OnDisable() => Scene.Physics.Unregister(this);
    protected internal override void OnCloned() => Handle = null;
}

/// <summary>A collision shape. Its body is the nearest <see cref="RigidBody"/> on its object or a parent; without one it is static.</summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps (enter / stay / exit) instead of colliding.</summary>
    public bool IsTrigger { get; set; }
    /// <summary>Offset of the shape's centre from the object, in the object's frame.</summary>
    public Vector3 Center { get; set; }
    /// <summary>Collision layer 0..31, matched against the world's layer matrix and ray masks.</summary>
    public int Layer { get; set; }
    public float Friction { get; set; } = 0.6f;
    public float Restitution { get; set; }

    /// <summary>The body this shape belongs to, found when it joins the world.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>The object of this collider's rigid body, or of the collider itself when it has none.</summary>
    public SceneObject BodyObject => AttachedBody?.SceneObject ?? SceneObject;

    internal object? Handle { get; set; }

    protected internal override void OnEnable() => Scene.Physics.Register(this);
    protected internal override void OnDisable() => Scene.Physics.Unregister(this);
    protected internal override void OnCloned() { Handle = null; AttachedBody = null; }
}

/// <summary>A box of full extents <see cref="Size"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A capsule along the object's Y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}

/// <summary>A static triangle mesh (for shapes boxes cannot make; rays miss on edges shared by two triangles).</summary>
public sealed class MeshCollider : Collider
{
    public MeshData? Mesh { get; set; }
}

/// <summary>What a collision-begin notification carries.</summary>
public sealed class Collision
{
    public Collision(Collider thisCollider, Collider other, Vector3[] contacts, Vector3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider of the receiving side.</summary>
    public Collider ThisCollider { get; }
    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    /// <summary>The other side's object: that of its rigid body, or of the collider itself when it has none.</summary>
    public SceneObject GameObject => Collider.BodyObject;
    public RigidBody? Body => Collider.AttachedBody;
    /// <summary>World contact points; the first is the main one.</summary>
    public Vector3[] Contacts { get; }
    public int ContactCount => Contacts.Length;
    /// <summary>Velocity of the other body relative to this one at the contact, before the solver acted.</summary>
    public Vector3 RelativeVelocity { get; }
    public float RelativeSpeed => RelativeVelocity.Length();
}

/// <summary>Where a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public readonly RigidBody? Body => Collider.AttachedBody;
}
