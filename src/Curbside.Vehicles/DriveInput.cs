namespace Curbside.Vehicles;

/// <summary>What the driver asks for in one step, merged from every input the car listens to.</summary>
public struct DriveInput
{
    /// <summary>Accelerator pedal, 0..1.</summary>
    public float Gas { get; set; }
    /// <summary>Brake pedal, 0..1; held at a standstill it engages reverse.</summary>
    public float Brake { get; set; }
    /// <summary>-1 full left .. 1 full right.</summary>
    public float Steer { get; set; }
    public bool Handbrake { get; set; }

    public readonly bool IsIdle => Gas <= 0 && Brake <= 0 && Steer == 0 && !Handbrake;
}
