using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Curbside.Engine;

// Collision begin: Jitter reports one event per shape pair; the game wants one per body pair, with the
// bodies' velocities from before the solver and the direction of the touch.
public sealed partial class PhysicsWorld
{
    /// <summary>Shape contacts per touching body pair; a pair's first contact is its collision begin.</summary>
    private readonly Dictionary<long, int> _touching = new(StepTableSize);
    /// <summary>Pairs whose last contact ended, with the step it ended in.</summary>
    private readonly Dictionary<long, long> _parted = new(StepTableSize);

    /// <summary>
    /// A pair that touches again within this many steps of parting is the same collision going on: a car
    /// sliding along a wall loses and re-makes its contact every few steps, which is no new impact.
    /// </summary>
    public const int RetouchSteps = 3;
    private readonly List<long> _keyScratch = new(StepTableSize);
    private readonly List<PendingCollision> _pendingCollisions = new(StepTableSize);
    private readonly List<Component> _receivers = new(16);

    private struct PendingCollision
    {
        public ColliderEntry A;
        public ColliderEntry B;
        /// <summary>Linear velocity of body B relative to body A before the step.</summary>
        public Vector3 RelativeVelocity;
        /// <summary>Unit direction from A towards B at the first contact (zero when unknown).</summary>
        public Vector3 Normal;
        public int Count;
        public Vector3 P0, P1, P2, P3;
    }

    private static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// Events come to both bodies of a pair; a body answers for the pairs where it is the first one, and for
    /// those with a lone static body (which has no handlers) in front.
    /// </summary>
    private void HookContactEvents(BodyEntry entry)
    {
        var jb = entry.Jitter;
        jb.BeginCollide += a => { if (AnswersFor(jb, a)) OnBeginCollide(a); };
        jb.EndCollide += a => { if (AnswersFor(jb, a)) OnEndCollide(a); };
    }

    private static bool AnswersFor(JBody body, Arbiter a) =>
        ReferenceEquals(a.Body1, body) || a.Body1.Tag is not BodyEntry { Component: not null };

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_byShapeId.TryGetValue(data.Key.Key1, out var ea) || !_byShapeId.TryGetValue(data.Key.Key2, out var eb)) return;
        if (ea.Body is not { } ba || eb.Body is not { } bb) return;
        if (!ReferenceEquals(ba.Jitter, arbiter.Body1))
        {
            (ea, eb) = (eb, ea);
            (ba, bb) = (bb, ba);
        }
        var key = PairKey(ba.Id, bb.Id);
        _touching.TryGetValue(key, out var count);
        _touching[key] = count + 1;
        if (count > 0) return;
        if (_parted.Remove(key, out var partedAt) && StepCount - partedAt <= RetouchSteps) return;

        var p = new PendingCollision { A = ea, B = eb };
        var origin = arbiter.Body1.Position.ToV();
        var mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) AddContact(ref p, origin + data.Contact0.RelativePosition1.ToV());
        if ((mask & ContactData.MaskContact1) != 0) AddContact(ref p, origin + data.Contact1.RelativePosition1.ToV());
        if ((mask & ContactData.MaskContact2) != 0) AddContact(ref p, origin + data.Contact2.RelativePosition1.ToV());
        if ((mask & ContactData.MaskContact3) != 0) AddContact(ref p, origin + data.Contact3.RelativePosition1.ToV());
        // The bodies' own motion, not that of the touching points: a car spinning on the spot that brushes a
        // wall meets it with its spin, which is no impact speed.
        p.RelativeVelocity = LinearVelocityBeforeStep(bb) - LinearVelocityBeforeStep(ba);
        p.Normal = FirstNormal(ref data);
        _pendingCollisions.Add(p);
    }

    private static void AddContact(ref PendingCollision p, Vector3 point)
    {
        switch (p.Count)
        {
            case 0: p.P0 = point; break;
            case 1: p.P1 = point; break;
            case 2: p.P2 = point; break;
            default: p.P3 = point; break;
        }
        p.Count++;
    }

    private static Vector3 LinearVelocityBeforeStep(BodyEntry b) => b.Kind == BodyKind.Static ? Vector3.Zero : b.PreVelocity;

    /// <summary>
    /// The normal of the first valid contact, from body 1 towards body 2 (Jitter's normal pushes body 2 along
    /// it); zero when there is none.
    /// </summary>
    private static Vector3 FirstNormal(ref ContactData data)
    {
        var mask = data.UsageMask;
        Jitter2.LinearMath.JVector n;
        if ((mask & ContactData.MaskContact0) != 0) n = data.Contact0.Normal;
        else if ((mask & ContactData.MaskContact1) != 0) n = data.Contact1.Normal;
        else if ((mask & ContactData.MaskContact2) != 0) n = data.Contact2.Normal;
        else if ((mask & ContactData.MaskContact3) != 0) n = data.Contact3.Normal;
        else return Vector3.Zero;
        var v = n.ToV();
        var length = v.Length();
        return length > 1e-6f ? v / length : Vector3.Zero;
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not BodyEntry ba || arbiter.Body2.Tag is not BodyEntry bb) return;
        var key = PairKey(ba.Id, bb.Id);
        if (!_touching.TryGetValue(key, out var count)) return;
        if (count <= 1)
        {
            _touching.Remove(key);
            _parted[key] = StepCount;
        }
        else _touching[key] = count - 1;
    }

    /// <summary>
    /// True while the bodies of the two colliders touch, or parted so recently that touching again would go on
    /// with the same collision (<see cref="RetouchSteps"/>).
    /// </summary>
    public bool AreTouching(Collider a, Collider b)
    {
        if (a.Handle is not ColliderEntry { Body: { } ba } || b.Handle is not ColliderEntry { Body: { } bb } || ba == bb) return false;
        var key = PairKey(ba.Id, bb.Id);
        return _touching.ContainsKey(key) || (_parted.TryGetValue(key, out var at) && StepCount - at <= RetouchSteps);
    }

    /// <summary>A body left: Jitter raises no end events for it, so its pairs are dropped here.</summary>
    private void ForgetTouching(BodyEntry body)
    {
        if (_touching.Count == 0) return;
        _keyScratch.Clear();
        // The pairs themselves, not the table's key view: that view is an object of its own, made on first use.
        foreach (var (key, _) in _touching)
            if ((int)(key >> 32) == body.Id || (int)key == body.Id) _keyScratch.Add(key);
        foreach (var key in _keyScratch) _touching.Remove(key);
        _keyScratch.Clear();
    }

    /// <summary>Shapes were taken off a body without end events: count its pairs again from the contacts left.</summary>
    private void RecountTouching(BodyEntry body)
    {
        ForgetTouching(body);
        foreach (var arbiter in body.Jitter.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, body.Jitter) ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is not BodyEntry ob) continue;
            var key = PairKey(body.Id, ob.Id);
            _touching.TryGetValue(key, out var count);
            _touching[key] = count + 1;
        }
    }

    /// <summary>Drops partings too old to matter, now and then, so the table stays small.</summary>
    private void ForgetOldPartings()
    {
        if (_parted.Count == 0 || StepCount % 60 != 0) return;
        _keyScratch.Clear();
        foreach (var (key, step) in _parted)
            if (StepCount - step > RetouchSteps) _keyScratch.Add(key);
        foreach (var key in _keyScratch) _parted.Remove(key);
        _keyScratch.Clear();
    }

    private void DispatchCollisions()
    {
        ForgetOldPartings();
        var pending = _pendingCollisions;
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            // Like trigger pairs: a begin whose side is already gone is not reported to the other side either.
            if (!IsLive(p.A) || !IsLive(p.B)) continue;
            DeliverCollision(p, sideB: false);
            if (IsLive(p.B)) DeliverCollision(p, sideB: true);
        }
        pending.Clear();
    }

    /// <summary>
    /// To the receiving collider's object and its body's object. The notification is a value made here, so a
    /// collision costs no garbage, and only components that implement <see cref="IContactBegin"/> hear it.
    /// </summary>
    private void DeliverCollision(in PendingCollision p, bool sideB)
    {
        var receiver = sideB ? p.B : p.A;
        var points = new ContactPoints(p.Count, p.P0, p.P1, p.P2, p.P3);
        var contact = sideB
            ? new Contact(p.B.Collider, p.A.Collider, points, -p.RelativeVelocity, p.Normal)
            : new Contact(p.A.Collider, p.B.Collider, points, p.RelativeVelocity, -p.Normal);
        var own = receiver.Collider.SceneObject;
        DeliverCollisionTo(own, contact);
        var bodyObject = receiver.Collider.BodyObject;
        if (bodyObject != own && IsLive(receiver)) DeliverCollisionTo(bodyObject, contact);
    }

    private void DeliverCollisionTo(SceneObject obj, in Contact contact)
    {
        var receivers = _receivers;
        receivers.Clear();
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IContactBegin) receivers.Add(comps[i]);
        for (var i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            if (!c.IsLive) continue;
            ((IContactBegin)c).OnContactBegin(contact);
        }
        receivers.Clear();
    }

    /// <summary>In the world and not on its way out: only such colliders hear about contacts.</summary>
    private static bool IsLive(ColliderEntry e) => e.InWorld && !e.Collider.SceneObject.IsBeingRemoved;

    private enum Note { OverlapBegin, OverlapStay, OverlapEnd }

    /// <summary>To the collider's object and, when its body sits on another object, to the body's object too.</summary>
    private void Deliver(ColliderEntry receiver, Note note, Collider other)
    {
        var own = receiver.Collider.SceneObject;
        DeliverTo(own, note, other);
        var bodyObject = receiver.Collider.BodyObject;
        if (bodyObject != own && IsLive(receiver)) DeliverTo(bodyObject, note, other);
    }

    private void DeliverTo(SceneObject obj, Note note, Collider other)
    {
        // A snapshot of the components that listen: handlers may add components or change the object.
        var receivers = _receivers;
        receivers.Clear();
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (Listens(comps[i], note)) receivers.Add(comps[i]);
        for (var i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            if (!c.IsLive) continue;
            switch (note)
            {
                case Note.OverlapBegin: ((IOverlapBegin)c).OnOverlapBegin(other); break;
                case Note.OverlapStay: ((IOverlapStay)c).OnOverlapStay(other); break;
                default: ((IOverlapEnd)c).OnOverlapEnd(other); break;
            }
        }
        receivers.Clear();
    }

    private static bool Listens(Component c, Note note) => note switch
    {
        Note.OverlapBegin => c is IOverlapBegin,
        Note.OverlapStay => c is IOverlapStay,
        _ => c is IOverlapEnd,
    };
}
