using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;

namespace Curbside.Engine;

// Triggers: found by our own overlap query after each step rather than by Jitter's contacts, because a
// sleeping body drops out of Jitter's narrow phase while it keeps sitting in a zone.
public sealed partial class PhysicsWorld
{
    // The tables of a step start at a size a level's play does not outgrow: they are made with the world, and
    // growing them in play would allocate in the frames of a level's first seconds.
    private const int StepTableSize = 64;
    private List<TriggerPair> _pairs = new(StepTableSize);
    private List<TriggerPair> _previousPairs = new(StepTableSize);
    // Pair key to its place in the list of the same step.
    private Dictionary<long, int> _pairKeys = new(StepTableSize);
    private Dictionary<long, int> _previousPairKeys = new(StepTableSize);
    private readonly List<IDynamicTreeProxy> _candidates = new(StepTableSize);

    /// <summary>Two overlapping colliders; <see cref="Entered"/> once their enter went out, so that every exit answers an enter.</summary>
    private struct TriggerPair(ColliderEntry a, ColliderEntry b, long key, bool entered)
    {
        public readonly ColliderEntry A = a;
        public readonly ColliderEntry B = b;
        public readonly long Key = key;
        public bool Entered = entered;
    }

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
            if (_pairKeys.ContainsKey(key)) continue;
            if (!Overlaps(shape, (RigidBodyShape)candidates[i])) continue;
            var entered = _previousPairKeys.TryGetValue(key, out var before) && _previousPairs[before].Entered;
            _pairKeys[key] = _pairs.Count;
            _pairs.Add(new TriggerPair(entry, other, key, entered));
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

    /// <summary>
    /// All enters, then a stay for every pair inside (the entering ones too), then all exits. A pair is
    /// reported while both colliders are in the world and neither object is on its way out; the exit of a
    /// pair that was entered reaches whichever side is still there.
    /// </summary>
    private void DispatchTriggers()
    {
        var pairs = _pairs;
        for (var i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.Entered || !IsLive(p.A) || !IsLive(p.B)) continue;
            p.Entered = true;
            pairs[i] = p;
            Deliver(p, Note.OverlapBegin);
        }
        for (var i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.Entered && IsLive(p.A) && IsLive(p.B)) Deliver(p, Note.OverlapStay);
        }
        var previous = _previousPairs;
        for (var i = 0; i < previous.Count; i++)
        {
            var p = previous[i];
            if (p.Entered && !_pairKeys.ContainsKey(p.Key)) Deliver(p, Note.OverlapEnd);
        }
    }

    private void Deliver(in TriggerPair pair, Note note)
    {
        var a = pair.A;
        var b = pair.B;
        if (IsLive(a)) Deliver(a, note, b.Collider);
        if (IsLive(b)) Deliver(b, note, a.Collider);
    }
}
