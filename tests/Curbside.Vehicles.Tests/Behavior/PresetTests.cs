using System.Numerics;
using Curbside.Engine;
using Curbside.Vehicles.Tests.Support;

namespace Curbside.Vehicles.Tests.Behavior;

/// <summary>The same manoeuvres driven with every handling preset: each does what its name says.</summary>
public sealed class PresetTests
{
    private static readonly HandlingPreset[] s_all = Enum.GetValues<HandlingPreset>();

    /// <summary>The angle (degrees) between where the car points and where it goes.</summary>
    private static float SlideAngle(VehicleController car)
    {
        var v = car.Body.Velocity;
        return MathF.Abs(MathF.Atan2(Vector3.Dot(v, car.Transform.Right), Vector3.Dot(v, car.Transform.Forward))) * 180f / MathF.PI;
    }

    private static Dictionary<HandlingPreset, float> ForEachPreset(Func<VehicleWorld, VehicleController, float> manoeuvre)
    {
        var result = new Dictionary<HandlingPreset, float>();
        foreach (var preset in s_all)
        {
            using var world = new VehicleWorld();
            world.Settings.Preset = preset;
            world.Ground(3000f);
            var car = world.Car(new Vector3(0, 0.3f, 0));
            world.Seconds(0.3f);
            result[preset] = manoeuvre(world, car);
        }
        return result;
    }

    /// <summary>Accelerates to 60 km/h, then holds that speed in a steady turn and returns the mean slide angle.</summary>
    private static float SteadyTurn(VehicleWorld world, VehicleController car)
    {
        var sum = 0f;
        var n = 0;
        for (var i = 0; i < 60 * 11; i++)
        {
            var speed = car.SpeedKmh;
            car.InputOverride = new DriveInput
            {
                Gas = Math.Clamp((60f - speed) * 0.2f, 0f, 1f),
                Steer = i > 60 * 6 ? 0.4f : 0f,
            };
            world.Frames(1);
            if (i > 60 * 8) { sum += SlideAngle(car); n++; }
        }
        Assert.True(car.Transform.Up.Y > 0.9f);
        return sum / n;
    }

    /// <summary>At 90 km/h: full lock with the handbrake pulled for two thirds of a second; returns the largest slide angle.</summary>
    private static float HandbrakeFlick(VehicleWorld world, VehicleController car)
    {
        car.Body.Velocity = car.Transform.Forward * 25f;
        var most = 0f;
        for (var i = 0; i < 60 * 4; i++)
        {
            car.InputOverride = i < 40 ? new DriveInput { Steer = 1f, Handbrake = true }
                : i < 100 ? new DriveInput { Steer = 1f, Gas = 0.5f } : new DriveInput();
            world.Frames(1);
            if (car.SpeedKmh > 10f) most = MathF.Max(most, SlideAngle(car));
        }
        return most;
    }

    /// <summary>Full braking from 100 km/h; returns the distance to a standstill in metres.</summary>
    private static float BrakingDistance(VehicleWorld world, VehicleController car)
    {
        car.Body.Velocity = car.Transform.Forward * (100f / 3.6f);
        world.Frames(1);
        var start = car.Transform.Position;
        car.InputOverride = new DriveInput { Brake = 1f };
        Assert.True(world.RunUntil(() => car.SpeedKmh < 1f, maxSeconds: 8f));
        return Vector3.Distance(start, car.Transform.Position);
    }

    [Fact]
    public void SteadyTurn_DriftSlidesMost_AndEveryPresetHoldsTheRoad()
    {
        var slide = ForEachPreset(SteadyTurn);

        foreach (var preset in s_all)
        {
            if (preset == HandlingPreset.Drift) continue;
            Assert.True(slide[HandlingPreset.Drift] > 3f * slide[preset], $"drift {slide[HandlingPreset.Drift]:F1}° vs {preset} {slide[preset]:F1}°");
            Assert.True(slide[preset] < 8f, $"{preset} slides {slide[preset]:F1}° in a steady turn");
        }
        // Sideways, but caught: the counter-steer help keeps the drift from becoming a spin.
        Assert.InRange(slide[HandlingPreset.Drift], 10f, 60f);
    }

    [Fact]
    public void HandbrakeFlick_SemiArcadeIsHardestToSpin_SimulatorAndRacingSwingRound()
    {
        var slide = ForEachPreset(HandbrakeFlick);

        foreach (var preset in s_all)
            if (preset != HandlingPreset.SemiArcade)
                Assert.True(slide[HandlingPreset.SemiArcade] < slide[preset], $"semi-arcade {slide[HandlingPreset.SemiArcade]:F1}° vs {preset} {slide[preset]:F1}°");
        Assert.True(slide[HandlingPreset.SemiArcade] < 30f);
        Assert.True(slide[HandlingPreset.Simulator] > 40f && slide[HandlingPreset.Racing] > 40f);
    }

    [Fact]
    public void Braking_WithoutAntiLockTheSimulatorStopsLongest_RacingGripStopsShortest()
    {
        var distance = ForEachPreset(BrakingDistance);

        foreach (var preset in s_all)
        {
            Assert.InRange(distance[preset], 25f, 70f);
            if (preset != HandlingPreset.Simulator) Assert.True(distance[HandlingPreset.Simulator] > distance[preset] + 5f);
            if (preset != HandlingPreset.Racing) Assert.True(distance[HandlingPreset.Racing] <= distance[preset]);
        }
    }
}
