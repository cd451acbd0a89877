using System.Numerics;
using Curbside.Engine;
using Curbside.Vehicles.Tests.Support;

namespace Curbside.Vehicles.Tests.Behavior;

/// <summary>
/// Steering that suits its input: keys ramp in and are held to the tyres' grip at speed, so that holding a
/// key never turns wider than a well-judged half lock; the stick keeps its whole range.
/// </summary>
public sealed class SteeringLimitTests
{
    /// <summary>
    /// Circles at <paramref name="kmh"/> (the pad's trigger holding the speed) steering right with the key,
    /// or with the stick at <paramref name="stick"/>; returns the circle's diameter in metres once settled.
    /// </summary>
    private static float Circle(HandlingPreset preset, float kmh, float? stick)
    {
        using var _world = new VehicleWorld();
        _world.Ground(size: 2000f);
        _world.Settings.Preset = preset;
        var car = _world.Car(new Vector3(0, 0.3f, 0));
        _world.Seconds(0.5f);
        var target = kmh / 3.6f;
        double sum = 0;
        var n = 0;
        _world.Input.GamepadConnected = true;
        for (var frame = 0; frame < 60 * 15; frame++)
        {
            var steering = frame > 60 * 5;
            _world.Input.RightTrigger = Math.Clamp(0.3f + (target - car.ForwardSpeed) * 0.5f, 0f, 1f);
            if (stick is null) _world.Hold(Key.Right, steering);
            else _world.Input.LeftStick = new Vector2(steering ? stick.Value : 0, 0);
            _world.Frames(1);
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
    public void Probe(HandlingPreset preset)
    {
        var keys = Circle(preset, 40, null);
        var half = Circle(preset, 40, 0.5f);
        var full = Circle(preset, 40, 1f);
        Assert.Fail($"{preset}: keys {keys:0.0} half {half:0.0} full {full:0.0}");
    }
}
