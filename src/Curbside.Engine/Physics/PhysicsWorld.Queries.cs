using System.Numerics;
using Jitter2.Collision;

namespace Curbside.Engine;

// Ray and sphere casts, and the list of shapes as the world holds them.
public sealed partial class PhysicsWorld
{
    // The filter reads the cast's settings from fields so that one cached delegate serves every call.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private int _castMask;
    private RigidBody? _castIgnore;
    private bool _castTriggers;

    private bool AcceptRayCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var e = cs.Entry;
        if (!e.InWorld) return false;
        if ((_castMask & (1 << e.Layer)) == 0) return false;
        if (e.IsTrigger && !_castTriggers) return false;
        return _castIgnore is null || e.Collider.AttachedBody != _castIgnore;
    }

    /// <summary>The nearest hit of a ray, skipping triggers (unless asked), masked layers and the ignored body.</summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit,
        int layerMask = ~0, RigidBody? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        if (_world is null || !(length > 1e-9f) || !(maxDistance > 0)) return false;
        var dir = direction / length;
        _castMask = layerMask;
        _castIgnore = ignore;
        _castTriggers = hitTriggers;
        var found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, null,
            out var proxy, out var normal, out var lambda);
        _castIgnore = null;
        if (!found || proxy is not IColliderShape cs) return false;
        hit.Point = origin + dir * lambda;
        // A ray that starts inside a shape hits it at once, with no surface normal: it faces back along the ray.
        var n = normal.ToV();
        hit.Normal = n.LengthSquared() > 1e-12f ? n : -dir;
        hit.Distance = lambda;
        hit.Collider = cs.Entry.Collider;
        return true;
    }

    /// <summary>The first collider that a sphere moved along the ray touches (triggers skipped); the normal faces the sphere.</summary>
    public bool CastSphere(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RayHit hit,
        int layerMask = ~0, RigidBody? ignore = null)
    {
        hit = default;
        var length = direction.Length();
        if (_world is null || !(length > 1e-9f) || !(maxDistance >= 0) || !(radius > 0)) return false;
        var dir = direction / length;
        _castMask = layerMask;
        _castIgnore = ignore;
        _castTriggers = false;
        var jo = origin.ToJ();
        var jd = dir.ToJ();
        var found = _world.DynamicTree.SweepCastSphere(radius, jo, jd, maxDistance, _sweepPre, null,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        _castIgnore = null;
        if (!found || proxy is not IColliderShape cs) return false;
        var n = -normal.ToV();
        hit.Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        hit.Point = lambda > 0 ? pointB.ToV() : origin;
        hit.Distance = lambda;
        hit.Collider = cs.Entry.Collider;
        return true;
    }

    /// <summary>Every collider as the world holds it: a box, sphere or capsule pose with half extents; a mesh as its bounding box.</summary>
    public void GetDebugShapes(List<ColliderDebugShape> results)
    {
        AddDebugShapes(_bodies, results);
        AddDebugShapes(_loneBodies, results);
    }

    private static void AddDebugShapes(List<BodyEntry> bodies, List<ColliderDebugShape> results)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var bodyPose = Matrix4x4.CreateFromQuaternion(b.Jitter.Orientation.ToQ()) * Matrix4x4.CreateTranslation(b.Jitter.Position.ToV());
            var sleeping = b.Kind != BodyKind.Static && !b.Jitter.IsActive;
            foreach (var c in b.Colliders)
            {
                if (c.Shapes.Count == 0) continue;
                if (c.Collider is MeshCollider)
                {
                    var box = c.Shapes[0].WorldBoundingBox;
                    for (var s = 1; s < c.Shapes.Count; s++)
                    {
                        var other = c.Shapes[s].WorldBoundingBox;
                        box = Jitter2.LinearMath.JBoundingBox.CreateMerged(box, other);
                    }
                    var min = box.Min.ToV();
                    var max = box.Max.ToV();
                    results.Add(new ColliderDebugShape(c.Collider, Matrix4x4.CreateTranslation((min + max) * 0.5f), (max - min) * 0.5f, c.IsTrigger, sleeping));
                    continue;
                }
                var local = Matrix4x4.CreateFromQuaternion(c.LocalRotation) * Matrix4x4.CreateTranslation(c.LocalPosition);
                results.Add(new ColliderDebugShape(c.Collider, local * bodyPose, c.HalfExtents, c.IsTrigger, sleeping));
            }
        }
    }
}
