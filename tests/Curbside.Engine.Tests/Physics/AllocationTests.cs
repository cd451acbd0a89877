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

public class AllocationTests
{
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
