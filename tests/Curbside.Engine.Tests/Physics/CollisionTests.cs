using System.Numerics;
using Curbside.Engine.Tests.Support;
using static Curbside.Engine.Tests.Physics.PhysicsFixture;

namespace Curbside.Engine.Tests.Physics;

public class CollisionTests
{
    /// <summary>Two boxes flying at each other along X with no gravity.</summary>
    private static GameHost HeadOn(float speedA, float speedB)
    {
        var host = Scene(s =>
        {
            foreach (var (name, x, v) in new[] { ("A", -3f, speedA), ("B", 3f, -speedB) })
            {
                var o = DynamicBox(s, name, new Vector3(x, 5, 0));
                var rb = o.Get<RigidBody>()!;
                rb.AffectedByGravity = false;
                rb.Velocity = new Vector3(v, 0, 0);
                o.Add<ContactLog>();
            }
        });
        return host;
    }

    [Fact]
    public void HeadOn_ReportsRelativeSpeedBeforeTheSolver_AndAContactPoint()
    {
        using var host = HeadOn(10, 20);
        host.Frames(30);
        var a = host.Get<ContactLog>("A");
        var b = host.Get<ContactLog>("B");
        var hit = Assert.Single(a.Hits);
        Assert.Single(b.Hits);
        Assert.InRange(hit.RelativeSpeed, 29f, 31f);
        Assert.InRange(hit.RelativeVelocity.X, -31f, -29f); // B comes at A from +X
        Assert.Equal(hit.RelativeVelocity, -b.Hits[0].RelativeVelocity);
        // Each side is pushed away from the other: A towards -X, B towards +X; the whole speed is closing.
        Assert.True(Vector3.Distance(hit.Normal, -Vector3.UnitX) < 0.05f, $"A's normal {hit.Normal}");
        Assert.True(Vector3.Distance(b.Hits[0].Normal, Vector3.UnitX) < 0.05f, $"B's normal {b.Hits[0].Normal}");
        Assert.InRange(hit.ClosingSpeed, 28f, 31f);
        Assert.NotEqual(0, hit.PointCount);
        Assert.InRange(hit.Points[0].Y, 4.4f, 5.6f);
        Assert.Same(host.ObjectNamed("B"), hit.Other);
        Assert.Same(host.ObjectNamed("A"), b.Hits[0].Other);
    }

    [Fact]
    public void ABodySpinningOnTheSpot_MeetsAWallWithNoRelativeSpeed()
    {
        // A long bar turning fast about its middle sweeps its end into a wall: its surface moves at about
        // 10 m/s there, the bar itself does not move at all.
        using var host = Scene(s =>
        {
            var wall = s.CreateObject("Wall", new Vector3(0, 5, 2.15f));
            wall.Add<BoxCollider>().Size = new Vector3(6, 2, 0.5f);
            var bar = DynamicBox(s, "Bar", new Vector3(0, 5, 0), new Vector3(4f, 0.3f, 0.3f));
            var rb = bar.Get<RigidBody>()!;
            rb.AffectedByGravity = false;
            rb.AngularVelocity = new Vector3(0, 5, 0);
            bar.Add<ContactLog>();
        });
        var log = host.Get<ContactLog>("Bar");
        for (var i = 0; i < 60 && log.Hits.Count == 0; i++) host.RunFrame();

        Assert.NotEmpty(log.Hits);
        Assert.True(log.Hits[0].RelativeSpeed < 0.5f, $"relative speed {log.Hits[0].RelativeSpeed}");
    }

    [Fact]
    public void RestingBody_ReportsOneBeginOnly()
    {
        using var host = Scene(s =>
        {
            Ground(s);
            DynamicBox(s, "Box", new Vector3(0, 2, 0)).Add<ContactLog>();
        });
        host.Frames(300);
        var log = host.Get<ContactLog>("Box");
        Assert.Equal(["hit:Ground"], log.Events);
    }

    [Fact]
    public void ABoxSlidingAlongAWall_IsOneCollision_ABoxComingBackLaterIsTwo()
    {
        using var host = Scene(s =>
        {
            Ground(s);
            var wall = s.CreateObject("Wall", new Vector3(2.5f, 1, 0));
            wall.Add<BoxCollider>().Size = new Vector3(1, 2, 60);
            DynamicBox(s, "Box", new Vector3(1.5f, 0.5f, -20)).Add<ContactLog>();
        });
        var body = host.Get<RigidBody>("Box");
        // Pushed into the wall while it slides along it: contacts come and go, the collision is one.
        for (var i = 0; i < 150; i++)
        {
            body.Velocity = new Vector3(1.5f, body.Velocity.Y, 8f);
            host.RunFrame();
        }
        var log = host.Get<ContactLog>("Box");
        Assert.Equal(1, log.Events.Count(e => e == "hit:Wall"));
        // Away from the wall for half a second, then back: a new collision.
        for (var i = 0; i < 30; i++)
        {
            body.Velocity = new Vector3(-3f, body.Velocity.Y, 0);
            host.RunFrame();
        }
        for (var i = 0; i < 60; i++)
        {
            body.Velocity = new Vector3(3f, body.Velocity.Y, 0);
            host.RunFrame();
        }
        Assert.Equal(2, log.Events.Count(e => e == "hit:Wall"));
    }

    [Fact]
    public void ABoxSlidingAlongAWallOfManyBoxes_GlidesPastTheJoints()
    {
        using var host = Scene(s =>
        {
            // A wall of six 4 m boxes face to face, as a street of buildings is made; nothing rubs.
            for (var i = 0; i < 6; i++)
            {
                var wall = s.CreateObject("Wall", new Vector3(2.5f, 1, -10 + 4 * i)).Add<BoxCollider>();
                wall.Size = new Vector3(1, 2, 4);
                wall.Friction = 0;
            }
            var box = DynamicBox(s, "Box", new Vector3(1.5f, 1f, -11));
            box.Get<BoxCollider>()!.Friction = 0;
            box.Get<RigidBody>()!.AffectedByGravity = false;
        });
        var body = host.Get<RigidBody>("Box");
        var slowest = float.MaxValue;
        for (var i = 0; i < 250; i++)
        {
            // Pressed into the wall while it slides along it.
            body.Velocity = new Vector3(1.5f, 0, body.Velocity.Z < 1f && i == 0 ? 6f : body.Velocity.Z);
            host.RunFrame();
            var z = body.Transform.Position.Z;
            if (z > -9 && z < 12) slowest = MathF.Min(slowest, body.Velocity.Z);
        }

        Assert.True(body.Transform.Position.Z > 12, $"stopped at z = {body.Transform.Position.Z}");
        Assert.True(slowest > 5.5f, $"slowed to {slowest} m/s at a joint");
    }

    [Fact]
    public void Raycast_HitsGround_AndSkipsTheIgnoredBody()
    {
        using var host = Scene(s =>
        {
            Ground(s);
            var car = DynamicBox(s, "Car", new Vector3(0, 1, 0));
            car.Get<RigidBody>()!.AffectedByGravity = false;
        });
        host.Frames(1);
        var physics = host.Scene.Physics;
        var car = host.Get<RigidBody>("Car");

        Assert.True(physics.CastRay(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var first));
        Assert.Equal("Car", first.Collider.SceneObject.Name);
        Assert.Same(car, first.Body);
        Assert.InRange(first.Distance, 3.45f, 3.55f);

        Assert.True(physics.CastRay(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var hit, ignore: car));
        Assert.Equal("Ground", hit.Collider.SceneObject.Name);
        Assert.InRange(hit.Distance, 4.95f, 5.05f);
        Assert.True(Vector3.Distance(hit.Normal, Vector3.UnitY) < 1e-3f);
        Assert.True(Vector3.Distance(hit.Point, Vector3.Zero) < 1e-2f);
        Assert.Null(hit.Body);

        Assert.False(physics.CastRay(new Vector3(0, 5, 0), -Vector3.UnitY, 4.9f, out _, ignore: car));
    }
}
