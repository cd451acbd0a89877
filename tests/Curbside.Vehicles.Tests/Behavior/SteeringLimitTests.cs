using System.Numerics;
using Curbside.Engine;
using Curbside.Vehicles.Tests.Support;

namespace Curbside.Vehicles.Tests.Behavior;

/// <summary>
/// Steering that suits its input: keys ramp in and are held to the front tyres' grip at speed, so that
/// holding a key never turns wider than half lock does; the stick keeps its whole range and one dead zone.
/// </summary>
public sealed class SteeringLimitTests
{
    /// <summary>
    /// Circles at <paramref name="kmh"/> (the pad's trigger holding the speed) steering right with the key,
    /// or with the stick at <paramref name="stick"/>; the circle's diameter in metres once settled, from the
    /// speed over the turn rate.
    /// </summary>
    private static float Circle(HandlingPreset preset, float kmh, float? stick)
    {
        using var world = new VehicleWorld();
        world.Ground(size: 2000f);
        world.Settings.Preset = preset;
        var car = world.Car(new Vector3(0, 0.3f, 0));
        world.Seconds(0.5f);
        var target = kmh / 3.6f;
        double sum = 0;
        var n = 0;
        world.Input.GamepadConnected = true;
        for (var frame = 0; frame < 60 * 15; frame++)
        {
            var steering = frame > 60 * 5;
            world.Input.RightTrigger = Math.Clamp(0.3f + (target - car.ForwardSpeed) * 0.5f, 0f, 1f);
            if (stick is null) world.Hold(Key.Right, steering);
            else world.Input.LeftStick = new Vector2(steering ? stick.Value : 0, 0);
            world.Frames(1);
            if (frame < 60 * 11) continue;
            var yaw = MathF.Abs(car.Body.AngularVelocity.Y);
            if (yaw > 1e-3f) { sum += car.Body.Velocity.Length() / yaw; n++; }
        }
        return (float)(2 * sum / n);
    }

    [Theory]
    [InlineData(HandlingPreset.Simulator)]
    [InlineData(HandlingPreset.Racing)]
    [InlineData(HandlingPreset.SemiArcade)]
    [InlineData(HandlingPreset.Drift)]
    [InlineData(HandlingPreset.Offroad)]
    public void HeldKey_At40Kmh_TurnsNoWiderThanHalfLock(HandlingPreset preset)
    {
        var keys = Circle(preset, 40, null);
        var half = Circle(preset, 40, 0.5f);

        Assert.True(keys <= half, $"{preset}: the key turns a {keys:0.0} m circle, half lock {half:0.0} m");
    }

    [Fact]
    public void HeldKey_OnTheSimulator_TurnsFarTighterThanFullLock()
    {
        // Full lock at 40 km/h is far past the tyres' grip: the car ploughs on wide. The key must not.
        var keys = Circle(HandlingPreset.Simulator, 40, null);
        var full = Circle(HandlingPreset.Simulator, 40, 1f);

        Assert.True(keys < full * 0.8f, $"key {keys:0.0} m, full lock {full:0.0} m");
    }

    [Fact]
    public void HeldKey_RampsTheSteeringIn_AndLetsGoFaster()
    {
        using var world = new VehicleWorld();
        world.Ground();
        var car = world.Car(new Vector3(0, 0.3f, 0));
        world.Seconds(0.5f);

        world.Hold(Key.Right);
        world.Frames(1);
        var first = car.DriverInput.Steer;
        world.Seconds(0.15f);
        var soon = car.DriverInput.Steer;
        world.Seconds(0.5f);
        var held = car.DriverInput.Steer;
        world.Hold(Key.Right, false);
        world.Seconds(0.1f);
        var letGo = car.DriverInput.Steer;

        Assert.InRange(first, 0.01f, 0.1f);
        Assert.InRange(soon, 0.4f, 0.6f);
        Assert.Equal(1f, held);   // at a standstill nothing limits it
        Assert.InRange(letGo, 0f, 0.45f);
    }

    [Theory]
    // stick x → the car's steering: the whole range, no second dead zone
    [InlineData(0.05f, 0.05f)]
    [InlineData(-0.2f, -0.2f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(1f, 1f)]
    public void Stick_KeepsItsWholeRange(float stick, float expected)
    {
        using var world = new VehicleWorld();
        world.Ground();
        var car = world.Car(new Vector3(0, 0.3f, 0));
        world.Seconds(0.5f);
        world.Input.GamepadConnected = true;

        world.Input.LeftStick = new Vector2(stick, 0);
        world.Frames(1);

        Assert.Equal(expected, car.DriverInput.Steer, 4);
    }
}
