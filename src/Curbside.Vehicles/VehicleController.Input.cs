using Curbside.Engine;

namespace Curbside.Vehicles;

// Where the driver's wishes come from: the frame's one drive input (keys, pad, on-screen controls and the
// mouse, assembled before physics). A car that does not accept control hears none of it. Digital steering
// is limited here with the car's own speed: held full lock past the tyres' grip would only make the car
// run wide, so keys ask for no more than the angle at which the tyres give their most.
public sealed partial class VehicleController
{
    /// <summary>How far past the grip-limited path angle the front tyres may slip, in peak slip angles.</summary>
    public const float DigitalSlipShare = 0.5f;

    private DriveInputAssembler? _assembler;

    private DriveInput ReadInput()
    {
        if (!CanControl)
            return new DriveInput { Brake = 1f };
        var input = InputOverride ?? (_assembler ??= DriveInputAssembler.Of(Host)).Current;
        var digital = input.DigitalSteer;
        if (digital != 0)
        {
            var limit = DigitalSteerLimit(HandlingProfile.For(Settings.Preset), MathF.Abs(ForwardSpeed));
            digital = Math.Clamp(digital, -limit, limit);
        }
        input.Steer = Math.Clamp(DriveInput.Stronger(input.Steer, digital), -1f, 1f);
        input.DigitalSteer = digital;
        return input;
    }

    /// <summary>
    /// The share of the lock (0..1) that digital steering may ask for at <paramref name="speed"/> m/s: the
    /// angle of the tightest circle the tyres' grip can hold (wheelbase × grip × g / v²) plus a part of the
    /// tyres' peak slip angle, over the speed-sensitive lock the physics steers with.
    /// </summary>
    public float DigitalSteerLimit(HandlingProfile p, float speed)
    {
        var fade = Math.Clamp(speed / p.SteerFadeSpeed, 0f, 1f);
        var lockAngle = p.SteerLockSlow + (p.SteerLockFast - p.SteerLockSlow) * fade;
        if (lockAngle <= 0) return 1f;
        var wheelBase = MathF.Max(0.5f, FrontAxle.Z - RearAxle.Z);
        var grip = MathF.Min(p.FrontGrip, p.RearGrip) * Gravity;
        var path = MathF.Atan(wheelBase * grip / MathF.Max(speed * speed, 1f));
        return Math.Clamp((path + DigitalSlipShare * p.PeakSlipAngle) / lockAngle, 0f, 1f);
    }
}
