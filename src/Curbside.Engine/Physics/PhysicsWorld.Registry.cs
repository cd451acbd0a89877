using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Curbside.Engine;

// Joining and leaving: bodies, colliders and the shapes built for them.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Kinematic and dynamic rigid bodies: the ones each step pushes, snapshots and writes back. Room for a
    /// level's moving bodies from the start: a passenger set walking or a lamp knocked over joins without growing it.
    /// </summary>
    private readonly List<BodyEntry> _bodies = new(64);
    /// <summary>
    /// Static bodies, looked at only in a step after one of their transforms moved: those of lone colliders
    /// and static rigid bodies (street furniture standing, passengers waiting), so that a level's hundreds of
    /// bodies made ahead cost the step nothing until they move.
    /// </summary>
    private readonly List<BodyEntry> _loneBodies = [];
    /// <summary>Static rigid bodies among <see cref="_loneBodies"/>.</summary>
    private int _restingCount;
    private readonly List<ColliderEntry> _waiting = [];
    private readonly Dictionary<ulong, ColliderEntry> _byShapeId = [];
    private readonly List<Collider> _colliderScratch = [];
    private readonly List<RigidBodyShape> _shapeScratch = [];
    private int _nextId;

    /// <summary>
    /// A component kept from the previous scene (its enable ran there, in a world that is gone) joins this
    /// one. For the scene's adoption of kept objects to call.
    /// </summary>
    internal void Adopt(Component component)
    {
        if (!component.IsLive) return;
        if (component is RigidBody body) Register(body);
        else if (component is Collider collider) Register(collider);
    }

    // ---- rigid bodies ----

    internal void Register(RigidBody body)
    {
        if (_disposed || body.Handle is not null) return;
        var world = Jitter;
        JBody jb;
        using (PhysicsGate.Enter()) jb = world.CreateRigidBody();
        ContactRoom.Ready(jb, ContactRoom.MovingBody);
        var entry = new BodyEntry(this, jb, body, body.Transform, ++_nextId) { Anchor = body.CenterOfMass };
        jb.Tag = entry;
        HookContactEvents(entry);
        body.Handle = entry;
        ApplySettings(entry);
        Enlist(entry);
        PlaceBody(entry);
        if (entry.Kind == BodyKind.Dynamic)
        {
            jb.Velocity = body.StoredVelocity.ToJ();
            jb.AngularVelocity = body.StoredAngularVelocity.ToJ();
        }
        ClaimColliders(entry);
        UpdateMassAndMaterial(entry);
    }

    internal void Unregister(RigidBody body)
    {
        if (body.Handle is not BodyEntry entry) return;
        body.Handle = null;
        body.KeepVelocities(Vector3.Zero, Vector3.Zero);
        if (entry.World != this || entry.Removed) return;
        foreach (var c in entry.Colliders)
        {
            ForgetShapes(c);
            c.Body = null;
            ColliderCount--;
            _waiting.Add(c);
        }
        entry.Colliders.Clear();
        Delist(entry);
    }

    /// <summary>Puts a rigid body on the list of its kind: moving ones on the step's, static ones with the resting.</summary>
    private void Enlist(BodyEntry entry)
    {
        entry.Resting = entry.Kind == BodyKind.Static;
        var list = entry.Resting ? _loneBodies : _bodies;
        entry.ListIndex = list.Count;
        list.Add(entry);
        if (!entry.Resting) return;
        _restingCount++;
        entry.Transform.LoneBodies++;
    }

    /// <summary>Takes a rigid body out of the world.</summary>
    private void Delist(BodyEntry entry)
    {
        RemoveBody(entry, entry.Resting ? _loneBodies : _bodies);
        Unrest(entry);
    }

    private void Unrest(BodyEntry entry)
    {
        if (!entry.Resting) return;
        entry.Resting = false;
        _restingCount--;
        entry.Transform.LoneBodies--;
    }

    /// <summary>A rigid body's kind changed: it moves to the other list if it started or stopped being static.</summary>
    private void Relist(BodyEntry entry)
    {
        if (entry.Resting == (entry.Kind == BodyKind.Static)) return;
        TakeOff(entry, entry.Resting ? _loneBodies : _bodies);
        Unrest(entry);
        Enlist(entry);
        // Whatever moved its transform while it rested is now the step's to push.
        entry.SyncedVersion = entry.Transform.Version;
        PlaceBody(entry);
    }

    /// <summary>Takes over the colliders below a body that joined: those waiting for it and lone ones that are now its own.</summary>
    private void ClaimColliders(BodyEntry entry)
    {
        _colliderScratch.Clear();
        entry.Component!.SceneObject.FindAllInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
        {
            if (c.Handle is not ColliderEntry ce || ce.World != this || ce.Removed || ce.Body == entry) continue;
            if (c.SceneObject.FindInParents<RigidBody>() != entry.Component) continue;
            Detach(ce);
            c.AttachedBody = entry.Component;
            Attach(ce, entry);
        }
        _colliderScratch.Clear();
    }

    internal void BodySettingsChanged(RigidBody body, bool shapesToo)
    {
        if (Entry(body) is not { } entry) return;
        ApplySettings(entry);
        Relist(entry);
        if (shapesToo && entry.Anchor != body.CenterOfMass)
        {
            entry.Anchor = body.CenterOfMass;
            foreach (var c in entry.Colliders)
            {
                ForgetShapes(c);
                BuildShapes(c, entry);
            }
            PlaceBody(entry);
            RecountTouching(entry);
        }
        UpdateMassAndMaterial(entry);
    }

    private static void ApplySettings(BodyEntry entry)
    {
        var body = entry.Component!;
        var jb = entry.Jitter;
        entry.Kind = body.Kind;
        var motion = body.Kind switch
        {
            BodyKind.Static => MotionType.Static,
            BodyKind.Kinematic => MotionType.Kinematic,
            _ => MotionType.Dynamic,
        };
        if (jb.MotionType != motion)
        {
            using (PhysicsGate.Enter())
            {
                jb.MotionType = motion;
                if (motion == MotionType.Dynamic) PairTable.BecameDynamic(jb);
            }
            // A static body sleeps; one that starts moving is woken, or it would hang where it stood.
            if (motion != MotionType.Static) jb.SetActivationState(true);
        }
        jb.AffectedByGravity = body.AffectedByGravity;
        jb.Damping = (StepDamping(body.LinearDamping), StepDamping(body.AngularDamping));
        jb.DeactivationTime = body.AllowSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        jb.EnableCcd = body.ContinuousCollision;
    }

    /// <summary>Jitter damps by a factor per step; ours is per second.</summary>
    private static float StepDamping(float perSecond) =>
        perSecond <= 0 || !float.IsFinite(perSecond) ? 0f : Math.Clamp(1f - MathF.Exp(-perSecond * Clock.FixedStep), 0f, 1f);

    /// <summary>Mass and inertia from the solid, non-trigger shapes, scaled to the body's mass; friction from its first solid collider.</summary>
    private static void UpdateMassAndMaterial(BodyEntry entry)
    {
        var body = entry.Component!;
        var jb = entry.Jitter;
        float friction = 0.6f, restitution = 0f;
        var materialFound = false;
        var inertia = JSymmetricMatrix.Zero;
        var shapeMass = 0f;
        foreach (var c in entry.Colliders)
        {
            if (c.IsTrigger) continue;
            if (!materialFound)
            {
                friction = c.Collider.Friction;
                restitution = c.Collider.Restitution;
                materialFound = true;
            }
            if (c.Collider is MeshCollider) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var si, out _, out var sm);
                inertia += si;
                shapeMass += sm;
            }
        }
        jb.Friction = float.IsFinite(friction) ? Math.Max(0f, friction) : 0.6f;
        jb.Restitution = float.IsFinite(restitution) ? Math.Clamp(restitution, 0f, 1f) : 0f;
        if (entry.Kind != BodyKind.Dynamic) return;

        var mass = float.IsFinite(body.Mass) ? Math.Max(body.Mass, 1e-4f) : 1f;
        if (shapeMass <= 1e-9f)
        {
            // No solid shape: the inertia of a ball of half a metre radius.
            inertia = JSymmetricMatrix.Identity * 0.1f;
            shapeMass = 1f;
        }
        inertia *= mass / shapeMass;
        var s3 = body.InertiaScale;
        if (s3 != Vector3.One)
        {
            s3 = Vector3.Max(s3, new Vector3(1e-3f));
            inertia.M11 *= s3.X;
            inertia.M22 *= s3.Y;
            inertia.M33 *= s3.Z;
            inertia.M12 *= MathF.Sqrt(s3.X * s3.Y);
            inertia.M13 *= MathF.Sqrt(s3.X * s3.Z);
            inertia.M23 *= MathF.Sqrt(s3.Y * s3.Z);
        }
        jb.SetMassInertia(inertia, mass, false);
    }

    // ---- colliders ----

    internal void Register(Collider collider)
    {
        if (_disposed || collider.Handle is not null) return;
        var entry = new ColliderEntry(this, collider, ++_nextId);
        collider.Handle = entry;
        Place(entry);
    }

    internal void Unregister(Collider collider)
    {
        if (collider.Handle is not ColliderEntry entry) return;
        collider.Handle = null;
        if (entry.World != this || entry.Removed) return;
        Detach(entry);
        entry.Removed = true;
    }

    internal void ColliderChanged(Collider collider)
    {
        if (collider.Handle is not ColliderEntry entry || entry.World != this || !entry.InWorld) return;
        var body = entry.Body!;
        if (body.Component is null)
        {
            Detach(entry);
            Place(entry);
            return;
        }
        ForgetShapes(entry);
        BuildShapes(entry, body);
        RecountTouching(body);
        UpdateMassAndMaterial(body);
    }

    internal bool IsInWorld(Collider collider) =>
        collider.Handle is ColliderEntry entry && entry.World == this && entry.InWorld;

    /// <summary>Puts a collider on its body: the nearest rigid body above it, else a static body of its own.</summary>
    private void Place(ColliderEntry entry)
    {
        var rb = entry.Collider.SceneObject.FindInParents<RigidBody>();
        entry.Collider.AttachedBody = rb;
        if (rb is null)
        {
            AttachLone(entry);
        }
        else if (Entry(rb) is { } body)
        {
            Attach(entry, body);
            UpdateMassAndMaterial(body);
        }
        else
        {
            // Its body is disabled or not enabled yet: it joins together with it.
            _waiting.Add(entry);
        }
    }

    private void Attach(ColliderEntry entry, BodyEntry body)
    {
        BuildShapes(entry, body);
        entry.Body = body;
        body.Colliders.Add(entry);
        ColliderCount++;
    }

    private void AttachLone(ColliderEntry entry)
    {
        var collider = entry.Collider;
        var world = Jitter;
        JBody jb;
        using (PhysicsGate.Enter())
        {
            jb = world.CreateRigidBody();
            jb.MotionType = MotionType.Static;
        }
        ContactRoom.Ready(jb, ContactRoom.StillBody);
        var body = new BodyEntry(this, jb, null, collider.Transform, ++_nextId)
        {
            Kind = BodyKind.Static,
            Anchor = collider is MeshCollider ? Vector3.Zero : collider.Center,
        };
        jb.Tag = body;
        jb.Friction = float.IsFinite(collider.Friction) ? Math.Max(0f, collider.Friction) : 0.6f;
        jb.Restitution = float.IsFinite(collider.Restitution) ? Math.Clamp(collider.Restitution, 0f, 1f) : 0f;
        PlaceBody(body);
        body.ListIndex = _loneBodies.Count;
        _loneBodies.Add(body);
        body.Transform.LoneBodies++;
        Attach(entry, body);
    }

    /// <summary>Takes a collider off its body (a lone collider's body goes with it); it stays registered.</summary>
    private void Detach(ColliderEntry entry)
    {
        var body = entry.Body;
        if (body is null)
        {
            _waiting.Remove(entry);
            return;
        }
        ColliderCount--;
        entry.Body = null;
        body.Colliders.Remove(entry);
        if (body.Component is null)
        {
            ForgetShapes(entry, removeFromBody: false);
            RemoveBody(body, _loneBodies);
            body.Transform.LoneBodies--;
            return;
        }
        ForgetShapes(entry);
        RecountTouching(body);
        UpdateMassAndMaterial(body);
    }

    private void RemoveBody(BodyEntry body, List<BodyEntry> list)
    {
        body.Removed = true;
        ForgetTouching(body);
        if (_world is { } world)
            using (PhysicsGate.Enter()) world.Remove(body.Jitter);
        TakeOff(body, list);
    }

    private static void TakeOff(BodyEntry body, List<BodyEntry> list)
    {
        var last = list[^1];
        list[body.ListIndex] = last;
        last.ListIndex = body.ListIndex;
        list.RemoveAt(list.Count - 1);
    }

    private void ForgetShapes(ColliderEntry entry, bool removeFromBody = true)
    {
        if (entry.Shapes.Count == 0) return;
        foreach (var s in entry.Shapes) _byShapeId.Remove(s.ShapeId);
        if (removeFromBody && entry.Body is { Removed: false } body)
        {
            using (PhysicsGate.Enter())
            {
                if (entry.Shapes.Count == 1) body.Jitter.RemoveShape(entry.Shapes[0], MassInertiaUpdateMode.Preserve);
                else body.Jitter.RemoveShapes(entry.Shapes, MassInertiaUpdateMode.Preserve);
            }
        }
        entry.Shapes.Clear();
    }

    private BodyEntry? Entry(RigidBody body) =>
        body.Handle is BodyEntry e && e.World == this && !e.Removed ? e : null;

    /// <summary>The body's pose from its object: the anchor point and the object's rotation.</summary>
    private static (Vector3 Position, Quaternion Rotation) BodyPose(BodyEntry body) =>
        (body.Transform.ToWorld(body.Anchor), body.Transform.Rotation);

    private static void PlaceBody(BodyEntry body)
    {
        var (p, q) = BodyPose(body);
        body.Jitter.Position = p.ToJ();
        body.Jitter.Orientation = q.ToJ();
        body.SyncedVersion = body.Transform.Version;
    }

    // ---- shapes ----

    /// <summary>Builds the collider's shapes in its body's frame, scaled with its object.</summary>
    private void BuildShapes(ColliderEntry entry, BodyEntry body)
    {
        var collider = entry.Collider;
        var t = collider.Transform;
        entry.IsTrigger = collider.IsTrigger;
        entry.BuiltScale = JitterMath.LossyScale(t);
        var (bodyPos, bodyRot) = BodyPose(body);
        var toBody = Quaternion.Conjugate(bodyRot);

        if (collider is MeshCollider mesh)
        {
            BuildMesh(entry, body, mesh, bodyPos, toBody);
            return;
        }

        var localPos = Vector3.Transform(t.ToWorld(collider.Center) - bodyPos, toBody);
        var localRot = Quaternion.Normalize(toBody * t.Rotation);
        entry.LocalPosition = localPos;
        entry.LocalRotation = localRot;
        var offset = localPos.LengthSquared() > 1e-10f || MathF.Abs(localRot.W) < 1f - 1e-6f;
        var shape = offset
            ? new ColliderOffsetShape(MakePrimitive(entry, null), localPos.ToJ(), JMatrix.CreateFromQuaternion(localRot.ToJ()), entry)
            : MakePrimitive(entry, entry);
        using (PhysicsGate.Enter()) body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        entry.Shapes.Add(shape);
        _byShapeId[shape.ShapeId] = entry;
    }

    /// <summary>The collider's primitive at the origin; owned (found by rays and contacts) when <paramref name="owner"/> is given.</summary>
    private static RigidBodyShape MakePrimitive(ColliderEntry entry, ColliderEntry? owner)
    {
        var s = Vector3.Abs(entry.BuiltScale);
        const float Min = 1e-3f;
        switch (entry.Collider)
        {
            case BoxCollider box:
                {
                    var size = Vector3.Max(Vector3.Abs(box.Size * s), new Vector3(Min));
                    entry.HalfExtents = size * 0.5f;
                    return owner is null ? new BoxShape(size.ToJ()) : new ColliderBoxShape(size.ToJ(), owner);
                }
            case SphereCollider sphere:
                {
                    var r = Math.Max(MathF.Abs(sphere.Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), Min);
                    entry.HalfExtents = new Vector3(r);
                    return owner is null ? new SphereShape(r) : new ColliderSphereShape(r, owner);
                }
            case CapsuleCollider capsule:
                {
                    var r = Math.Max(MathF.Abs(capsule.Radius) * MathF.Max(s.X, s.Z), Min);
                    var height = Math.Max(MathF.Abs(capsule.Height) * s.Y, 2 * r);
                    var length = Math.Max(height - 2 * r, Min);
                    entry.HalfExtents = new Vector3(r, height * 0.5f, r);
                    return owner is null ? new CapsuleShape(r, length) : new ColliderCapsuleShape(r, length, owner);
                }
            default:
                throw new NotSupportedException($"No physics shape for {entry.Collider.GetType().Name}.");
        }
    }

    private void BuildMesh(ColliderEntry entry, BodyEntry body, MeshCollider collider, Vector3 bodyPos, Quaternion toBody)
    {
        entry.LocalPosition = Vector3.Zero;
        entry.LocalRotation = Quaternion.Identity;
        var mesh = collider.Mesh;
        if (mesh is null || mesh.Indices.Count < 3 || mesh.Positions.Count < 3) return;
        var t = collider.Transform;
        var vertices = new JVector[mesh.Positions.Count];
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = Vector3.Transform(t.ToWorld(mesh.Positions[i] + collider.Center) - bodyPos, toBody).ToJ();
        var indexCount = mesh.Indices.Count / 3 * 3;
        var triangles = new TriangleMesh(vertices, CollectionsMarshal.AsSpan(mesh.Indices)[..indexCount], true);
        var count = triangles.Indices.Length;
        if (count == 0) return;
        _shapeScratch.Clear();
        for (var i = 0; i < count; i++) _shapeScratch.Add(new ColliderTriangleShape(triangles, i, entry));
        using (PhysicsGate.Enter()) body.Jitter.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        foreach (var s in _shapeScratch)
        {
            entry.Shapes.Add(s);
            _byShapeId[s.ShapeId] = entry;
        }
        _shapeScratch.Clear();
    }
}
