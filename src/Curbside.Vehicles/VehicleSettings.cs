using Curbside.Engine;

namespace Curbside.Vehicles;

/// <summary>How the cars drive. The numbers are stable: the game's level table stores them.</summary>
public enum HandlingPreset
{
    /// <summary>Real grip that falls away past the limit and no electronic help at all.</summary>
    Simulator = 0,
    /// <summary>High grip, downforce, traction control, ABS and a light stability control.</summary>
    Racing = 1,
    /// <summary>Forgiving grip and strong stability control: the car is hard to spin.</summary>
    SemiArcade = 2,
    /// <summary>A loose, rear-driven tail that the steering helps catch.</summary>
    Drift = 3,
    /// <summary>Soft long-travel springs, four-wheel drive, grip that stays forgiving on kerbs and ramps.</summary>
    Offroad = 4,
}

/// <summary>
/// The vehicle package's settings for one run, registered on the host (<see cref="VehiclePackage.Install"/>)
/// and read by every car and by the on-screen controls. Nothing here is stored: every run starts from these
/// defaults and the game overwrites what it needs when a scene starts.
/// </summary>
public sealed class VehicleSettings
{
    /// <summary>The settings of the run <paramref name="host"/> belongs to.</summary>
    public static VehicleSettings Of(GameHost host) => host.Services.Get<VehicleSettings>();

    /// <summary>Handling of every car, read each physics step (a change acts at once).</summary>
    public HandlingPreset Preset { get; set; } = HandlingPreset.Racing;

    /// <summary>Steer by tilting the device (the input's tilt source).</summary>
    public bool UseTilt { get; set; }

    /// <summary>Steer with the on-screen wheel instead of the left and right buttons.</summary>
    public bool UseSteeringWheel { get; set; }

    /// <summary>Tilt × this = steering; above 1 a partial tilt already reaches full lock.</summary>
    public float TiltSensitivity { get; set; } = 1.5f;

    /// <summary>
    /// Show the on-screen controls. On by default so that a desktop player sees (and can click) the scheme
    /// chosen in the menu; off, the controls hide themselves and only the keyboard and gamepad drive.
    /// </summary>
    public bool UseMobileControls { get; set; } = true;
}
