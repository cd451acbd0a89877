using System.Numerics;

namespace Curbside.Engine;

/// <summary>Debug description of one collider for the desktop's collider view.</summary>
public readonly record struct ColliderDebugShape(Collider Collider, Matrix4x4 Pose, Vector3 HalfExtents, bool IsTrigger, bool IsSleeping);

/// <summary>
/// The physics world of one scene. TEMPORARY placeholder: keeps registrations and velocities but does
/// not simulate yet; the Jitter2 adapter replaces the inside of this class.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly bool[] _layerIgnored = new bool[32 * 32];

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;
    /// <summary>World steps run so far.</summary>
    public long StepCount { get; private set; }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        _layerIgnored[a * 32 + b] = ignore;
        _layerIgnored[b * 32 + a] = ignore;
    }

    public bool IsLayerCollisionIgnored(int a, int b) => _layerIgnored[a * 32 + b];

    internal void Register(RigidBody body) { if (!_bodies.Contains(body)) _bodies.Add(body); }
    internal void Unregister(RigidBody body) => _bodies.Remove(body);

    internal void Register(Collider collider)
    {
        collider.AttachedBody = collider.SceneObject.GetComponentInParent<RigidBody>();
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
    }

    internal void Unregister(Collider collider) => _colliders.Remove(collider);

    internal Vector3 GetVelocity(RigidBody b, Vector3 cached) => cached;
    internal void SetVelocity(RigidBody b, Vector3 v) { }
    internal Vector3 GetAngularVelocity(RigidBody b, Vector3 cached) => cached;
    internal void SetAngularVelocity(RigidBody b, Vector3 v) { }
    internal bool IsSleeping(RigidBody b) => false;
    internal void AddForce(RigidBody b, Vector3 force, Vector3? point) { }
    internal void ApplyImpulse(RigidBody b, Vector3 impulse, Vector3 point) { }
    internal void AddTorque(RigidBody b, Vector3 torque) { }
    internal void WakeUp(RigidBody b) { }
    internal void Teleport(RigidBody b) { }

    /// <summary>One fixed step: sync poses in, step the world, write poses out, then notify.</summary>
    internal void Step(float dt) => StepCount++;

    /// <summary>The nearest hit of a ray, skipping triggers (unless asked), masked layers and the ignored body.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = ~0, RigidBody? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        return false;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = ~0, RigidBody? ignore = null)
    {
        hit = default;
        return false;
    }

    /// <summary>Colliders for the debug view.</summary>
    public void GetDebugShapes(List<ColliderDebugShape> results) { }

    public void Dispose()
    {
        _bodies.Clear();
        _colliders.Clear();
    }
}
