using System.Numerics;
using Jitter2.LinearMath;

namespace Curbside.Engine;

// The fixed step: transforms in, world step, poses out, notifications.
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body further than this from its transform jumps there instead of sweeping.</summary>
    private const float KinematicJump = 5f;

    /// <summary>Set when the transform of a lone collider's body moved since the last step.</summary>
    internal bool LoneMoved;

    /// <summary>One fixed step: sync poses in, step the world, write poses out, then notify.</summary>
    internal void Step(float dt)
    {
        StepCount++;
        if (_disposed || _world is null || !(dt > 0)) return;
        PushTransforms(dt);
        SnapshotVelocities();
        using (PhysicsGate.Enter()) _world.Step(dt, multiThread: false);
        WriteBack();
        FindTriggerPairs();
        DispatchCollisions();
        DispatchTriggers();
    }

    /// <summary>Objects the game moved: static bodies jump, kinematic ones sweep there within the step, dynamic ones are teleported.</summary>
    private void PushTransforms(float dt)
    {
        var lone = _loneBodies;
        // Thousands of street boxes stand still: they are looked at only after one of their transforms moved.
        var anyMoved = LoneMoved;
        LoneMoved = false;
        for (var i = 0; anyMoved && i < lone.Count; i++)
        {
            var b = lone[i];
            if (b.Transform.Version == b.SyncedVersion) continue;
            // A lone collider's new scale means new shapes; its body is rebuilt (and the list reordered, so look
            // at this slot again). A static rigid body resting here is placed, as a moving one is.
            if (b.Component is null && JitterMath.LossyScale(b.Transform) != b.Colliders[0].BuiltScale)
            {
                var c = b.Colliders[0];
                Detach(c);
                Place(c);
                i--;
                continue;
            }
            PlaceBody(b);
        }

        var bodies = _bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Kind == BodyKind.Kinematic) DriveKinematic(b, dt);
            else if (b.Transform.Version != b.SyncedVersion)
            {
                PlaceBody(b);
                if (b.Kind == BodyKind.Dynamic) b.Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>Sets the velocities that carry a kinematic body to its transform's pose by the end of the step.</summary>
    private static void DriveKinematic(BodyEntry b, float dt)
    {
        var (target, targetRot) = BodyPose(b);
        var jb = b.Jitter;
        var position = jb.Position.ToV();
        var rotation = jb.Orientation.ToQ();
        b.SyncedVersion = b.Transform.Version;
        var move = target - position;
        if (move.LengthSquared() > KinematicJump * KinematicJump)
        {
            PlaceBody(b);
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            return;
        }
        var delta = Quaternion.Normalize(targetRot * Quaternion.Conjugate(rotation));
        if (delta.W < 0) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = axis.Length();
        var angular = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            var angle = 2f * MathF.Atan2(sinHalf, delta.W);
            angular = axis / sinHalf * (angle / dt);
        }
        var velocity = move / dt;
        if (velocity != jb.Velocity.ToV()) jb.Velocity = velocity.ToJ();
        if (angular != jb.AngularVelocity.ToV()) jb.AngularVelocity = angular.ToJ();
    }

    private void SnapshotVelocities()
    {
        var bodies = _bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.PreVelocity = b.Jitter.Velocity.ToV();
        }
    }

    /// <summary>Awake dynamic bodies drive their objects.</summary>
    private void WriteBack()
    {
        var bodies = _bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Kind != BodyKind.Dynamic || !b.Jitter.IsActive) continue;
            var rotation = b.Jitter.Orientation.ToQ();
            var anchor = b.Anchor == Vector3.Zero ? Vector3.Zero : Vector3.Transform(b.Anchor * JitterMath.LossyScale(b.Transform), rotation);
            b.Transform.SetPositionAndRotation(b.Jitter.Position.ToV() - anchor, rotation);
            b.SyncedVersion = b.Transform.Version;
        }
    }

    // ---- the body API of RigidBody ----

    internal Vector3 GetVelocity(RigidBody b, Vector3 cached) => Entry(b) is { } e ? e.Jitter.Velocity.ToV() : cached;

    internal void SetVelocity(RigidBody b, Vector3 v)
    {
        // Kinematic bodies take their velocity from their transform's motion, static ones have none.
        if (Entry(b) is { Kind: BodyKind.Dynamic } e) e.Jitter.Velocity = v.ToJ();
    }

    internal Vector3 GetAngularVelocity(RigidBody b, Vector3 cached) => Entry(b) is { } e ? e.Jitter.AngularVelocity.ToV() : cached;

    internal void SetAngularVelocity(RigidBody b, Vector3 v)
    {
        if (Entry(b) is { Kind: BodyKind.Dynamic } e) e.Jitter.AngularVelocity = v.ToJ();
    }

    internal bool IsSleeping(RigidBody b) => Entry(b) is { } e && e.Kind != BodyKind.Static && !e.Jitter.IsActive;

    /// <summary>
    /// A force for this step, given as the impulse force × step so that it acts in this step
    /// (Jitter's own forces show in the velocity one step late).
    /// </summary>
    internal void AddForce(RigidBody b, Vector3 force, Vector3? point)
    {
        if (Entry(b) is not { Kind: BodyKind.Dynamic } e) return;
        var impulse = (force * Clock.FixedStep).ToJ();
        if (point is { } p)
        {
            var jp = p.ToJ();
            e.Jitter.ApplyImpulse(impulse, jp);
        }
        else
        {
            e.Jitter.ApplyImpulse(impulse);
        }
    }

    internal void ApplyImpulse(RigidBody b, Vector3 impulse, Vector3 point)
    {
        if (Entry(b) is not { Kind: BodyKind.Dynamic } e) return;
        var ji = impulse.ToJ();
        var jp = point.ToJ();
        e.Jitter.ApplyImpulse(ji, jp);
    }

    internal void ApplyImpulses(RigidBody b, ReadOnlySpan<Vector3> impulses, ReadOnlySpan<Vector3> points, Vector3? angularVelocity)
    {
        if (impulses.Length != points.Length) throw new ArgumentException("one point for each impulse", nameof(points));
        if (Entry(b) is not { Kind: BodyKind.Dynamic } e) return;
        var jb = e.Jitter;
        // Jitter's own impulse call refits the bounds of a body with continuous collision every time its
        // velocity changes, a walk of the broad-phase tree each. The same sums are done here for all but the
        // last impulse that counts, and that one goes through Jitter, which wakes the body and refits once.
        var last = impulses.Length - 1;
        while (last >= 0 && MathHelper.CloseToZero(impulses[last].ToJ())) last--;
        if (angularVelocity is { } w)
        {
            // A body with locked turning axes needs Jitter's own setter, as does one whose bounds no impulse refits.
            if (last < 0 || jb.AllowedMotion != Jitter2.Dynamics.MotionAxes.All) jb.AngularVelocity = w.ToJ();
            else jb.Data.AngularVelocity = w.ToJ();
        }
        if (last < 0) return;
        ref var data = ref jb.Data;
        for (var i = 0; i < last; i++)
        {
            var impulse = impulses[i].ToJ();
            if (MathHelper.CloseToZero(impulse)) continue;
            var position = points[i].ToJ();
            JVector.Subtract(position, data.Position, out var angularImpulse);
            JVector.Cross(angularImpulse, impulse, out angularImpulse);
            data.Velocity += JVector.Multiply(impulse, data.InverseMassVector);
            data.AngularVelocity += JVector.Transform(angularImpulse, data.InverseInertiaWorld);
        }
        var ji = impulses[last].ToJ();
        var jp = points[last].ToJ();
        jb.ApplyImpulse(ji, jp);
    }

    internal void AddTorque(RigidBody b, Vector3 torque)
    {
        if (Entry(b) is not { Kind: BodyKind.Dynamic } e) return;
        var jb = e.Jitter;
        var angularImpulse = (torque * Clock.FixedStep).ToJ();
        var change = JVector.Transform(angularImpulse, jb.Data.InverseInertiaWorld);
        jb.AngularVelocity += change;
        if (!jb.IsActive) jb.SetActivationState(true);
    }

    internal void WakeUp(RigidBody b)
    {
        if (Entry(b) is { } e && e.Kind != BodyKind.Static) e.Jitter.SetActivationState(true);
    }

    internal void Teleport(RigidBody b)
    {
        if (Entry(b) is not { } e) return;
        PlaceBody(e);
        if (e.Kind != BodyKind.Static) e.Jitter.SetActivationState(true);
    }
}
