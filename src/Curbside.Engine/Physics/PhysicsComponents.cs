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
    private BodyKind _kind = BodyKind.Dynamic;
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _affectedByGravity = true;
    private Vector3 _centerOfMass;
    private Vector3 _inertiaScale = Vector3.One;
    private bool _allowSleep = true;
    private bool _continuousCollision;

    public BodyKind Kind { get => _kind; set => Set(ref _kind, value, shapesToo: true); }
    public float Mass { get => _mass; set => Set(ref _mass, value, shapesToo: false); }
    /// <summary>Linear damping per second (0 = none).</summary>
    public float LinearDamping { get => _linearDamping; set => Set(ref _linearDamping, value, shapesToo: false); }
    /// <summary>Angular damping per second.</summary>
    public float AngularDamping { get => _angularDamping; set => Set(ref _angularDamping, value, shapesToo: false); }
    public bool AffectedByGravity { get => _affectedByGravity; set => Set(ref _affectedByGravity, value, shapesToo: false); }
    /// <summary>Centre of mass in the object's local frame.</summary>
    public Vector3 CenterOfMass { get => _centerOfMass; set => Set(ref _centerOfMass, value, shapesToo: true); }
    /// <summary>Inertia scale per local axis (1 = that of the shapes at the body's mass).</summary>
    public Vector3 InertiaScale { get => _inertiaScale; set => Set(ref _inertiaScale, value, shapesToo: false); }
    public bool AllowSleep { get => _allowSleep; set => Set(ref _allowSleep, value, shapesToo: false); }
    /// <summary>Swept collision checks for fast bodies (the car).</summary>
    public bool ContinuousCollision { get => _continuousCollision; set => Set(ref _continuousCollision, value, shapesToo: false); }

    /// <summary>World linear velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => Handle is null ? _velocity : Scene.Physics.GetVelocity(this, _velocity);
        set { _velocity = value; if (Handle is not null) Scene.Physics.SetVelocity(this, value); }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Handle is null ? _angularVelocity : Scene.Physics.GetAngularVelocity(this, _angularVelocity);
        set { _angularVelocity = value; if (Handle is not null) Scene.Physics.SetAngularVelocity(this, value); }
    }

    public bool IsSleeping => Handle is not null && Scene.Physics.IsSleeping(this);

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Transform.ToWorld(CenterOfMass);

    /// <summary>A force (newtons) through the centre of mass for this step.</summary>
    public void AddForce(Vector3 force) => Scene.Physics.AddForce(this, force, null);

    /// <summary>A force (newtons) at a world point for this step; adds the torque it makes.</summary>
    public void ApplyForceAt(Vector3 force, Vector3 worldPoint) => Scene.Physics.AddForce(this, force, worldPoint);

    /// <summary>An impulse (newton-seconds) at a world point, acting at once.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint) => Scene.Physics.ApplyImpulse(this, impulse, worldPoint);

    /// <summary>
    /// Several impulses at world points, in order, with the same effect as one <see cref="ApplyImpulse"/> each,
    /// after setting the angular velocity to <paramref name="angularVelocity"/> if one is given; a body with
    /// continuous collision refits its broad-phase bounds once instead of after every change.
    /// </summary>
    public void ApplyImpulses(ReadOnlySpan<Vector3> impulses, ReadOnlySpan<Vector3> worldPoints, Vector3? angularVelocity = null)
    {
        if (angularVelocity is { } w) _angularVelocity = w;
        if (Handle is not null) Scene.Physics.ApplyImpulses(this, impulses, worldPoints, angularVelocity);
    }

    /// <summary>A torque (newton-metres) for this step.</summary>
    public void AddTorque(Vector3 torque) => Scene.Physics.AddTorque(this, torque);

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 VelocityAt(Vector3 worldPoint) =>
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

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>What the body reports while it is out of the world (disabled, inactive, removed), and starts with when it joins.</summary>
    internal void KeepVelocities(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    private void Set<T>(ref T field, T value, bool shapesToo)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (Handle is not null) Scene.Physics.BodySettingsChanged(this, shapesToo);
    }

    protected internal override void OnEnable() => Scene.Physics.Register(this);
    protected internal override void OnDisable() => Scene.Physics.Unregister(this);
}

/// <summary>A collision shape. Its body is the nearest <see cref="RigidBody"/> on its object or a parent; without one it is static.</summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.6f;
    private float _restitution;

    /// <summary>Reports overlaps (enter / stay / exit) instead of colliding.</summary>
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } } }
    /// <summary>Offset of the shape's centre from the object, in the object's frame.</summary>
    public Vector3 Center { get => _center; set { if (_center != value) { _center = value; ShapeChanged(); } } }
    /// <summary>Collision layer 0..31, matched against the world's layer matrix and ray masks.</summary>
    public int Layer { get; set; }
    public float Friction { get => _friction; set { if (_friction != value) { _friction = value; ShapeChanged(); } } }
    public float Restitution { get => _restitution; set { if (_restitution != value) { _restitution = value; ShapeChanged(); } } }

    /// <summary>The body this shape belongs to, found when it joins the world.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>The object of this collider's rigid body, or of the collider itself when it has none.</summary>
    public SceneObject BodyObject => AttachedBody?.SceneObject ?? SceneObject;

    /// <summary>True while the collider takes part in the world (enabled, on an active object, with its body present).</summary>
    public bool IsInWorld => Handle is not null && Scene.Physics.IsInWorld(this);

    internal object? Handle { get; set; }

    /// <summary>Rebuilds the shape in the world after a change of its size or form.</summary>
    protected void ShapeChanged()
    {
        if (Handle is not null) Scene.Physics.ColliderChanged(this);
    }

    protected internal override void OnEnable() => Scene.Physics.Register(this);
    protected internal override void OnDisable() => Scene.Physics.Unregister(this);
}

/// <summary>A box of full extents <see cref="Size"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size { get => _size; set { if (_size != value) { _size = value; ShapeChanged(); } } }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { if (_radius != value) { _radius = value; ShapeChanged(); } } }
}

/// <summary>A capsule along the object's Y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius { get => _radius; set { if (_radius != value) { _radius = value; ShapeChanged(); } } }
    public float Height { get => _height; set { if (_height != value) { _height = value; ShapeChanged(); } } }
}

/// <summary>
/// A triangle mesh (for shapes boxes cannot make; rays miss on edges shared by two triangles). Meant for static
/// geometry: on a dynamic body it collides but adds no mass. Call <see cref="Refresh"/> after editing the mesh.
/// </summary>
public sealed class MeshCollider : Collider
{
    private MeshData? _mesh;

    public MeshData? Mesh { get => _mesh; set { if (_mesh != value) { _mesh = value; ShapeChanged(); } } }

    /// <summary>Rebuilds the collision triangles from the mesh's current data.</summary>
    public void Refresh() => ShapeChanged();
}

/// <summary>
/// What a contact-begin notification carries: the two colliders, the touching points, how fast they met and
/// which way. A value, made on the stack for each delivery, so that a collision costs no garbage; a receiver
/// that keeps one keeps its own copy.
/// </summary>
public readonly struct Contact
{
    public Contact(Collider thisCollider, Collider other, ReadOnlySpan<Vector3> points, Vector3 relativeVelocity, Vector3 normal = default)
        : this(thisCollider, other, new ContactPoints(points), relativeVelocity, normal)
    {
    }

    internal Contact(Collider thisCollider, Collider other, ContactPoints points, Vector3 relativeVelocity, Vector3 normal)
    {
        ThisCollider = thisCollider;
        OtherCollider = other;
        Points = points;
        RelativeVelocity = relativeVelocity;
        Normal = normal;
    }

    /// <summary>The collider of the receiving side.</summary>
    public Collider ThisCollider { get; }
    /// <summary>The other collider.</summary>
    public Collider OtherCollider { get; }
    /// <summary>The other side's object: that of its rigid body, or of the collider itself when it has none.</summary>
    public SceneObject Other => OtherCollider.BodyObject;
    public RigidBody? OtherBody => OtherCollider.AttachedBody;
    /// <summary>World contact points (up to <see cref="ContactPoints.Capacity"/>); the first is the main one.</summary>
    public ContactPoints Points { get; }
    public int PointCount => Points.Count;
    /// <summary>
    /// Linear velocity of the other body relative to this one, before the solver acted (a static side counts
    /// as still). The bodies' spin is not in it: it is how fast the two bodies meet, not how fast their
    /// surfaces rub.
    /// </summary>
    public Vector3 RelativeVelocity { get; }
    public float RelativeSpeed => RelativeVelocity.Length();

    /// <summary>
    /// Unit direction at the first contact in which the other side pushes this one (away from the other);
    /// zero when unknown (a contact made by hand).
    /// </summary>
    public Vector3 Normal { get; }

    /// <summary>How fast the two close along the normal: the part of the relative velocity that is an impact, not a scrape.</summary>
    public float ClosingSpeed => Vector3.Dot(RelativeVelocity, Normal);
}

/// <summary>The up to four points of a contact, held in place (no array behind them).</summary>
public readonly struct ContactPoints : IReadOnlyList<Vector3>
{
    /// <summary>The most points a contact holds: those of the physics library's contact manifold.</summary>
    public const int Capacity = 4;

    private readonly Vector3 _p0, _p1, _p2, _p3;

    public ContactPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.Length > Capacity)
            throw new ArgumentException($"A contact holds at most {Capacity} points, not {points.Length}.", nameof(points));
        Count = points.Length;
        if (Count > 0) _p0 = points[0];
        if (Count > 1) _p1 = points[1];
        if (Count > 2) _p2 = points[2];
        if (Count > 3) _p3 = points[3];
    }

    internal ContactPoints(int count, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        Count = Math.Clamp(count, 0, Capacity);
        _p0 = p0;
        _p1 = p1;
        _p2 = p2;
        _p3 = p3;
    }

    public int Count { get; }

    public Vector3 this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The contact has {Count} points.");
            return index switch { 0 => _p0, 1 => _p1, 2 => _p2, _ => _p3 };
        }
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<Vector3> IEnumerable<Vector3>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Vector3>
    {
        private readonly ContactPoints _points;
        private int _index;

        internal Enumerator(ContactPoints points)
        {
            _points = points;
            _index = -1;
        }

        public readonly Vector3 Current => _points[_index];
        readonly object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() => ++_index < _points.Count;
        public void Reset() => _index = -1;
        public readonly void Dispose() { }
    }
}

/// <summary>Where a ray or sphere cast hit.</summary>
public struct RayHit
{
    public Vector3 Point { get; set; }
    public Vector3 Normal { get; set; }
    public float Distance { get; set; }
    public Collider Collider { get; set; }
    public readonly RigidBody? Body => Collider.AttachedBody;
}
