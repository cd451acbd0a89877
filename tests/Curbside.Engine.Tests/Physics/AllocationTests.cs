using System.Numerics;
using Curbside.Engine.Tests.Support;
using static Curbside.Engine.Tests.Physics.PhysicsFixture;

namespace Curbside.Engine.Tests.Physics;

/// <summary>Counts stays without allocating, so that the allocation check measures the physics alone.</summary>
public sealed class StayCounter : Component, IOverlapStay
{
    public int Stays { get; private set; }

    public void OnOverlapStay(Collider other) => Stays++;
}

/// <summary>Counts contact begins and keeps the last one, without allocating.</summary>
public sealed class ContactCounter : Component, IContactBegin
{
    public int Begins { get; private set; }
    public Contact Last { get; private set; }

    public void OnContactBegin(Contact contact)
    {
        Begins++;
        Last = contact;
    }
}

[Collection(QuietRun.Name)]
public class AllocationTests
{
    [Fact]
    public void ASecondCollisionOnALiveReceiver_AllocatesNothing()
    {
        using var host = Scene(s =>
        {
            var wall = s.CreateObject("Wall", new Vector3(6, 5, 0));
            wall.Add<BoxCollider>().Size = new Vector3(1, 6, 6);
            wall.Add<ContactCounter>();
            var box = DynamicBox(s, "Box", new Vector3(0, 5, 0));
            box.Get<RigidBody>()!.AffectedByGravity = false;
            box.Add<ContactCounter>();
        });
        var physics = host.Scene.Physics;
        var box = host.Get<RigidBody>("Box");
        var counter = host.Get<ContactCounter>("Box");
        void Throw(int expectedBegins)
        {
            box.Teleport(new Vector3(0, 5, 0), Quaternion.Identity);
            box.AngularVelocity = Vector3.Zero;
            box.Velocity = new Vector3(10, 0, 0);
            for (var i = 0; i < 60 && counter.Begins < expectedBegins; i++) physics.Step(Clock.FixedStep);
            box.Velocity = new Vector3(-10, 0, 0);
            for (var i = 0; i < 30; i++) physics.Step(Clock.FixedStep);
        }
        Throw(1);
        Assert.Equal(1, counter.Begins);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Throw(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(2, counter.Begins);
        Assert.Equal(2, host.Get<ContactCounter>("Wall").Begins);
        Assert.Equal(0, allocated);
        // What the receiver kept is its own copy, whole after the call.
        Assert.Same(host.ObjectNamed("Wall"), counter.Last.Other);
        Assert.InRange(counter.Last.ClosingSpeed, 9f, 11f);
        Assert.InRange(counter.Last.Points[0].X, 5f, 6f);
    }

    [Fact]
    public void SteadySteps_AndCasts_AllocateNothing()
    {
        using var host = Scene(s =>
        {
            Ground(s);
            for (var i = 0; i < 50; i++)
            {
                var b = s.CreateObject("Block", new Vector3(i % 10 * 6 - 30, 2, i / 10 * 6 - 30));
                b.Add<BoxCollider>().Size = new Vector3(4, 4, 4);
            }
            for (var i = 0; i < 5; i++)
                Zone(s, "Zone", new Vector3(i * 3 - 6, 1, 10), new Vector3(2, 2, 2)).Add<StayCounter>();
            var car = DynamicBox(s, "Car", new Vector3(0, 0.5f, 10), new Vector3(2, 1, 4));
            car.Get<RigidBody>()!.AllowSleep = false;
        });
        var physics = host.Scene.Physics;
        var car = host.Get<RigidBody>("Car");
        host.Frames(120);
        void Step()
        {
            physics.Step(Clock.FixedStep);
            for (var w = 0; w < 4; w++)
                physics.CastRay(car.Transform.ToWorld(new Vector3(w % 2 * 2 - 1, 0, w / 2 * 4 - 2)), -Vector3.UnitY, 2, out _, ~0, car);
            physics.CastSphere(car.Transform.Position + Vector3.UnitY * 3, 0.3f, -Vector3.UnitY, 5, out _, ~0, car);
        }
        for (var i = 0; i < 20; i++) Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(host.Scene.FindAllByTypeCount<StayCounter>(c => c.Stays > 200) >= 1);
    }
}

internal static class SceneCounting
{
    public static int FindAllByTypeCount<T>(this Scene scene, Func<T, bool> predicate) where T : class
    {
        var all = new List<T>();
        scene.FindAllByType(all);
        return all.Count(predicate);
    }
}
