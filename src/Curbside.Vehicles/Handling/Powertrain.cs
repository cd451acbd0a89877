namespace Curbside.Vehicles;

/// <summary>
/// Engine, clutch and an automatic gearbox. The engine speed comes from the driven wheels; below the
/// speed where the clutch bites, the engine revs up on the throttle so that the car can pull away.
/// </summary>
public sealed class Powertrain
{
    public const float IdleRpm = 900f;
    public const float RedlineRpm = 6600f;
    public const float PeakTorque = 300f;          // N·m
    /// <summary>Reverse is limited to this speed (m/s), about 30 km/h: backing out of a corner, not a race.</summary>
    public const float ReverseTopSpeed = 8.3f;
    public const float FinalDrive = 3.7f;
    public const float Efficiency = 0.88f;
    // Shift points move with the throttle: a gentle foot changes up early and cruises quietly, a
    // flat foot holds each gear to near the redline and kicks down.
    private const float UpshiftLight = 2600f;
    private const float UpshiftFull = 6100f;
    private const float ShiftTime = 0.22f;
    private const float ClutchRpm = 2800f;

    private static readonly float[] s_ratios = [3.3f, 2.1f, 1.5f, 1.15f, 0.93f, 0.78f];
    private const float ReverseRatio = 3.2f;

    // Torque share against rpm: a typical small petrol engine, flat in the middle.
    private static readonly float[] s_curveRpm = [0f, 1000f, 2500f, 4200f, 5600f, 6600f, 7200f];
    private static readonly float[] s_curveShare = [0.5f, 0.62f, 0.86f, 1f, 0.93f, 0.78f, 0f];

    /// <summary>1..6 forward, -1 reverse.</summary>
    public int Gear { get; private set; } = 1;
    public float Rpm { get; private set; } = IdleRpm;

    private float _shiftTimer;
    private float _throttleSeen;

    public float GearRatio => Gear < 0 ? ReverseRatio : s_ratios[Gear - 1];

    public static float TorqueShare(float rpm)
    {
        if (rpm <= s_curveRpm[0]) return s_curveShare[0];
        for (var i = 1; i < s_curveRpm.Length; i++)
        {
            if (rpm > s_curveRpm[i]) continue;
            var t = (rpm - s_curveRpm[i - 1]) / (s_curveRpm[i] - s_curveRpm[i - 1]);
            return s_curveShare[i - 1] + (s_curveShare[i] - s_curveShare[i - 1]) * t;
        }
        return 0f;
    }

    public void Reset()
    {
        Gear = 1;
        Rpm = IdleRpm;
        _shiftTimer = 0;
        _throttleSeen = 0;
    }

    /// <summary>Engages reverse (from standstill) or first gear.</summary>
    public void SelectDirection(bool reverse)
    {
        if (reverse && Gear > 0) { Gear = -1; _shiftTimer = ShiftTime; }
        else if (!reverse && Gear < 0) { Gear = 1; _shiftTimer = ShiftTime; }
    }

    /// <summary>
    /// One step: engine speed from the car's speed along its heading (m/s), automatic shifting, and the
    /// total drive force at the contact patches (N, positive = along the gear's way). A spinning driven
    /// wheel only flares the revs that are heard; the torque and the shifts go by the road speed, so
    /// wheelspin can never bounce the engine off its limiter.
    /// </summary>
    public float Step(float roadSpeed, float wheelRadius, float throttle, float torqueScale, bool wheelspin, float dt)
    {
        var wheelRpm = MathF.Abs(roadSpeed) / wheelRadius * (60f / (2f * MathF.PI));
        var coupled = wheelRpm * GearRatio * FinalDrive;
        // The clutch slips at low speed: the engine then sits where the throttle holds it.
        var slipping = IdleRpm + throttle * (ClutchRpm - IdleRpm);
        var engine = MathF.Max(coupled, slipping);
        var heard = wheelspin ? engine + 1600f * throttle : engine;
        // Engine inertia: the revs follow quickly but not in one step (no jumps in the sound).
        Rpm += (heard - Rpm) * MathF.Min(1f, dt * 12f);
        Rpm = Math.Clamp(Rpm, IdleRpm * 0.9f, RedlineRpm + 200f);

        _throttleSeen += (throttle - _throttleSeen) * MathF.Min(1f, dt * 2.5f);
        var upshift = UpshiftLight + (UpshiftFull - UpshiftLight) * _throttleSeen;
        if (_shiftTimer > 0) _shiftTimer -= dt;
        else if (Gear > 0)
        {
            if (coupled > upshift && Gear < s_ratios.Length) { Gear++; _shiftTimer = ShiftTime; }
            // Down a gear when the engine would still sit well below the up-shift point in it, so
            // that the two never chase each other.
            else if (Gear > 1 && coupled * s_ratios[Gear - 2] / s_ratios[Gear - 1] < upshift * 0.85f)
            {
                Gear--;
                _shiftTimer = ShiftTime * 0.6f;
            }
        }

        if (_shiftTimer > 0 || throttle <= 0) return 0f;
        // The limiter cuts the torque above the redline, and in reverse above the reversing speed.
        var share = engine >= RedlineRpm ? 0f : TorqueShare(engine);
        if (Gear < 0) share *= Math.Clamp((ReverseTopSpeed - MathF.Abs(roadSpeed)) / 1.5f, 0f, 1f);
        return PeakTorque * torqueScale * share * throttle * GearRatio * FinalDrive * Efficiency / wheelRadius;
    }
}
