using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;

namespace Curbside.Engine;

// Triggers: found by our own overlap query after each step rather than by Jitter's contacts, because a
// sleeping body drops out of Jitter's narrow phase while it keeps sitting in a zone.
public sealed partial class PhysicsWorld
{
    private List<TriggerPair> _pairs = [];
    private List<TriggerPair> _previousPairs = [];
    private HashSet<long> _pairKeys = [];
    private HashSet<long> _previousPairKeys = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];

    private readonly record struct TriggerPair(ColliderEntry A, ColliderEntry B, long Key);

    private struct CandidateSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>
    /// The overlaps of this step. Static colliders never pair with static ones, so every pair has a moving
    /// side, and the queries start from the colliders of kinematic and dynamic bodies only.
    /// </summary>
    private void FindTriggerPairs()
    {
        (_pairs, _previousPairs) = (_previousPairs, _pairs);
        (_pairKeys, _previousPairKeys) = (_previousPairKeys, _pairKeys);
        _pairs.Clear();
        _pairKeys.Clear();
        var bodies = _bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Kind == BodyKind.Static) continue;
            var colliders = b.Colliders;
            for (var c = 0; c < colliders.Count; c++)
            {
                var entry = colliders[c];
                var shapes = entry.Shapes;
                for (var s = 0; s < shapes.Count; s++) FindOverlaps(entry, shapes[s]);
            }
        }
    }

    private void FindOverlaps(ColliderEntry entry, RigidBodyShape shape)
    {
        var candidates = _candidates;
        candidates.Clear();
        var sink = new CandidateSink(candidates);
        var box = shape.WorldBoundingBox;
        _world!.DynamicTree.Query(ref sink, box);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IColliderShape cs) continue;
            var other = cs.Entry;
            if (other == entry || other.Body == entry.Body || !other.InWorld) continue;
            if (!entry.IsTrigger && !other.IsTrigger) continue;
            if (_layerIgnored[entry.Layer * 32 + other.Layer]) continue;
            var key = PairKey(entry.Id, other.Id);
            if (_pairKeys.Contains(key)) continue;
            if (!Overlaps(shape, (RigidBodyShape)candidates[i])) continue;
            _pairKeys.Add(key);
            _pairs.Add(new TriggerPair(entry, other, key));
        }
        candidates.Clear();
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>All enters, then a stay for every pair inside (the entering ones too), then all exits.</summary>
    private void DispatchTriggers()
    {
        var pairs = _pairs;
        for (var i = 0; i < pairs.Count; i++)
            if (!_previousPairKeys.Contains(pairs[i].Key)) Deliver(pairs[i], Note.TriggerEnter);
        for (var i = 0; i < pairs.Count; i++) Deliver(pairs[i], Note.TriggerStay);
        var previous = _previousPairs;
        for (var i = 0; i < previous.Count; i++)
            if (!_pairKeys.Contains(previous[i].Key)) Deliver(previous[i], Note.TriggerExit);
    }

    private void Deliver(in TriggerPair pair, Note note)
    {
        var a = pair.A;
        var b = pair.B;
        if (IsLive(a)) Deliver(a, note, b.Collider, null);
        if (IsLive(b)) Deliver(b, note, a.Collider, null);
    }
}
