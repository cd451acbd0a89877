using System.Numerics;
using Curbside.Engine;

namespace Curbside.Vehicles;

// The driving physics, run once per fixed step before the world step. Everything acts as impulses
// (force × step), which take effect in the coming world step, and nothing here allocates.
public sealed partial class VehicleController : IPhysicsStep
{
    private const float Gravity = 9.81f;
    private const float AeroDrag = 0.75f;             // ½ρ·Cd·A of a small hatchback with a roof sign, N per (m/s)²
    private const float RollingResistance = 0.012f;   // share of the load
    /// <summary>
    /// Deceleration (m/s²) the engine gives with the throttle shut, spread over the driven wheels: a car let
    /// go at 80 km/h rolls to a stop in about 150 m, as an arcade driver expects, instead of coasting on.
    /// </summary>
    private const float EngineBrakeDeceleration = 1.3f;
    private const float HoldSpeed = 0.6f;             // below this, with no gas, the brakes hold the car
    private const float ReverseEngageSpeed = 1f;
    /// <summary>Seconds in the air after which touching down counts as a landing.</summary>
    private const float MinimumJump = 0.25f;
    /// <summary>How long (s) after a landing the pitch and roll are calmed, and how hard (per second).</summary>
    private const float LandingSettleTime = 0.7f;
    private const float LandingSettleRate = 8f;

    /// <summary>Layers the wheels stand on; triggers are never hit.</summary>
    public int WheelRayMask { get; set; } = ~0;

    // The step's tyre and air impulses, in the order they are applied: two a wheel, then the air's.
    private readonly Vector3[] _impulses = new Vector3[2 * WheelCount + 1];
    private readonly Vector3[] _impulsePoints = new Vector3[2 * WheelCount + 1];

    public void OnPhysicsStep()
    {
        var body = _body;
        if (body is null || body.Kind != BodyKind.Dynamic) return;
        var dt = Clock.DeltaTime;
        if (dt <= 0) return;

        var input = ReadInput();
        RenewTouches();
        if (body.IsSleeping)
        {
            if (!CanControl || input.IsIdle)
            {
                _applied = input;
                _velocity = Vector3.Zero;
                if (CanControl) SelfRight(body, dt);
                return;
            }
            body.WakeUp();
        }

        var profile = HandlingProfile.For(Settings.Preset);
        ApplyPreset(Settings.Preset);
        Step(body, profile, input, dt);
        if (CanControl) SelfRight(body, dt);
    }

    /// <summary>Seconds a driven car lies on its side or roof, nearly still, before it is set back on its wheels (0 = never).</summary>
    public float SelfRightDelay { get; set; } = 2f;

    /// <summary>
    /// A car that cannot drive on (on its side or roof, barely moving) would leave the player stuck:
    /// after a moment it is lifted and set down on its wheels, facing the way it pointed.
    /// </summary>
    private void SelfRight(RigidBody body, float dt)
    {
        if (SelfRightDelay <= 0) return;
        var stuck = Transform.Up.Y < 0.3f && _velocity.LengthSquared() < 2.25f;
        _stuckTime = stuck ? _stuckTime + dt : 0f;
        if (_stuckTime < SelfRightDelay) return;
        _stuckTime = 0;
        var heading = Transform.Forward;
        heading.Y = 0;
        if (heading.LengthSquared() < 1e-4f) heading = Transform.Up with { Y = 0 };
        if (heading.LengthSquared() < 1e-4f) heading = Vector3.UnitZ;
        body.Teleport(Transform.Position + Vector3.UnitY * 1.2f, Transform.LookRotation(heading, Vector3.UnitY));
        StopImmediately();
    }

    /// <summary>The physics-step work on its own, for the benchmark.</summary>
    internal void RunPhysicsStepForBenchmark() => OnPhysicsStep();

    private void Step(RigidBody body, HandlingProfile p, DriveInput input, float dt)
    {
        var tr = Transform;
        var up = tr.Up;
        var forward = tr.Forward;
        var right = tr.Right;
        // One snapshot of the motion for all four wheels: the impulses below change the body's velocity
        // as they are applied, and a wheel must not see the kick of the wheel before it.
        _velocity = body.Velocity;
        var omega = body.AngularVelocity;
        // The aids below change the turn rate; it is handed to the body with the impulses at the end.
        var startOmega = omega;
        var forwardSpeed = Vector3.Dot(_velocity, forward);
        var mass = MathF.Max(1f, body.Mass);

        // ---- pedals, direction and gear ----
        float gas = 0, brake = 0;
        if (!CanControl)
        {
            // Not driven: brake to a standstill, and never let the held brake engage reverse.
            brake = 1f;
        }
        else if (_powertrain.Gear > 0)
        {
            gas = input.Gas;
            if (input.Brake > 0)
            {
                if (forwardSpeed > ReverseEngageSpeed || input.Gas > 0) brake = input.Brake;
                else _powertrain.SelectDirection(reverse: true);
            }
        }
        if (CanControl && _powertrain.Gear < 0)
        {
            gas = input.Brake;
            if (input.Gas > 0)
            {
                if (forwardSpeed < -ReverseEngageSpeed) { brake = input.Gas; gas = 0; }
                else { _powertrain.SelectDirection(reverse: false); gas = input.Gas; }
            }
        }
        // The driver's own braking lights the brake lights; the hold below does not.
        _brakeLightsOn = brake > 0 && (CanControl || _velocity.LengthSquared() > 0.25f);
        // No gas at walking pace: the brakes hold the car still, as an automatic does on the foot brake.
        var speed = _velocity.Length();
        if (gas <= 0 && speed < HoldSpeed) brake = MathF.Max(brake, 1f);
        _applied = new DriveInput { Gas = gas, Brake = brake, Steer = input.Steer, Handbrake = input.Handbrake };

        // ---- steering: speed-sensitive lock, smoothed, with counter-steer help into a slide ----
        var absSpeed = MathF.Abs(forwardSpeed);
        var fade = Math.Clamp(absSpeed / p.SteerFadeSpeed, 0f, 1f);
        var lockAngle = p.SteerLockSlow + (p.SteerLockFast - p.SteerLockSlow) * fade;
        var target = input.Steer * lockAngle;
        if (p.CounterSteerHelp > 0 && forwardSpeed > 3f)
        {
            var slide = MathF.Atan2(Vector3.Dot(_velocity, right), forwardSpeed);
            target += p.CounterSteerHelp * slide;
        }
        target = Math.Clamp(target, -p.SteerLockSlow, p.SteerLockSlow);
        var maxTurn = p.SteerRate * p.SteerLockSlow * dt;
        _steerAngle += Math.Clamp(target - _steerAngle, -maxTurn, maxTurn);

        // ---- suspension: one ray per wheel ----
        var travel = p.SuspensionTravel;
        var reach = travel + WheelRadius;
        var grounded = 0;
        var origin = body.WorldCenterOfMass;
        for (var i = 0; i < WheelCount; i++)
        {
            ref var w = ref _wheels[i];
            var mount = tr.ToWorld(w.Mount);
            if (Scene.Physics.CastRay(mount, -up, reach, out var hit, WheelRayMask, body))
            {
                w.Grounded = true;
                w.ContactPoint = hit.Point;
                w.ContactNormal = hit.Normal;
                var raw = reach - hit.Distance;
                w.Compression = MathF.Min(raw, travel);
                // Compression speed from the body's motion at the mount (the ground is taken as still):
                // unlike a difference of two steps it is right on the first step of a landing.
                var pointVelocity = _velocity + Vector3.Cross(omega, mount - origin);
                var closing = -Vector3.Dot(pointVelocity, up);
                var spring = p.SpringRate * w.Compression;
                // Bump stop: a stiff progressive spring over the last fifth of the travel. It ends at full
                // travel: deeper than that the landing impulse below has already stopped the body, and a
                // spring that grew on with the depth would throw the car back into the air.
                var stopStart = travel * 0.8f;
                if (raw > stopStart) spring += p.SpringRate * 8f * (MathF.Min(raw, travel) - stopStart);
                var staticLoad = mass * Gravity * 0.25f;
                // Dampers resist the rebound more than the bump, as real ones do: a landing settles
                // instead of bouncing the car back into the air.
                var damper = closing >= 0
                    ? MathF.Min(p.DamperRate * closing, 5f * staticLoad)
                    : MathF.Max(2.5f * p.DamperRate * closing, -MathF.Max(4f * staticLoad, 0.85f * spring));
                w.Load = MathF.Max(0f, spring + damper);
                // Fully compressed: the wheel stops the body like a solid block would, taking its share of
                // the closing speed out at once. A hard landing thuds on the bump stops instead of dropping
                // the body's collider onto the road (which would count as a crash).
                if (raw >= travel && closing > 0) w.Load += closing * mass * 0.25f / dt;
                grounded++;
            }
            else
            {
                w.Grounded = false;
                w.Compression = 0;
                w.Load = 0;
                w.Slip = 0;
            }
        }

        // ---- anti-roll bars: move load from the less to the more compressed side of each axle ----
        AntiRoll(ref _wheels[FrontLeft], ref _wheels[FrontRight], p.AntiRoll);
        AntiRoll(ref _wheels[RearLeft], ref _wheels[RearRight], p.AntiRoll);

        // ---- aids that act on the whole body ----
        // Just down from a jump, the springs' rebound would rock the car onto its nose or tail: for a moment
        // the pitch and roll are calmed hard, as a driver's arcade car settles on its wheels.
        if (grounded == 0) _airTime += dt;
        else
        {
            if (_airTime > MinimumJump) _settleTime = LandingSettleTime;
            _airTime = 0;
        }
        if (_settleTime > 0 && grounded > 0)
        {
            _settleTime -= dt;
            var yawRate = Vector3.Dot(omega, up);
            omega = up * yawRate + (omega - up * yawRate) * MathF.Max(0f, 1f - LandingSettleRate * dt);
        }
        if (grounded >= 2) omega = Stabilize(p, up, omega, forwardSpeed, dt);
        else if (grounded == 0 && p.AirAttitudeDamping > 0)
        {
            // Airborne: keep the turn about the vertical (a spin stays a spin), and bring the pitch and roll
            // round towards level, so that a car leaving a ramp comes down on its four wheels.
            var yawPart = Vector3.UnitY * omega.Y;
            var tilt = Vector3.Cross(up, Vector3.UnitY);
            var sinTilt = tilt.Length();
            var levelling = sinTilt > 1e-4f && up.Y > 0f ? tilt / sinTilt * (MathF.Asin(MathF.Min(1f, sinTilt)) * p.AirLevelling) : Vector3.Zero;
            levelling -= Vector3.UnitY * levelling.Y;
            omega = yawPart + levelling + (omega - yawPart - levelling) * MathF.Max(0f, 1f - p.AirAttitudeDamping * dt);
        }

        // ---- engine ----
        var driveForce = _powertrain.Step(forwardSpeed, WheelRadius, gas, p.TorqueScale, AnyDrivenWheelSpinning(p), dt);
        if (_powertrain.Gear < 0) driveForce = -driveForce;

        // ---- tyres ----
        var cosSteer = MathF.Cos(_steerAngle);
        var sinSteer = MathF.Sin(_steerAngle);
        var brakeTotal = BrakeDeceleration * mass * brake;
        var pushes = 0;
        for (var i = 0; i < WheelCount; i++)
        {
            ref var w = ref _wheels[i];
            if (!w.Grounded)
            {
                w.Locked = w.Spinning = false;
                continue;
            }
            var n = w.ContactNormal;
            var heading = w.IsFront ? forward * cosSteer + right * sinSteer : forward;
            var fwd = heading - n * Vector3.Dot(heading, n);
            if (fwd.LengthSquared() < 1e-6f) fwd = forward;
            fwd = Vector3.Normalize(fwd);
            var side = Vector3.Cross(n, fwd);

            var contactVelocity = _velocity + Vector3.Cross(omega, w.ContactPoint - origin);
            var vLong = Vector3.Dot(contactVelocity, fwd);
            var vLat = Vector3.Dot(contactVelocity, side);
            var load = w.Load;
            // The mass this wheel carries: a force above what stops it within one step would overshoot.
            var wheelMass = load / Gravity;
            var stopLong = MathF.Abs(vLong) * wheelMass / dt;
            var stopLat = MathF.Abs(vLat) * wheelMass / dt;
            var grip = (w.IsFront ? p.FrontGrip : p.RearGrip) * load;

            // Longitudinal: drive, brakes, rolling resistance; lock-up and wheelspin where the tyre gives up.
            var share = DriveShare(p, w.IsFront);
            var drive = driveForce * share;
            var handbrake = input.Handbrake && !w.IsFront;
            if (handbrake) drive = 0;
            w.Spinning = false;
            // A driven wheel breaks into spin above its spin point (the whole grip, or less for a car set up to
            // light its tyres); spinning, it still pushes with up to nearly its grip, but has little left sideways.
            var spinAt = grip * p.SpinGrip;
            if (MathF.Abs(drive) > spinAt)
            {
                if (p.TractionControl) drive = MathF.Sign(drive) * spinAt * 0.85f;
                else { drive = MathF.Sign(drive) * MathF.Min(MathF.Abs(drive), grip * 0.95f); w.Spinning = true; }
            }
            var resist = RollingResistance * load + (gas <= 0 ? EngineBrakeDeceleration * mass * share : 0f);
            var brakeDemand = brakeTotal * (w.IsFront ? 0.3f : 0.2f) + resist;
            w.Locked = false;
            float longForce;
            if (handbrake)
            {
                longForce = -MathF.Sign(vLong) * MathF.Min(grip * 0.9f, stopLong);
                w.Locked = MathF.Abs(vLong) > 1f;
            }
            else
            {
                if (brakeDemand > grip && MathF.Abs(vLong) > 1f)
                {
                    if (p.AntiLockBrakes) brakeDemand = grip * 0.95f;
                    else { brakeDemand = grip * p.SlideGrip; w.Locked = true; }
                }
                longForce = drive - MathF.Sign(vLong) * MathF.Min(brakeDemand, stopLong + MathF.Abs(drive));
            }

            // Lateral: force from the slip angle, never more than what cancels the sideways motion now.
            var slipAngle = MathF.Atan2(vLat, MathF.Max(MathF.Abs(vLong), 1.5f));
            var sideGrip = grip * (w.IsFront ? 1f : p.RearSideGrip) * (handbrake ? p.HandbrakeSideGrip : w.Locked ? 0.5f : 1f);
            var latForce = -MathF.Sign(vLat) * MathF.Min(sideGrip * Tyre.SideForceShare(slipAngle, p.PeakSlipAngle, p.SlideGrip), stopLat);

            // Friction ellipse: a tyre spinning or locked has less left for cornering, and one that holds less
            // sideways than it pulls (the drift car's tail) lets go sideways first when the power goes down.
            var sideways = grip * (w.IsFront ? 1f : p.RearSideGrip);
            if (grip > 0 && sideways > 0)
            {
                var lx = longForce / grip;
                var ly = latForce / sideways;
                var used = MathF.Sqrt(lx * lx + ly * ly);
                if (used > 1f)
                {
                    longForce /= used;
                    latForce /= used;
                }
            }

            var slide = MathF.Abs(slipAngle) > p.PeakSlipAngle ? (MathF.Abs(slipAngle) - p.PeakSlipAngle) / p.PeakSlipAngle : 0f;
            var slip = MathF.Max(slide, w.Locked || w.Spinning ? 1f : 0f);
            w.Slip = contactVelocity.LengthSquared() > 4f || w.Spinning ? Math.Clamp(slip, 0f, 1f) : 0f;

            var forcePoint = w.ContactPoint + up * p.TyreForceLift;
            var tyreForce = fwd * longForce + side * latForce;
            _impulses[pushes] = tyreForce * dt;
            _impulsePoints[pushes++] = forcePoint;
            _impulses[pushes] = up * (load * dt);
            _impulsePoints[pushes++] = w.ContactPoint;

            w.SpinRate = w.Locked ? 0f : w.Spinning ? MathF.Sign(driveForce) * 40f : vLong / WheelRadius;
        }

        // ---- air: drag and downforce ----
        var airDrag = -_velocity * (speed * AeroDrag);
        var down = -up * (p.Downforce * forwardSpeed * forwardSpeed);
        _impulses[pushes] = (airDrag + down) * dt;
        _impulsePoints[pushes++] = origin;
        // All at once: applied one by one, each would refit the car's broad-phase bounds again.
        body.ApplyImpulses(_impulses.AsSpan(0, pushes), _impulsePoints.AsSpan(0, pushes), omega != startOmega ? omega : null);
    }

    private static void AntiRoll(ref WheelState left, ref WheelState right, float stiffness)
    {
        if (!left.Grounded || !right.Grounded) return;
        var f = (left.Compression - right.Compression) * stiffness;
        left.Load = MathF.Max(0f, left.Load + f);
        right.Load = MathF.Max(0f, right.Load - f);
    }

    private static float DriveShare(HandlingProfile p, bool front) =>
        (front ? p.FrontDriveShare : 1f - p.FrontDriveShare) * 0.5f;

    private bool AnyDrivenWheelSpinning(HandlingProfile p)
    {
        for (var i = 0; i < WheelCount; i++)
            if (_wheels[i].Spinning && DriveShare(p, _wheels[i].IsFront) > 0) return true;
        return false;
    }

    /// <summary>Stability control and roll damping: the body's turn rates after them (handed to the body with the impulses).</summary>
    private Vector3 Stabilize(HandlingProfile p, Vector3 up, Vector3 omega, float forwardSpeed, float dt)
    {
        if (p.StabilityControl <= 0 && p.BodyRollDamping <= 0 && p.SlideAngleLimit <= 0) return omega;
        var yaw = Vector3.Dot(omega, up);
        var rollPitch = omega - up * yaw;
        var changed = false;
        if (p.SlideAngleLimit > 0 && forwardSpeed > 3f)
        {
            // Past the limit, turning further into the slide is damped away: the tail comes out, but
            // the car does not spin. A positive slide angle grows with a positive (leftward) yaw.
            var slide = MathF.Atan2(Vector3.Dot(_velocity, Transform.Right), forwardSpeed);
            var over = MathF.Abs(slide) - p.SlideAngleLimit;
            if (over > 0 && MathF.Sign(yaw) == MathF.Sign(slide))
            {
                yaw *= MathF.Max(0f, 1f - MathF.Min(1f, over / p.SlideAngleLimit * 4f + 0.25f) * 10f * dt);
                changed = true;
            }
        }
        if (p.StabilityControl > 0 && MathF.Abs(forwardSpeed) > 3f)
        {
            // The yaw rate the front wheels ask for (turning right is a negative turn about +Y), capped
            // at what the tyres can hold at this speed.
            var wheelBase = FrontAxle.Z - RearAxle.Z;
            var asked = -forwardSpeed * MathF.Tan(_steerAngle) / wheelBase;
            var cap = p.FrontGrip * Gravity / MathF.Abs(forwardSpeed) * 1.1f;
            asked = Math.Clamp(asked, -cap, cap);
            var excess = yaw - asked;
            // Oversteer (turning faster than asked, or against the steering) is pulled back hard;
            // understeer only gently, so that the car still runs wide when driven too fast.
            var oversteer = MathF.Sign(excess) == MathF.Sign(yaw) && MathF.Abs(yaw) > MathF.Abs(asked);
            var gain = p.StabilityControl * (oversteer ? 1f : 0.25f) * dt;
            yaw -= excess * MathF.Min(1f, gain);
            changed = true;
        }
        if (p.BodyRollDamping > 0)
        {
            rollPitch *= MathF.Max(0f, 1f - p.BodyRollDamping * dt);
            changed = true;
        }
        if (!changed) return omega;
        return rollPitch + up * yaw;
    }
}
