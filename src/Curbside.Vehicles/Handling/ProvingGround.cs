using System.Numerics;
using Curbside.Engine;

namespace Curbside.Vehicles;

/// <summary>
/// A headless test track: a flat square kilometres wide and one car of the given preset, driven through
/// the standard manoeuvres by a scripted driver. Steering is fed as a keyboard gives it, ramped towards
/// full lock and back over time, so that what is measured is what a player on the keys gets.
/// </summary>
public sealed class ProvingGround : IDisposable
{
    /// <summary>Keyboard steering grows by this much of full lock per second, and returns twice as fast.</summary>
    public const float KeySteerRate = 3f;

    private readonly GameHost _host;
    private readonly VehicleController _car;
    private float _steer;

    public ProvingGround(HandlingPreset preset, float frameRate = 60f)
    {
        FrameTime = 1f / frameRate;
        _host = new GameHost(new GameHostOptions { LogToStandardError = false });
        var (settings, _) = VehiclePackage.Install(_host);
        settings.Preset = preset;
        var scene = _host.Scene;
        var ground = scene.CreateObject("Ground", new Vector3(0, -0.5f, 0));
        ground.Add<BoxCollider>().Size = new Vector3(8000f, 1f, 8000f);
        _car = scene.Clone(CarFactory.Template(CarStyle.Taxi), new Vector3(0, 0.3f, -3000f), Quaternion.Identity).Get<VehicleController>()!;
        _car.CanControl = true;
        Run(0.5f, new DriveInput());
    }

    public VehicleController Car => _car;
    public float FrameTime { get; }
    public double Time => _host.Clock.Time;

    public void Dispose() => _host.Dispose();

    /// <summary>Runs for <paramref name="seconds"/> with the pedals of <paramref name="pedals"/>, steering ramped towards its <c>Steer</c>.</summary>
    public void Run(float seconds, DriveInput pedals)
    {
        var frames = (int)MathF.Round(seconds / FrameTime);
        for (var i = 0; i < frames; i++) Frame(pedals);
    }

    /// <summary>One frame with these pedals; the steering moves towards <c>pedals.Steer</c> as a held key does.</summary>
    public void Frame(DriveInput pedals)
    {
        _steer = RampSteer(_steer, pedals.Steer, FrameTime);
        pedals.Steer = _steer;
        _car.InputOverride = pedals;
        _host.RunFrame(FrameTime);
    }

    /// <summary>Steering moved towards <paramref name="target"/>: out at <see cref="KeySteerRate"/>, back at twice that.</summary>
    public static float RampSteer(float current, float target, float dt)
    {
        var outwards = target != 0 && MathF.Sign(target) == MathF.Sign(current == 0 ? target : current) && MathF.Abs(target) >= MathF.Abs(current);
        var step = (outwards ? KeySteerRate : 2f * KeySteerRate) * dt;
        return MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
    }

    /// <summary>Puts the car at rest, pointing along +Z, at the start of a fresh stretch of track.</summary>
    public void Reset(float speedKmh = 0f)
    {
        _steer = 0;
        _car.Body.Teleport(new Vector3(0, 0.3f, -3000f), Quaternion.Identity);
        _car.StopImmediately();
        Run(0.4f, new DriveInput());
        if (speedKmh > 0) _car.Body.Velocity = _car.Transform.Forward * (speedKmh / 3.6f);
    }

    /// <summary>Seconds of full throttle from rest until the car reaches <paramref name="kmh"/> (∞ if it never does in 30 s).</summary>
    public float TimeTo(float kmh)
    {
        Reset();
        var start = Time;
        for (var i = 0; i < 30f / FrameTime; i++)
        {
            Frame(new DriveInput { Gas = 1f });
            if (_car.SpeedKmh >= kmh) return (float)(Time - start);
        }
        return float.PositiveInfinity;
    }

    /// <summary>The fastest speed (km/h) in 40 s of full throttle.</summary>
    public float TopSpeed()
    {
        Reset();
        var top = 0f;
        for (var i = 0; i < 40f / FrameTime; i++)
        {
            Frame(new DriveInput { Gas = 1f });
            top = MathF.Max(top, _car.SpeedKmh);
        }
        return top;
    }

    /// <summary>Metres from <paramref name="fromKmh"/> to a standstill with <paramref name="pedals"/> held (full brake, or nothing to coast).</summary>
    public float StoppingDistance(float fromKmh, DriveInput pedals)
    {
        Reset(fromKmh);
        var start = _car.Transform.Position;
        for (var i = 0; i < 120f / FrameTime && _car.SpeedKmh >= 1f; i++) Frame(pedals);
        return Vector3.Distance(start, _car.Transform.Position);
    }

    /// <summary>The fastest backwards speed (km/h) with the brake held from rest for 12 s.</summary>
    public float ReverseTopSpeed()
    {
        Reset();
        var top = 0f;
        for (var i = 0; i < 12f / FrameTime; i++)
        {
            Frame(new DriveInput { Brake = 1f });
            if (_car.ForwardSpeed < 0) top = MathF.Max(top, _car.SpeedKmh);
        }
        return top;
    }

    /// <summary>Radius (m) of the circle the car drives at <paramref name="kmh"/> on full lock, its speed held by the throttle.</summary>
    public float CircleRadius(float kmh)
    {
        Reset(kmh);
        var target = kmh / 3.6f;
        float yaw = 0, speed = 0;
        var n = 0;
        for (var i = 0; i < 8f / FrameTime; i++)
        {
            var v = _car.ForwardSpeed;
            Frame(new DriveInput { Gas = Math.Clamp((target - v) * 0.5f + 0.2f, 0f, 1f), Brake = v > target + 1f ? 0.3f : 0f, Steer = 1f });
            if (i < 5f / FrameTime) continue;
            yaw += MathF.Abs(_car.Body.AngularVelocity.Y);
            speed += _car.Body.Velocity.Length();
            n++;
        }
        return yaw > 0 ? speed / yaw : float.PositiveInfinity;
    }

    /// <summary>What a manoeuvre did: the largest slide angle (degrees), whether the car came back under control, and how long that took.</summary>
    public readonly record struct Manoeuvre(float MostSlideDegrees, bool Recovered, float SecondsToRecover, float TurnedDegrees);

    /// <summary>
    /// At <paramref name="kmh"/>: full lock on the keys and the handbrake for <paramref name="hold"/> seconds, then
    /// both let go with a touch of throttle. Recovered when the car is gripping again (driving on with a small
    /// slide and a calm yaw, or standing) within four seconds, on its wheels and without having spun round.
    /// </summary>
    public Manoeuvre HandbrakeTurn(float kmh = 70f, float hold = 0.6f)
    {
        Reset(kmh);
        var steps = (int)(hold / FrameTime);
        var most = 0f;
        var turned = 0f;
        for (var i = 0; i < steps; i++)
        {
            Frame(new DriveInput { Steer = 1f, Handbrake = true });
            most = MathF.Max(most, SlideDegrees());
            turned += _car.Body.AngularVelocity.Y * FrameTime;
        }
        return Settle(new DriveInput { Gas = 0.3f }, most, turned, 4f);
    }

    /// <summary>
    /// At <paramref name="kmh"/>, the throttle holding the speed: full lock left and right on the keys in turn,
    /// <paramref name="swings"/> times <paramref name="swingSeconds"/> each, then straight ahead.
    /// </summary>
    public Manoeuvre Slalom(float kmh = 120f, int swings = 5, float swingSeconds = 0.9f)
    {
        Reset(kmh);
        var target = kmh / 3.6f;
        var most = 0f;
        var turned = 0f;
        for (var s = 0; s < swings; s++)
        {
            var side = s % 2 == 0 ? 1f : -1f;
            var length = s == 0 || s == swings - 1 ? swingSeconds * 0.5f : swingSeconds;
            for (var i = 0; i < length / FrameTime; i++)
            {
                var v = _car.ForwardSpeed;
                Frame(new DriveInput { Gas = Math.Clamp((target - v) * 0.4f + 0.3f, 0f, 1f), Steer = side });
                most = MathF.Max(most, SlideDegrees());
                turned += _car.Body.AngularVelocity.Y * FrameTime;
            }
        }
        return Settle(new DriveInput { Gas = 0.5f }, most, turned, 4f);
    }

    private Manoeuvre Settle(DriveInput pedals, float most, float turned, float seconds)
    {
        var upright = true;
        var recoveredAt = -1f;
        for (var i = 0; i < seconds / FrameTime; i++)
        {
            Frame(pedals);
            var slide = SlideDegrees();
            most = MathF.Max(most, slide);
            turned += _car.Body.AngularVelocity.Y * FrameTime;
            upright &= _car.Transform.Up.Y > 0.7f;
            var moving = _car.SpeedKmh > 5f;
            var calm = !moving || (slide < 6f && MathF.Abs(_car.Body.AngularVelocity.Y) < 0.35f);
            if (!calm) recoveredAt = -1f;
            else if (recoveredAt < 0) recoveredAt = i * FrameTime;
        }
        var turnedDegrees = MathF.Abs(turned) * 180f / MathF.PI;
        var recovered = upright && recoveredAt >= 0 && turnedDegrees < 200f;
        return new Manoeuvre(most, recovered, recovered ? recoveredAt : float.PositiveInfinity, turnedDegrees);
    }

    /// <summary>The angle (degrees) between where the car points and where it goes; 0 when it barely moves.</summary>
    public float SlideDegrees()
    {
        var v = _car.Body.Velocity;
        v.Y = 0;
        if (v.LengthSquared() < 1f) return 0f;
        return MathF.Abs(MathF.Atan2(Vector3.Dot(v, _car.Transform.Right), Vector3.Dot(v, _car.Transform.Forward))) * 180f / MathF.PI;
    }
}
