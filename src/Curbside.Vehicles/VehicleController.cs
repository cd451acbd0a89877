using System.Numerics;
using Curbside.Engine;

namespace Curbside.Vehicles;

/// <summary>
/// A drivable car: a dynamic body held up by four ray-cast wheels, with an engine and automatic gearbox,
/// brakes, a handbrake and the driving aids of the global handling preset. It listens to the keyboard,
/// a gamepad and the on-screen controls while it accepts control.
/// </summary>
public sealed partial class VehicleController : Component
{
    public const int WheelCount = 4;
    public const int FrontLeft = 0, FrontRight = 1, RearLeft = 2, RearRight = 3;

    /// <summary>Accepts the player's input. Off, no input reaches the car and it brakes to a standstill.</summary>
    public bool CanControl { get; set; }

    /// <summary>Collisions slower than this (m/s) are ignored; one exactly this fast counts.</summary>
    public float MinimumCollisionSpeed { get; set; } = 5f;

    /// <summary>Collisions damage the car (sparks, damage report, dents). The crash sound plays either way.</summary>
    public bool DamageEnabled { get; set; } = true;

    // ---- geometry of the car (local frame: +Z forward, +X left, origin about at the ground) ----
    /// <summary>Top of the left front suspension; the right side mirrors it.</summary>
    public Vector3 FrontAxle { get; set; } = new(0.78f, 0.62f, 1.35f);
    public Vector3 RearAxle { get; set; } = new(0.78f, 0.62f, -1.3f);
    public float WheelRadius { get; set; } = 0.34f;
    /// <summary>Total braking force of all four brakes, in newtons per kilogram of car.</summary>
    public float BrakeDeceleration { get; set; } = 11f;

    // ---- parts of the car, found again on every copy ----
    public SceneObject? WheelFL { get; set; }
    public SceneObject? WheelFR { get; set; }
    public SceneObject? WheelRL { get; set; }
    public SceneObject? WheelRR { get; set; }
    public MeshDrawable? BrakeLights { get; set; }
    public MeshDrawable? ReverseLights { get; set; }
    public ParticleEmitter? Sparks { get; set; }
    public ParticleEmitter? Smoke { get; set; }
    public AudioSource? EngineSound { get; set; }
    public AudioSource? SkidSound { get; set; }
    public AudioSource? CrashSound { get; set; }
    public BodyDeformer? Deformer { get; set; }

    private RigidBody? _body;
    private WheelState[] _wheels = new WheelState[WheelCount];
    private Powertrain _powertrain = new();
    private DriveInput _applied;
    private float _steerAngle;
    private Vector3 _velocity;
    private HandlingPreset _appliedPreset = (HandlingPreset)(-1);
    private float _stuckTime;
    private float _airTime;
    private float _settleTime;

    /// <summary>The body this controller drives.</summary>
    public RigidBody Body => _body ?? throw new InvalidOperationException("The car has no rigid body.");

    /// <summary>Speed in km/h: the body's velocity magnitude × 3.6.</summary>
    public float SpeedKmh => (_body is null ? Vector3.Zero : _body.Velocity).Length() * 3.6f;

    /// <summary>Speed along the car's heading in m/s (negative when rolling backwards).</summary>
    public float ForwardSpeed => Vector3.Dot(_body is null ? Vector3.Zero : _body.Velocity, Transform.Forward);

    public int Gear => _powertrain.Gear;
    public float EngineRpm => _powertrain.Rpm;
    /// <summary>The front wheels' angle in radians, positive to the right.</summary>
    public float SteerAngle => _steerAngle;
    /// <summary>The pedals and steering as applied in the last step (after the accepts-control rule).</summary>
    public DriveInput AppliedInput => _applied;
    public int GroundedWheels
    {
        get
        {
            var n = 0;
            for (var i = 0; i < WheelCount; i++) if (_wheels[i].Grounded) n++;
            return n;
        }
    }

    /// <summary>How much the tyres slide, 0 (gripping) .. 1, the most of the four wheels.</summary>
    public float TyreSlip
    {
        get
        {
            var s = 0f;
            for (var i = 0; i < WheelCount; i++) s = MathF.Max(s, _wheels[i].Slip);
            return s;
        }
    }

    /// <summary>Drive input used instead of the player's while it is set (autopilots, tests); the accepts-control rule still applies.</summary>
    public DriveInput? InputOverride { get; set; }

    private VehicleSettings? _settings;
    private VehicleHooks? _hooksCache;

    /// <summary>The run's vehicle settings (the handling preset is read from them every step).</summary>
    public VehicleSettings Settings => _settings ??= VehicleSettings.Of(Host);

    private VehicleHooks Hooks => _hooksCache ??= VehicleHooks.Of(Host);

    protected override void OnCreate()
    {
        _body = Get<RigidBody>();
        if (_body is null) Log($"{SceneObject.Name}: a VehicleController needs a RigidBody on the same object");
        InitWheels();
        ApplyPreset(Settings.Preset);
    }

    protected override void OnStart()
    {
        if (EngineSound is { } engine)
        {
            engine.Loop = true;
            engine.Volume = 0.35f;
            engine.Play();
        }
    }

    private void InitWheels()
    {
        var f = FrontAxle;
        var r = RearAxle;
        _wheels[FrontLeft] = new WheelState { Mount = f, IsFront = true };
        _wheels[FrontRight] = new WheelState { Mount = new Vector3(-f.X, f.Y, f.Z), IsFront = true };
        _wheels[RearLeft] = new WheelState { Mount = r };
        _wheels[RearRight] = new WheelState { Mount = new Vector3(-r.X, r.Y, r.Z) };
    }

    private void ApplyPreset(HandlingPreset preset)
    {
        if (preset == _appliedPreset || _body is null) return;
        _appliedPreset = preset;
        var p = HandlingProfile.For(preset);
        _body.CenterOfMass = new Vector3(0, p.CenterOfMassHeight, (FrontAxle.Z + RearAxle.Z) * 0.5f);
    }

    /// <summary>Stops the car where it is: velocities to zero, engine back to idle in first gear.</summary>
    public void StopImmediately()
    {
        if (_body is null) return;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _powertrain.Reset();
        _steerAngle = 0;
    }

    private struct WheelState
    {
        public Vector3 Mount;
        public bool IsFront;
        public bool Grounded;
        public float Compression;
        public Vector3 ContactPoint;
        public Vector3 ContactNormal;
        /// <summary>Load on the tyre this step, N.</summary>
        public float Load;
        public float Slip;
        /// <summary>Wheel rotation about its axle (radians) and its rate, for drawing.</summary>
        public float SpinAngle;
        public float SpinRate;
        public bool Locked;
        public bool Spinning;
    }
}
