using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Pickups;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Pickups;

/// <summary>The pick-up rule in the real world: a real car parked in a real trigger zone, stepped by the physics.</summary>
public class PickPointPhysicsTests
{
    [Fact]
    public void ACarStandingInTheZone_CompletesAfterFiveSecondsOfSteps_NotSooner()
    {
        using var f = new GameFixture(storedLevel: 1, levelContent: (scene, root, n) =>
        {
            if (n != 1) return;
            var ground = scene.CreateObject("ground", new Vector3(0, -0.5f, 0), root);
            ground.Add<BoxCollider>().Size = new Vector3(200, 1, 200);
            var zone = scene.CreateObject("zone", new Vector3(0, 1.5f, 0), root);
            zone.Tag = "p1";
            var box = zone.Add<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(8, 3, 8);
            zone.Add<PickPoint>();
        });
        var scene = f.Host.Scene;
        var template = CarFactory.Build(scene, CarStyle.Taxi);
        var car = scene.Clone(template, new Vector3(0, 0.6f, 0), Quaternion.Identity).Get<VehicleController>()!;
        car.CanControl = true;
        f.Frames(1);
        f.Gm.OnMyClick("taptostart");
        var point = scene.FindByType<PickPoint>()!;

        // Let the car settle on its springs, then count the steps until the zone completes.
        var steps = 0;
        while (point.SceneObject.IsAlive && steps < 2000)
        {
            f.Frames(1);
            steps++;
        }
        Assert.False(point.SceneObject.IsAlive);
        // 300 counted steps at least; fewer would mean the car's body is reported twice per step.
        Assert.InRange(steps, 300, 420);
        Assert.Equal(1, GameContext.Of(f.Host).PickupCount);
    }
}
