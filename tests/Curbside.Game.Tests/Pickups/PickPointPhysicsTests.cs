using System.Numerics;
using Curbside.Game.Pickups;

namespace Curbside.Game.Tests.Pickups;

/// <summary>The pick-up rule in the real world: the player's car parked in a zone of the level, stepped by the physics.</summary>
public class PickPointPhysicsTests
{
    [Fact]
    public void ACarStandingInTheZone_CompletesAfterFiveSecondsOfSteps_NotSooner()
    {
        using var f = new GameFixture(storedLevel: 1);
        f.Frames(1);
        var car = f.StartAndSpawn();
        var points = new List<PickPoint>();
        f.Host.Scene.FindAllByType(points);
        var point = points[0];
        var zone = point.Transform.Position;
        car.Body.Teleport(new Vector3(zone.X, 0.6f, zone.Z), car.Transform.Rotation);
        car.StopImmediately();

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
        Assert.Equal("1/2", f.Picks.Text);
    }
}
