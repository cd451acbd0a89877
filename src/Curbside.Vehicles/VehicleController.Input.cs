using System.Numerics;
using Curbside.Engine;

namespace Curbside.Vehicles;

// Where the driver's wishes come from: the frame's one drive input (keys, pad, on-screen controls and the
// mouse, assembled before physics). A car that does not accept control hears none of it. Digital steering
// is limited here by how the car moves: full lock held past the tyres' grip only makes the car run wide,
// so keys ask for no more than the angle at which the front tyres give their most.
public sealed partial class VehicleController
{
    /// <summary>The front tyres' slip that digital steering may ask for, as a share of their peak slip angle.</summary>
    public const float DigitalSlipShare = 1f;

    /// <summary>Below this speed (m/s) digital steering has the whole lock: at parking pace the tyres never give up.</summary>
    public const float DigitalLimitSpeed = 3f;

    private DriveInputAssembler? _assembler;

    /// <summary>What the driver asked for in the last physics step, after the accepts-control rule and the digital steering limit.</summary>
    public DriveInput DriverInput { get; private set; }

    private DriveInput ReadInput() => DriverInput = ReadDriverInput();

    private DriveInput ReadDriverInput()
    {
        if (!CanControl)
            return new DriveInput { Brake = 1f };
        var input = InputOverride ?? (_assembler ??= DriveInputAssembler.Of(Host)).Current;
        var digital = input.DigitalSteer;
        if (digital != 0)
        {
            var limit = DigitalSteerLimit(HandlingProfile.For(Settings.Preset), MathF.Sign(digital));
            digital = Math.Clamp(digital, -limit, limit);
        }
        input.Steer = Math.Clamp(DriveInput.Stronger(input.Steer, digital), -1f, 1f);
        input.DigitalSteer = digital;
        return input;
    }

    /// <summary>
    /// The share of the lock (0..1) that digital steering may ask for towards <paramref name="side"/> (+1 right,
    /// -1 left): the direction the front axle is travelling in, plus the tyres' peak slip angle, over the
    /// speed-sensitive lock the physics steers with. Going straight that is a small angle; as the car turns in,
    /// the front's path bends and the limit follows it, so the front tyres stay at their grip peak; in a slide
    /// it allows the counter-steer and holds back steering further into the spin. A handling with
    /// counter-steer help (the drift car) is made to be steered past its grip, so it keeps the whole lock.
    /// </summary>
    public float DigitalSteerLimit(HandlingProfile p, float side)
    {
        if (_body is null || p.CounterSteerHelp > 0) return 1f;
        var tr = Transform;
        var forward = tr.Forward;
        var velocity = _body.Velocity;
        var along = Vector3.Dot(velocity, forward);
        if (along < DigitalLimitSpeed) return 1f;
        var frontAxle = tr.ToWorld(new Vector3(0, 0, FrontAxle.Z)) - _body.WorldCenterOfMass;
        var front = velocity + Vector3.Cross(_body.AngularVelocity, frontAxle);
        var travel = MathF.Atan2(Vector3.Dot(front, tr.Right), MathF.Max(0.1f, Vector3.Dot(front, forward)));
        var fade = Math.Clamp(along / p.SteerFadeSpeed, 0f, 1f);
        var lockAngle = p.SteerLockSlow + (p.SteerLockFast - p.SteerLockSlow) * fade;
        if (lockAngle <= 0) return 1f;
        var allowed = side * travel + DigitalSlipShare * p.PeakSlipAngle;
        return Math.Clamp(allowed / lockAngle, 0f, 1f);
    }
}
