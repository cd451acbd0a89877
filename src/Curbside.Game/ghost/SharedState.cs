using Curbside.Game.Pickups;
using Curbside.Vehicles;

namespace Curbside.Game.Ghost;

/// <summary>
/// The few values the game and the car package keep for the whole program rather than per host: the
/// pick-up counter and the car settings. The ghost's own game runs beside the player's in the same
/// program, so each side's values are put in place before it runs a frame and taken back after.
/// </summary>
internal struct SharedState
{
    public int Pickups;
    public HandlingPreset Preset;
    public bool UseTilt;
    public bool UseSteeringWheel;
    public float TiltSensitivity;
    public bool UseMobileControls;

    public static SharedState Capture()
    {
        var s = VehicleSettings.Global;
        return new SharedState
        {
            Pickups = PickPoint.PickupCount,
            Preset = s.Preset,
            UseTilt = s.UseTilt,
            UseSteeringWheel = s.UseSteeringWheel,
            TiltSensitivity = s.TiltSensitivity,
            UseMobileControls = s.UseMobileControls,
        };
    }

    public readonly void Apply()
    {
        var s = VehicleSettings.Global;
        PickPoint.PickupCount = Pickups;
        s.Preset = Preset;
        s.UseTilt = UseTilt;
        s.UseSteeringWheel = UseSteeringWheel;
        s.TiltSensitivity = TiltSensitivity;
        s.UseMobileControls = UseMobileControls;
    }
}
