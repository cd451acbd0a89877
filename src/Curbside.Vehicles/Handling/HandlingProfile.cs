namespace Curbside.Vehicles;

/// <summary>
/// The tuning of one handling preset. The car's geometry and engine stay the same across presets, so
/// the difference a player feels comes only from these numbers.
/// </summary>
public sealed class HandlingProfile
{
    // ---- tyres ----
    /// <summary>Friction coefficient of the front and rear tyres (1 = a good road tyre).</summary>
    public float FrontGrip { get; init; } = 1f;
    public float RearGrip { get; init; } = 1f;
    /// <summary>Share of the rear tyres' grip that holds sideways (1 = all of it): below 1 the tail slides out while the wheels still put the power down.</summary>
    public float RearSideGrip { get; init; } = 1f;
    /// <summary>Share of a driven tyre's grip at which it breaks into wheelspin (1 = only past its grip): below 1 the tyres light up and the tail comes round under power, while the car still pulls away hard.</summary>
    public float SpinGrip { get; init; } = 1f;
    /// <summary>Slip angle (radians) at which a tyre gives its most side force.</summary>
    public float PeakSlipAngle { get; init; } = 0.14f;
    /// <summary>Share of the peak force left when the tyre slides far past the peak (1 = no fall-off).</summary>
    public float SlideGrip { get; init; } = 0.75f;
    /// <summary>Side grip of a rear tyre locked by the handbrake, as a share of its normal grip.</summary>
    public float HandbrakeSideGrip { get; init; } = 0.45f;

    // ---- drive ----
    /// <summary>Share of the drive torque sent to the front axle (0 = rear-wheel drive).</summary>
    public float FrontDriveShare { get; init; }
    public float TorqueScale { get; init; } = 1f;
    /// <summary>Cuts drive torque to what the tyre can take, so the driven wheels do not spin.</summary>
    public bool TractionControl { get; init; }
    /// <summary>Keeps braking below the lock-up point, so the car still steers under full braking.</summary>
    public bool AntiLockBrakes { get; init; }

    // ---- steering ----
    /// <summary>Steering lock (radians) at walking pace and at speed; in between it blends with speed.</summary>
    public float SteerLockSlow { get; init; } = 0.61f;
    public float SteerLockFast { get; init; } = 0.16f;
    /// <summary>Speed (m/s) at which the lock has fallen to <see cref="SteerLockFast"/>.</summary>
    public float SteerFadeSpeed { get; init; } = 32f;
    /// <summary>How fast the wheels turn towards the asked angle, in full locks per second.</summary>
    public float SteerRate { get; init; } = 3.5f;
    /// <summary>Extra steering into a slide, per radian of slide angle (0 = none).</summary>
    public float CounterSteerHelp { get; init; }
    /// <summary>Slide angle (radians) beyond which the car is stopped from turning further into the slide (0 = no limit).</summary>
    public float SlideAngleLimit { get; init; }

    // ---- stability ----
    /// <summary>How hard the stability control pulls the yaw rate back to what the steering asks (0 = off).</summary>
    public float StabilityControl { get; init; }
    /// <summary>Damping of roll and pitch rates, per second, that keeps the body flat.</summary>
    public float BodyRollDamping { get; init; }
    /// <summary>
    /// In the air, how fast (per second) pitching and rolling die away, so that a car leaving a ramp
    /// lands on its wheels instead of diving onto its nose.
    /// </summary>
    public float AirAttitudeDamping { get; init; } = 3f;
    /// <summary>In the air, the rate (per second, per radian of tilt) at which pitch and roll are brought back to level.</summary>
    public float AirLevelling { get; init; } = 2.5f;
    /// <summary>Anti-roll bar stiffness (N per metre of compression difference) on each axle.</summary>
    public float AntiRoll { get; init; } = 9000f;
    /// <summary>Downforce in newtons per (m/s)².</summary>
    public float Downforce { get; init; } = 0.6f;
    /// <summary>Height above the contact at which tyre forces act: higher = less body roll.</summary>
    public float TyreForceLift { get; init; } = 0.15f;
    /// <summary>Centre of mass above the car's origin (which sits about at the ground at rest).</summary>
    public float CenterOfMassHeight { get; init; } = 0.45f;

    // ---- suspension ----
    public float SpringRate { get; init; } = 32000f;
    public float DamperRate { get; init; } = 2600f;
    /// <summary>Suspension travel (m) from full extension to the bump stop.</summary>
    public float SuspensionTravel { get; init; } = 0.32f;

    public static readonly HandlingProfile Simulator = new()
    {
        FrontGrip = 1.0f,
        RearGrip = 1.2f,
        PeakSlipAngle = 0.13f,
        SlideGrip = 0.7f,
        HandbrakeSideGrip = 0.35f,
        FrontDriveShare = 0f,
        TorqueScale = 1f,
        TractionControl = false,
        AntiLockBrakes = false,
        SteerLockSlow = 0.6f,
        SteerLockFast = 0.14f,
        SteerFadeSpeed = 32f,
        SteerRate = 3f,
        StabilityControl = 0f,
        BodyRollDamping = 0f,
        AirAttitudeDamping = 2.5f,
        AirLevelling = 2f,
        AntiRoll = 7000f,
        Downforce = 0.3f,
        TyreForceLift = 0.05f,
        CenterOfMassHeight = 0.5f,
    };

    public static readonly HandlingProfile Racing = new()
    {
        FrontGrip = 1.2f,
        RearGrip = 1.25f,
        PeakSlipAngle = 0.12f,
        SlideGrip = 0.82f,
        HandbrakeSideGrip = 0.45f,
        FrontDriveShare = 0.3f,
        TorqueScale = 1.15f,
        TractionControl = true,
        AntiLockBrakes = true,
        SteerLockSlow = 0.6f,
        SteerLockFast = 0.15f,
        SteerFadeSpeed = 34f,
        SteerRate = 4f,
        StabilityControl = 1.5f,
        BodyRollDamping = 1.5f,
        AntiRoll = 14000f,
        Downforce = 1.4f,
        TyreForceLift = 0.2f,
        CenterOfMassHeight = 0.4f,
        SpringRate = 38000f,
        DamperRate = 3000f,
    };

    public static readonly HandlingProfile SemiArcade = new()
    {
        FrontGrip = 1.25f,
        RearGrip = 1.45f,
        PeakSlipAngle = 0.15f,
        SlideGrip = 0.95f,
        HandbrakeSideGrip = 0.6f,
        FrontDriveShare = 0.5f,
        TorqueScale = 1.1f,
        TractionControl = true,
        AntiLockBrakes = true,
        SteerLockSlow = 0.62f,
        SteerLockFast = 0.14f,
        SteerFadeSpeed = 30f,
        SteerRate = 5f,
        StabilityControl = 3f,
        BodyRollDamping = 4f,
        AntiRoll = 18000f,
        Downforce = 1.2f,
        TyreForceLift = 0.3f,
        CenterOfMassHeight = 0.3f,
    };

    public static readonly HandlingProfile Drift = new()
    {
        FrontGrip = 1.05f,
        RearGrip = 1.2f,
        RearSideGrip = 0.74f,
        SpinGrip = 0.73f,
        PeakSlipAngle = 0.16f,
        SlideGrip = 1f,
        HandbrakeSideGrip = 0.25f,
        FrontDriveShare = 0f,
        TorqueScale = 1.3f,
        TractionControl = false,
        AntiLockBrakes = true,
        SteerLockSlow = 0.75f,
        SteerLockFast = 0.3f,
        SteerFadeSpeed = 40f,
        SteerRate = 4.5f,
        CounterSteerHelp = 0.9f,
        SlideAngleLimit = 0.5f,
        StabilityControl = 0f,
        BodyRollDamping = 1f,
        AntiRoll = 12000f,
        Downforce = 0.5f,
        TyreForceLift = 0.2f,
        CenterOfMassHeight = 0.4f,
    };

    public static readonly HandlingProfile Offroad = new()
    {
        FrontGrip = 0.95f,
        RearGrip = 1.0f,
        PeakSlipAngle = 0.2f,
        SlideGrip = 0.9f,
        HandbrakeSideGrip = 0.5f,
        FrontDriveShare = 0.5f,
        TorqueScale = 1.2f,
        TractionControl = true,
        AntiLockBrakes = true,
        SteerLockSlow = 0.6f,
        SteerLockFast = 0.22f,
        SteerFadeSpeed = 30f,
        SteerRate = 3.5f,
        StabilityControl = 0.6f,
        BodyRollDamping = 1f,
        AntiRoll = 5000f,
        Downforce = 0.3f,
        TyreForceLift = 0.1f,
        CenterOfMassHeight = 0.5f,
        SpringRate = 22000f,
        DamperRate = 2300f,
        SuspensionTravel = 0.42f,
    };

    public static HandlingProfile For(HandlingPreset preset) => preset switch
    {
        HandlingPreset.Simulator => Simulator,
        HandlingPreset.Racing => Racing,
        HandlingPreset.SemiArcade => SemiArcade,
        HandlingPreset.Drift => Drift,
        HandlingPreset.Offroad => Offroad,
        // An unknown number (a stored value from a newer build) drives like the default car.
        _ => Racing,
    };
}
