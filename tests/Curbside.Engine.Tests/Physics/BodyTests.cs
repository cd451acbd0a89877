using System.Numerics;
using Curbside.Engine.Tests.Support;
using static Curbside.Engine.Tests.Physics.PhysicsFixture;

namespace Curbside.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void DynamicBox_FallsOntoGround_AndRestsOnIt()
    {
        using var host = Scene(s =>
        {
            Ground(s);
            DynamicBox(s, "Box", new Vector3(0, 3, 0));
        });
        host.Frames(180);
        var box = host.ObjectNamed("Box");
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(box.Get<RigidBody>()!.Velocity.Length(), 0f, 0.2f);
    }

    [Fact]
    public void FreeFall_MatchesGravity()
    {
        using var host = Scene(s => DynamicBox(s, "Box", new Vector3(0, 100, 0)));
        host.Frames(60);
        var rb = host.Get<RigidBody>("Box");
        Assert.InRange(rb.Velocity.Y, -9.9f, -9.6f);
        Assert.InRange(host.ObjectNamed("Box").Transform.Position.Y, 100 - 5.1f, 100 - 4.7f);
    }
}

/// <summary>Moves its object along a path every physics step (an animated trap part).</summary>
public sealed class Slider : Component, IPhysicsStep
{
    public Vector3 Step { get; set; }

    public void OnPhysicsStep() => Transform.Position += Step;
}

/// <summary>Pushes its body with a force every physics step.</summary>
public sealed class Pusher : Component, IPhysicsStep
{
    public Vector3 Force { get; set; }
    public Vector3 Torque { get; set; }

    public void OnPhysicsStep()
    {
        var rb = Get<RigidBody>()!;
        if (Force != Vector3.Zero) rb.AddForce(Force);
        if (Torque != Vector3.Zero) rb.AddTorque(Torque);
    }
}

public class BodyBehaviourTests
{
    [Fact]
    public void KinematicBody_FollowsItsTransform_AndPushesDynamicBodies()
    {
        using var host = Scene(s =>
        {
            Ground(s);
            var blade = s.CreateObject("Blade", new Vector3(-3, 0.5f, 0));
            blade.Add<RigidBody>().Kind = BodyKind.Kinematic;
            blade.Add<BoxCollider>().Size = new Vector3(0.5f, 1, 3);
            blade.Add<Slider>().Step = new Vector3(0.05f, 0, 0);
            DynamicBox(s, "Crate", new Vector3(0, 0.5f, 0));
        });
        host.Frames(120);
        var blade = host.ObjectNamed("Blade");
        var shapes = new List<ColliderDebugShape>();
        host.Scene.Physics.GetDebugShapes(shapes);
        var bladeShape = shapes.Single(d => d.Collider.SceneObject == blade);
        // Moved in the physics step, followed by the body within the same step.
        Assert.InRange(bladeShape.Pose.Translation.X - blade.Transform.Position.X, -0.01f, 0.01f);
        Assert.InRange(blade.Transform.Position.X, 2.9f, 3.01f);
        Assert.True(host.ObjectNamed("Crate").Transform.Position.X > blade.Transform.Position.X + 0.2f);
    }

    [Fact]
    public void Force_ActsInTheStepItIsGiven()
    {
        using var host = Scene(s =>
        {
            var o = DynamicBox(s, "Box", new Vector3(0, 5, 0), mass: 2);
            o.Get<RigidBody>()!.AffectedByGravity = false;
            o.Add<Pusher>().Force = new Vector3(120, 0, 0);
        });
        host.Frames(1); // components start pushing from their first frame on
        var rb = host.Get<RigidBody>("Box");
        var before = rb.Velocity.X;
        host.Frames(1);
        // 120 N on 2 kg for 1/60 s.
        Assert.InRange(rb.Velocity.X - before, 0.99f, 1.01f);
        host.Frames(60);
        Assert.InRange(rb.Velocity.X - before, 60.5f, 61.5f);
    }

    [Fact]
    public void ImpulseOffCentre_SpinsTheBody_TorqueToo()
    {
        using var host = Scene(s =>
        {
            foreach (var name in (ReadOnlySpan<string>)["Hit", "Turned"])
            {
                var o = DynamicBox(s, name, new Vector3(name == "Hit" ? -5 : 5, 5, 0));
                var rb = o.Get<RigidBody>()!;
                rb.AffectedByGravity = false;
                rb.AngularDamping = 0;
            }
            s.FindByName("Turned")!.Add<Pusher>().Torque = new Vector3(0, 1, 0);
        });
        host.Frames(1);
        var hit = host.Get<RigidBody>("Hit");
        hit.ApplyImpulse(new Vector3(0, 0, 1), new Vector3(-4.5f, 5, 0)); // on its +X face
        host.Frames(1);
        Assert.InRange(hit.Velocity.Z, 0.99f, 1.01f);
        Assert.True(hit.AngularVelocity.Y < -1f);
        Assert.True(host.Get<RigidBody>("Turned").AngularVelocity.Y > 0.05f);
        var point = hit.VelocityAt(hit.WorldCenterOfMass + new Vector3(0.5f, 0, 0));
        Assert.True(point.Z > hit.Velocity.Z);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ImpulsesTogether_MatchOneByOne_ToTheBit(bool onlyATurn)
    {
        using var host = Scene(s =>
        {
            foreach (var name in (ReadOnlySpan<string>)["OneByOne", "Together"])
            {
                var o = DynamicBox(s, name, new Vector3(name == "Together" ? -5 : 5, 5, 0), new Vector3(1.8f, 1.2f, 4.2f), 1200f);
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, -0.2f);
                o.Get<RigidBody>()!.ContinuousCollision = true;
            }
        });
        host.Frames(2);
        var one = host.Get<RigidBody>("OneByOne");
        var together = host.Get<RigidBody>("Together");
        var offset = new Vector3(10, 0, 0);
        // Zero impulses mixed in, one of them last: the last one that counts carries the refit.
        Vector3[] impulses = onlyATurn ? [Vector3.Zero, Vector3.Zero]
            : [new(30, 400, -12), Vector3.Zero, new(-55, 380, 70), new(4, 0.5f, -900), Vector3.Zero];
        Vector3[] points = onlyATurn ? [new(-5, 5, 0), new(-5, 5, 0)]
            : [new(-5.8f, 4.4f, 1.9f), new(-5, 5, 0), new(-4.1f, 4.5f, -1.7f), new(-5, 5.2f, 0.3f), new(-5, 5, 0)];
        var turn = new Vector3(0.3f, -1.1f, 0.05f);

        one.AngularVelocity = turn;
        for (var i = 0; i < impulses.Length; i++) one.ApplyImpulse(impulses[i], points[i] + offset);
        together.ApplyImpulses(impulses, points, turn);

        Assert.Equal(one.Velocity, together.Velocity);
        Assert.Equal(one.AngularVelocity, together.AngularVelocity);
        if (onlyATurn) Assert.Equal(turn, together.AngularVelocity);
        host.Frames(3);
        Assert.Equal(one.Velocity, together.Velocity);
        Assert.Equal(one.AngularVelocity, together.AngularVelocity);
        Assert.Equal(one.Transform.Position - offset, together.Transform.Position);
        Assert.Throws<ArgumentException>(() => together.ApplyImpulses(impulses, points.AsSpan(1)));
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 3.68f)]
    [InlineData(2f, 1.35f)]
    public void Drag_IsPerSecond(float drag, float speedAfterOneSecond)
    {
        using var host = Scene(s =>
        {
            var rb = DynamicBox(s, "Box", new Vector3(0, 5, 0)).Get<RigidBody>()!;
            rb.AffectedByGravity = false;
            rb.LinearDamping = drag;
            rb.Velocity = new Vector3(10, 0, 0);
        });
        host.Frames(60);
        Assert.InRange(host.Get<RigidBody>("Box").Velocity.X, speedAfterOneSecond - 0.05f, speedAfterOneSecond + 0.05f);
    }

    [Fact]
    public void DisabledOrInactive_LeavesTheWorld_AndComesBack()
    {
        using var host = Scene(s =>
        {
            Ground(s);
            DynamicBox(s, "Box", new Vector3(0, 0.5f, 0));
        });
        var physics = host.Scene.Physics;
        var box = host.ObjectNamed("Box");
        var rb = box.Get<RigidBody>()!;
        var probe = new Vector3(0, 5, 0);
        bool HitsBox() => physics.CastRay(probe, -Vector3.UnitY, 10, out var h) && h.Collider.SceneObject == box;
        host.Frames(2);
        Assert.True(HitsBox());

        rb.Enabled = false;
        Assert.Equal(0, physics.BodyCount);
        Assert.False(HitsBox());
        rb.Enabled = true;
        Assert.Equal(1, physics.BodyCount);
        Assert.True(HitsBox());

        box.IsActive = false;
        Assert.False(HitsBox());
        Assert.Equal(1, physics.ColliderCount); // the ground
        box.IsActive = true;
        Assert.True(HitsBox());
        host.Frames(30);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        host.Scene.Remove(box);
        host.Frames(1);
        Assert.False(HitsBox());
        Assert.Equal(0, physics.BodyCount);
    }

    [Fact]
    public void StaticBody_MovedByTheGame_FollowsIt_AndFallsOnceSwitchedToDynamic()
    {
        using var host = Scene(s =>
        {
            Ground(s);
            var post = s.CreateObject("Post", new Vector3(0, 0, 0));
            post.Add(new RigidBody { Kind = BodyKind.Static, CenterOfMass = new Vector3(0, 1.5f, 0) });
            var box = post.Add<BoxCollider>();
            box.Size = new Vector3(0.3f, 3f, 0.3f);
            box.Center = new Vector3(0, 1.5f, 0);
        });
        var physics = host.Scene.Physics;
        var post = host.ObjectNamed("Post");
        var rb = post.Get<RigidBody>()!;
        bool HitsPostAt(float x) => physics.CastRay(new Vector3(x, 2, -5), Vector3.UnitZ, 10, out var h) && h.Collider.SceneObject == post;
        host.Frames(5);
        Assert.Equal(1, physics.BodyCount);
        Assert.True(HitsPostAt(0));

        post.Transform.Position = new Vector3(4, 0, 0);
        host.Frames(1);
        Assert.True(HitsPostAt(4));
        Assert.False(HitsPostAt(0));

        rb.Kind = BodyKind.Dynamic;
        rb.Velocity = new Vector3(3, 0, 0);
        rb.AngularVelocity = new Vector3(0, 0, -2);
        host.Frames(90);
        Assert.True(post.Transform.Up.Y < 0.5f, $"the post still stands (up {post.Transform.Up})");

        rb.Kind = BodyKind.Static;
        var lying = post.Transform.Position;
        host.Frames(30);
        Assert.Equal(lying, post.Transform.Position);
        Assert.Equal(1, physics.BodyCount);
        host.Scene.Remove(post);
        host.Frames(1);
        Assert.Equal(0, physics.BodyCount);
    }

    [Fact]
    public void VelocitySetBeforeJoining_IsKept()
    {
        using var host = Scene(s =>
        {
            var rb = DynamicBox(s, "Box", new Vector3(0, 5, 0)).Get<RigidBody>()!;
            rb.AffectedByGravity = false;
            rb.Velocity = new Vector3(0, 0, 3);
        });
        host.Frames(60);
        Assert.InRange(host.ObjectNamed("Box").Transform.Position.Z, 2.95f, 3.05f);
    }

    [Fact]
    public void TeleportAndMovedTransform_MoveTheBody_KeepingItsVelocity()
    {
        using var host = Scene(s =>
        {
            var rb = DynamicBox(s, "Box", new Vector3(0, 5, 0)).Get<RigidBody>()!;
            rb.AffectedByGravity = false;
            rb.Velocity = new Vector3(1, 0, 0);
        });
        var rb = host.Get<RigidBody>("Box");
        host.Frames(1);
        rb.Teleport(new Vector3(100, 5, 0), Quaternion.Identity);
        host.Frames(1);
        Assert.InRange(rb.Transform.Position.X, 100.01f, 100.03f);
        rb.Transform.Position = new Vector3(-50, 5, 0);
        host.Frames(1);
        Assert.InRange(rb.Transform.Position.X, -49.99f, -49.97f);
        Assert.InRange(rb.Velocity.X, 0.99f, 1.01f);
    }

    [Fact]
    public void CentreOfMass_MovesTheBodyNotTheObject()
    {
        using var host = Scene(s =>
        {
            Ground(s);
            var o = DynamicBox(s, "Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4));
            o.Get<RigidBody>()!.CenterOfMass = new Vector3(0, -0.3f, 0.5f);
        });
        var rb = host.Get<RigidBody>("Car");
        host.Frames(60);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(MathF.Abs(rb.Transform.Position.Z), 0f, 0.01f);
        rb.CenterOfMass = new Vector3(0, 0.2f, -1f);
        host.Frames(60);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(MathF.Abs(rb.Transform.Position.Z), 0f, 0.01f);
        Assert.True(host.Scene.Physics.CastRay(new Vector3(0, 5, 1.9f), -Vector3.UnitY, 10, out var hit));
        Assert.Same(rb, hit.Body);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Sleep_FollowsAllowSleep(bool allowSleep, bool sleepsAfterResting)
    {
        using var host = Scene(s =>
        {
            Ground(s);
            DynamicBox(s, "Box", new Vector3(0, 0.6f, 0)).Get<RigidBody>()!.AllowSleep = allowSleep;
        });
        host.Frames(240);
        var rb = host.Get<RigidBody>("Box");
        Assert.Equal(sleepsAfterResting, rb.IsSleeping);
        rb.WakeUp();
        rb.Velocity = new Vector3(0, 3, 0);
        host.Frames(1);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Transform.Position.Y > 0.52f);
    }

    [Fact]
    public void ColliderAddedAfterTheBody_AndChangedLater_ReshapeIt()
    {
        using var host = Scene(s =>
        {
            Ground(s);
            var o = s.CreateObject("Box", new Vector3(0, 3, 0));
            o.Add<RigidBody>();
            o.Add<BoxCollider>();
        });
        host.Frames(120);
        var box = host.ObjectNamed("Box");
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        box.Get<BoxCollider>()!.Size = new Vector3(3, 3, 3);
        host.Frames(120);
        Assert.InRange(box.Transform.Position.Y, 1.45f, 1.55f);
    }

    [Fact]
    public void BodyJoiningLater_TakesOverItsColliders()
    {
        using var host = Scene(s =>
        {
            Ground(s);
            // A lone collider (static) that gets a body at run time...
            s.CreateObject("Crate", new Vector3(0, 3, 0)).Add<BoxCollider>();
            // ...and a disabled body whose child collider waits for it.
            var cart = s.CreateObject("Cart", new Vector3(4, 3, 0));
            cart.Add<RigidBody>().Enabled = false;
            s.CreateObject("Wheel", cart).Add<SphereCollider>();
        });
        var physics = host.Scene.Physics;
        host.Frames(30);
        Assert.Equal(3f, host.ObjectNamed("Crate").Transform.Position.Y);
        Assert.Equal(2, physics.ColliderCount); // ground and crate; the wheel waits
        Assert.False(host.Get<SphereCollider>("Wheel").IsInWorld);

        host.ObjectNamed("Crate").Add<RigidBody>();
        host.Get<RigidBody>("Cart").Enabled = true;
        Assert.Equal(3, physics.ColliderCount);
        Assert.Same(host.Get<RigidBody>("Cart"), host.Get<SphereCollider>("Wheel").AttachedBody);
        host.Frames(120);
        Assert.InRange(host.ObjectNamed("Crate").Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(host.ObjectNamed("Cart").Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void KeptObject_JoinsTheNextScenesWorld_WhenAdopted()
    {
        using var host = TestHost.Create();
        host.RegisterScene(0, "first", s => TestHost.Built(s, first => DynamicBox(first, "Kept", new Vector3(0, 5, 0)).MarkKeepAcrossLoads()));
        host.RegisterScene(1, "second", s => TestHost.Built(s, second => Ground(second)));
        host.LoadSceneNow(0);
        var kept = host.ObjectNamed("Kept");
        host.LoadSceneNow(1);
        foreach (var c in kept.Components) host.Scene.Physics.Adopt(c);
        Assert.Equal(1, host.Scene.Physics.BodyCount);
        host.Frames(180);
        Assert.InRange(kept.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void IgnoredLayers_PassThrough()
    {
        using var host = Scene(s =>
        {
            s.Physics.SetLayersCollide(1, 6, collide: false);
            Ground(s).Get<BoxCollider>()!.Layer = 1;
            DynamicBox(s, "Ghost", new Vector3(0, 2, 0)).Get<BoxCollider>()!.Layer = 6;
            DynamicBox(s, "Solid", new Vector3(3, 2, 0)).Get<BoxCollider>()!.Layer = 7;
        });
        host.Frames(90);
        Assert.True(host.ObjectNamed("Ghost").Transform.Position.Y < -3);
        Assert.InRange(host.ObjectNamed("Solid").Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void DynamicBox_LandsOnAMesh()
    {
        using var host = Scene(s =>
        {
            var mesh = new MeshData();
            mesh.Positions.AddRange([new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)]);
            mesh.Indices.AddRange([0, 2, 1, 0, 3, 2]);
            s.CreateObject("Road").Add<MeshCollider>().Mesh = mesh;
            DynamicBox(s, "Box", new Vector3(2, 3, -3)).Add<ContactLog>();
        });
        host.Frames(120);
        Assert.InRange(host.ObjectNamed("Box").Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(["hit:Road"], host.Get<ContactLog>("Box").Events);
    }
}
