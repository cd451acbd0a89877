namespace Curbside.Vehicles;

/// <summary>What the driver asks for in one step, merged from every input the car listens to.</summary>
public struct DriveInput
{
    /// <summary>Accelerator pedal, 0..1.</summary>
    public float Gas { get; set; }
    /// <summary>Brake pedal, 0..1; held at a standstill it engages reverse.</summary>
    public float Brake { get; set; }
    /// <summary>-1 full left .. 1 full right: the analog part (stick, wheel, tilt) at its full range.</summary>
    public float Steer { get; set; }
    /// <summary>
    /// -1 .. 1 from keys and on-screen arrow buttons, already ramped over time. The car limits it with its
    /// speed, so that the tyres stay near their grip; the stronger of this and <see cref="Steer"/> steers.
    /// </summary>
    public float DigitalSteer { get; set; }
    public bool Handbrake { get; set; }

    public readonly bool IsIdle => Gas <= 0 && Brake <= 0 && Steer == 0 && DigitalSteer == 0 && !Handbrake;

    /// <summary>Of two steering asks, the one further from straight ahead.</summary>
    public static float Stronger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
