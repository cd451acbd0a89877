using System.Numerics;
using Curbside.Game.Pickups;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Pickups;

/// <summary>A pick-up after the first one makes no garbage: the stop, the count-down hint, the chime, the counter and the walk's start.</summary>
[Collection(QuietRun.Name)]
public class PickupAllocationTests
{
    [Fact]
    public void ASecondPickup_FromStoppingInTheZoneToThePassengersSettingOff_AllocatesNothing()
    {
        // Level 2 needs four pick-ups and the fixture has three zones: no pick-up here ends the level.
        using var f = new GameFixture(storedLevel: 2);
        f.Frames(1);
        var car = f.StartAndSpawn();
        var points = new List<PickPoint>();
        f.Host.Scene.FindAllByType(points);
        Assert.True(points.Count >= 2);

        var (_, walkers) = PickUp(f, car, points[0]);
        Assert.Equal(2, walkers);
        // The timer's and the counter's texts are made the first time each value shows in a run (a first play
        // shows them all); made here, the second pick-up is measured on its own.
        var numbers = GameContext.Of(f.Host).NumberTexts;
        for (var s = 0; s <= 100; s++) numbers.Of("", s);
        for (var c = 0; c <= 4; c++) numbers.Of(c, "/", 4);
        WaitForBoarding(f, car, points[0]);

        var (bytes, walking) = PickUp(f, car, points[1]);
        Assert.Equal(2, GameContext.Of(f.Host).PickupCount);
        Assert.Equal(2, walking);
        Assert.Equal(0, bytes);
        WaitForBoarding(f, car, points[1]);
    }

    /// <summary>Parks the car in the zone and runs until the zone completes; the bytes those frames allocated and how many passengers set off.</summary>
    private static (long Bytes, int Walking) PickUp(GameFixture f, VehicleController car, PickPoint point)
    {
        var zone = point.Transform.Position;
        car.Body.Teleport(new Vector3(zone.X, 0.6f, zone.Z), car.Transform.Rotation);
        car.StopImmediately();
        f.Frames(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60 * 10 && point.SceneObject.IsAlive; i++) f.Host.RunFrame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(point.SceneObject.IsAlive, "the pick-up did not complete");
        var walking = 0;
        foreach (var p in point.Passengers)
            if (p?.Get<PassengerWalker>() is { Go: 1 }) walking++;
        return (bytes, walking);
    }

    private static void WaitForBoarding(GameFixture f, VehicleController car, PickPoint point)
    {
        for (var i = 0; i < 60 * 20 && (Array.Exists(point.Passengers, p => p is { IsAlive: true }) || !car.CanControl); i++) f.Host.RunFrame();
        Assert.DoesNotContain(point.Passengers, p => p is { IsAlive: true });
        Assert.True(car.CanControl);
    }
}
