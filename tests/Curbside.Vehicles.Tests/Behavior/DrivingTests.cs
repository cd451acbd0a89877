/*
 * Drives the car over static ground with simulated keys and checks the outcome by position, speed,
 * grounded wheels, sounds and reported damage. The constructor lays the ground before a test
 * places its car, and tests that press keys first let the car settle so that the drop does not mix
 * with the driving. They step a fixed time where the duration is part of the test, and wait for a
 * condition with a time limit where only the event matters. At heading zero the car faces +Z and
 * its right is -X, which explains the signs in the assertions.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Vehicles.Tests.Support;

namespace Curbside.Vehicles.Tests.Behavior;

/// <summary>The car on real physics: resting, driving, steering, reversing, jumping, crashing.</summary>
public sealed class DrivingTests : IDisposable
{
    private readonly VehicleWorld _world = new();

    public DrivingTests() => _world.Ground();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Degrees from +Z, positive towards +X, between -180 and 180. A car facing -X has f = (-1, 0,
    /// 0) and so reads -90.
    /// </summary>
    private static float Heading(VehicleController car)
    {
        var f = car.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void ReleasedCar_SettlesOnItsWheels_AndItsRoundedSpeedReachesZero()
    {
        var car = _world.Car(new Vector3(0, 1.5f, 0));

        // The clock condition keeps the wait from ending in the first moments, when a car that has
        // just been released has hardly any speed either.
        var atRest = _world.RunUntil(() => MathF.Round(car.SpeedKmh) == 0 && car.GroundedWheels == 4 && _world.Host.Clock.Time > 0.5, maxSeconds: 4f);

        Assert.True(atRest, $"speed {car.SpeedKmh} km/h, {car.GroundedWheels} wheels down");
        _world.Seconds(1f);
        Assert.Equal(0f, MathF.Round(car.SpeedKmh));
        Assert.True(car.Transform.Up.Y > 0.99f);
        Assert.InRange(car.Transform.Position.Y, -0.2f, 0.3f);
        // The reference point borrows the car's own height, so only sideways or lengthwise drift
        // counts.
        Assert.True(Vector3.Distance(new Vector3(0, car.Transform.Position.Y, 0), car.Transform.Position) < 0.05f, "it crept away");
    }

    [Fact]
    public void Gas_AcceleratesForwards_ThroughTheGears()
    {
        var car = _world.Car(new Vector3(0, 0.3f, 0));
        _world.Seconds(0.5f);
        _world.Hold(Key.Up);

        _world.Seconds(8f);

        Assert.True(car.SpeedKmh > 100f, $"only {car.SpeedKmh} km/h");
        Assert.True(car.ForwardSpeed > 0);
        Assert.True(car.Gear >= 3, $"still in gear {car.Gear}");
        Assert.True(MathF.Abs(car.Transform.Position.X) < 1f, "it wandered sideways");
        Assert.True(car.Transform.Position.Z > 100f);
    }

    [Theory]
    [InlineData(Key.Right, -1)]
    [InlineData(Key.D, -1)]
    [InlineData(Key.Left, 1)]
    public void Steering_TurnsTheCarTheWayAsked(Key key, int headingSign)
    {
        var car = _world.Car(new Vector3(0, 0.3f, 0));
        _world.Seconds(0.5f);
        _world.Hold(Key.Up);
        // The car must be rolling before the wheels can turn it, and the gas stays held through
        // the turn.
        _world.Seconds(1.5f);
        _world.Hold(key);

        _world.Seconds(1.5f);

        // Turning right heads towards -X (the engine's right), which is a negative heading here.
        var heading = Heading(car);
        // The heading wraps at 180°, so a much longer turn would flip the sign; the short drive
        // keeps the reading clear.
        Assert.True(MathF.Sign(heading) == headingSign && MathF.Abs(heading) > 30f, $"heading {heading}°");
        Assert.True(car.Transform.Up.Y > 0.9f);
    }

    [Fact]
    public void Brake_AtAStandstill_Reverses_AndGasThenBrakesTheReversingCar()
    {
        var car = _world.Car(new Vector3(0, 0.3f, 0));
        _world.Seconds(0.5f);
        _world.Hold(Key.Down);
        _world.Seconds(2f);

        Assert.Equal(-1, car.Gear);
        Assert.True(car.ForwardSpeed < -2f, $"forward speed {car.ForwardSpeed}");

        // Down has to be released first, or both pedals would be held and the change to gas would
        // not be tested.
        _world.Hold(Key.Down, false);
        _world.Hold(Key.Up);
        // The car is still rolling backwards faster than 2 m/s here, so passing +0.5 proves that
        // gas first stopped it and then drove it off.
        Assert.True(_world.RunUntil(() => car.ForwardSpeed > 0.5f, maxSeconds: 4f));
        Assert.Equal(1, car.Gear);
    }

    [Fact]
    public void WheelsSoundsAndSmoke_FollowTheDriving()
    {
        var car = _world.Car(new Vector3(0, 0.3f, 0));
        _world.Seconds(1f);
        var idlePitch = car.EngineSound!.Pitch;
        // The spin is read from the wheel's child, while the wheel object's own rotation carries
        // the steering. That is why a rear wheel object can be expected to stay at exactly
        // identity further down.
        var tyre = car.WheelRL!.Children[0].Transform;
        var restingSpin = tyre.LocalRotation;
        _world.Hold(Key.Up);
        _world.Seconds(2.5f);

        Assert.True(car.EngineSound.IsPlaying);
        Assert.True(car.EngineSound.Pitch > idlePitch + 0.3f, $"pitch {car.EngineSound.Pitch} at {car.EngineRpm} rpm, idle {idlePitch}");
        Assert.NotEqual(restingSpin, tyre.LocalRotation);
        Assert.False(car.SkidSound!.IsPlaying);

        _world.Hold(Key.Up, false);
        _world.Hold(Key.Right);
        // Full steering with the handbrake at speed makes the tyres slide, which the skid sound
        // and the smoke depend on.
        _world.Hold(Key.Space);
        _world.Frames(20);

        // Front wheels turned right (a negative turn about +Y), rear wheels straight, tyres screaming.
        Assert.True(car.WheelFL!.Transform.LocalRotation.Y < -0.05f);
        Assert.Equal(Quaternion.Identity, car.WheelRR!.Transform.LocalRotation);
        Assert.True(car.SkidSound.IsPlaying);
        Assert.True(car.Smoke!.Count > 0);
    }

    [Fact]
    public void CanControlOff_InputChangesNothing_AndTheCarBrakesToAStandstill()
    {
        // Builds a world of its own for each run, so both runs start from the same state and
        // differ only in the pressed keys and pad.
        Vector3 Drive(bool pressKeys)
        {
            using var world = new VehicleWorld();
            world.Ground();
            var car = world.Car(new Vector3(0, 0.3f, 0), control: false);
            world.Seconds(0.5f);
            // The speed is set on the body because this car takes no gas.
            car.Body.Velocity = car.Transform.Forward * 12f;
            if (pressKeys)
            {
                world.Hold(Key.Up);
                world.Hold(Key.Left);
                world.Hold(Key.Space);
                world.Input.GamepadConnected = true;
                world.Input.RightTrigger = 1f;
                world.Input.LeftStick = new Vector2(1, 0);
            }
            world.Seconds(4f);
            Assert.Equal(0f, MathF.Round(car.SpeedKmh));
            return car.Transform.Position;
        }

        var still = Drive(pressKeys: false);
        var pressed = Drive(pressKeys: true);

        // Exact equality is meant: even a slight influence of the input would shift the resting
        // place.
        Assert.Equal(still, pressed);
        // Stopping from 12 m/s in 3 to 15 m means a mean braking of 24 to 4.8 m/s² (v² / 2d), so
        // the car neither froze at once nor just coasted.
        Assert.InRange(still.Z, 3f, 15f);
    }

    [Fact]
    public void Ramp_CarDrivesUp_FliesOff_AndLandsOnItsWheels()
    {
        // A 14° ramp, 8 m long, rising to about 1.9 m, on a straight road.
        var angle = 14f * MathF.PI / 180f;
        // The negative turn about X lifts the far end. The middle of the top face lies about 0.94
        // m up and the ends 4 × sin 14° = 0.97 m above and below it, so the foot dips just under y
        // = 0 and leaves no step to hit.
        var ramp = _world.StaticBox("Ramp", new Vector3(0, 0.95f - 0.25f, 30), new Vector3(4, 0.5f, 8f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle), tag: "jumpPlatform");
        var car = _world.Car(new Vector3(0, 0.3f, 0));
        _world.Seconds(0.5f);
        _world.Hold(Key.Up);

        // The lip is at about z = 30 + 4 × cos 14° = 33.9, so a hop while still on the ramp does
        // not count as flight.
        var airborne = _world.RunUntil(() => car.GroundedWheels == 0 && car.Transform.Position.Z > 34f, maxSeconds: 8f);
        Assert.True(airborne, $"never left the ramp (z {car.Transform.Position.Z}, speed {car.SpeedKmh})");
        var peak = 0f;
        var landed = _world.RunUntil(() =>
        {
            // The condition is checked as the world runs, so it also serves to record the highest
            // point of the flight.
            peak = MathF.Max(peak, car.Transform.Position.Y);
            return car.GroundedWheels == 4 && car.Transform.Position.Z > 40f && car.Transform.Position.Y < 0.5f;
        }, maxSeconds: 5f);

        Assert.True(landed, $"did not land on four wheels (z {car.Transform.Position.Z}, y {car.Transform.Position.Y})");
        Assert.True(peak > 1.5f, $"peak only {peak} m");
        _world.Seconds(1f);
        Assert.True(car.Transform.Up.Y > 0.95f, $"up {car.Transform.Up}");
        Assert.True(car.GroundedWheels == 4 && car.ForwardSpeed > 5f);
        // Neither the foot of the ramp nor the landing put the body's colliders on anything.
        Assert.Equal(0, car.CrashSound!.PlayCount);
        Assert.True(ramp.IsAlive);
    }

    [Fact]
    public void CarOnItsRoof_IsSetBackOnItsWheels()
    {
        var car = _world.Car(new Vector3(0, 2f, 0));
        // The right-hand factor acts first: half a radian about Y, then half a turn about Z, which
        // leaves the car's up pointing straight down.
        car.Body.Teleport(new Vector3(0, 2f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        _world.Seconds(1.5f);
        // Righting must not come at once; after 1.5 s the car has to be lying there still.
        Assert.True(car.Transform.Up.Y < -0.9f, "the car should still lie on its roof");

        Assert.True(_world.RunUntil(() => car.GroundedWheels == 4 && car.Transform.Up.Y > 0.99f, maxSeconds: 4f));
        Assert.True(MathF.Abs(car.Transform.Position.X) < 1f && MathF.Abs(car.Transform.Position.Z) < 1f);
    }

    [Fact]
    public void SteeringIntoAWall_AndScrapingAlongIt_IsOneCollision()
    {
        var hits = new List<float>();
        _world.Hooks.ReportDamage = (_, speed) => hits.Add(speed);
        // A wall along the road, 5.5 m to the car's right.
        _world.StaticBox("Wall", new Vector3(-6, 5, 100), new Vector3(1, 10, 300));
        var car = _world.Car(new Vector3(0, 0.3f, 0));
        _world.Seconds(0.3f);
        _world.Hold(Key.Up);
        _world.Seconds(3f);
        _world.Hold(Key.Right);

        _world.Seconds(3f);

        // The gas and the steering stay held against the wall, so small bounces and renewed
        // touches must not add hits.
        Assert.Single(hits);
        Assert.InRange(hits[0], 8f, 25f);
        Assert.True(car.Transform.Position.X < -3.5f, "the car should be against the wall");
    }

    [Fact]
    public void HeadOnIntoAWall_ReportsOneHitOfAboutTheImpactSpeed()
    {
        var hits = new List<float>();
        _world.Hooks.ReportDamage = (_, speed) => hits.Add(speed);
        _world.StaticBox("Wall", new Vector3(0, 2, 40), new Vector3(20, 4, 1));
        var car = _world.Car(new Vector3(0, 0.3f, 0));
        _world.Seconds(0.5f);
        _world.Hold(Key.Up);
        var impact = 0f;
        _world.RunUntil(() =>
        {
            // Stops updating at the first hit, which leaves the last speed seen before it. Read
            // afterwards, the speed would already have been lost to the wall.
            if (hits.Count == 0) impact = car.ForwardSpeed;
            return hits.Count > 0;
        }, maxSeconds: 10f);
        // Keep pushing against the wall: staying in contact adds nothing.
        _world.Seconds(2f);

        Assert.Single(hits);
        Assert.InRange(hits[0], impact * 0.8f, impact * 1.2f);
        Assert.True(car.Deformer!.DentCount == 1 && car.Deformer.DeepestDent > 0);
        Assert.Equal(1, car.CrashSound!.PlayCount);
    }
}
