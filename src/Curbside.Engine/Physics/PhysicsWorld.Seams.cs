using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbside.Engine;

// Seams: static boxes laid face to face (a street of buildings, one box each) act as one surface. A body
// sliding along such a wall meets the end face of the next box at the joint, and the contact there pushes
// it back along its way: it stops dead against a wall it was gliding along. Those contacts come from faces
// that lie against another box, so they are no surface at all, and the filter drops them.
public sealed partial class PhysicsWorld
{
    /// <summary>Faces closer than this (m) lie against each other.</summary>
    private const float SeamGap = 0.02f;
    /// <summary>A push this far (cosine) out through a covered face comes from the joint, not from the surface.</summary>
    private const float SeamPush = 0.3f;

    private readonly List<IDynamicTreeProxy> _seamCandidates = new(StepTableSize);

    private sealed class SeamFilter(PhysicsWorld owner, INarrowPhaseFilter? next) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (next is not null && !next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            // The normal pushes B along it: it leaves A's surface there, and enters B's.
            if (owner.IsSeam(shapeA, shapeB, pointA, normal.ToV())) return false;
            if (owner.IsSeam(shapeB, shapeA, pointB, -normal.ToV())) return false;
            return true;
        }
    }

    /// <summary>
    /// True when <paramref name="box"/> is a static, axis-aligned box that a moving body touches at
    /// <paramref name="point"/>, pushed out along <paramref name="outward"/>, where the point lies on a face of
    /// the box that another such box covers, and the push goes out through that face: the contact is with the
    /// joint between two boxes, not with the surface they make together.
    /// </summary>
    private bool IsSeam(RigidBodyShape box, RigidBodyShape other, JVector point, Vector3 outward)
    {
        if (box is not ColliderBoxShape { Entry: { } entry } || other is not IColliderShape { Entry.Body: { Kind: not BodyKind.Static } }) return false;
        if (!TryAxisAlignedBox(entry, out var min, out var max)) return false;
        var p = point.ToV();
        for (var axis = 0; axis < 3; axis++)
        {
            var push = Along(outward, axis);
            if (push > SeamPush && MathF.Abs(Along(p, axis) - Along(max, axis)) < SeamGap && Covered(entry, p, axis, Along(max, axis), sign: 1)) return true;
            if (push < -SeamPush && MathF.Abs(Along(p, axis) - Along(min, axis)) < SeamGap && Covered(entry, p, axis, Along(min, axis), sign: -1)) return true;
        }
        return false;
    }

    /// <summary>Another static box lies flat against the face of <paramref name="entry"/> on <paramref name="plane"/> at <paramref name="p"/>.</summary>
    private bool Covered(ColliderEntry entry, Vector3 p, int axis, float plane, int sign)
    {
        var candidates = _seamCandidates;
        candidates.Clear();
        var sink = new CandidateSink(candidates);
        var probe = new JBoundingBox((p - new Vector3(SeamGap * 2f)).ToJ(), (p + new Vector3(SeamGap * 2f)).ToJ());
        _world!.DynamicTree.Query(ref sink, probe);
        var covered = false;
        for (var i = 0; i < candidates.Count && !covered; i++)
        {
            if (candidates[i] is not ColliderBoxShape { Entry: { } n } || n == entry || n.IsTrigger) continue;
            if (!TryAxisAlignedBox(n, out var nMin, out var nMax)) continue;
            // Its opposite face on the same plane, and the point inside that face.
            var face = sign > 0 ? Along(nMin, axis) : Along(nMax, axis);
            if (MathF.Abs(face - plane) > SeamGap) continue;
            covered = Inside(p, nMin, nMax, axis);
        }
        candidates.Clear();
        return covered;
    }

    private static bool TryAxisAlignedBox(ColliderEntry entry, out Vector3 min, out Vector3 max)
    {
        min = max = default;
        if (entry.Body is not { Kind: BodyKind.Static } body || entry.IsTrigger || entry.Collider is not BoxCollider) return false;
        var q = body.Jitter.Orientation;
        if (MathF.Abs(q.W) < 0.99999f) return false;
        var centre = body.Jitter.Position.ToV() + entry.LocalPosition;
        if (MathF.Abs(entry.LocalRotation.W) < 0.99999f) return false;
        min = centre - entry.HalfExtents;
        max = centre + entry.HalfExtents;
        return true;
    }

    private static float Along(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>The point lies within the box across the two axes other than <paramref name="axis"/>.</summary>
    private static bool Inside(Vector3 p, Vector3 min, Vector3 max, int axis)
    {
        for (var i = 0; i < 3; i++)
        {
            if (i == axis) continue;
            var c = Along(p, i);
            if (c < Along(min, i) - SeamGap || c > Along(max, i) + SeamGap) return false;
        }
        return true;
    }
}
