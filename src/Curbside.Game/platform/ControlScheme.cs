using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Vehicles;

namespace Curbside.Game.Platform;

/// <summary>
/// The game's part of the on-screen driving controls: when they start, the stored steering scheme
/// becomes the vehicle package's two steering flags.
/// </summary>
public static class ControlScheme
{
    /// <summary>Hooks <see cref="ApplyControlScheme"/> into the controls' start (once per run).</summary>
    public static void Install(VehicleHooks hooks) => hooks.ControlsStarting = static controls => controls.ApplyControlScheme();

    /// <summary>"check" 1 buttons, 2 wheel, 3 tilt; any other value leaves the flags as they are.</summary>
    public static void ApplyControlScheme(this DrivingControls controls) => ApplyFrom(controls.Host.Store, controls.Settings);

    /// <summary>The rule itself, on any store and settings object.</summary>
    public static void ApplyFrom(Store store, VehicleSettings settings)
    {
        // Each test reads the key afresh, with its own default: a never-chosen scheme is the buttons.
        if (store.GetInt(StoredKeys.Check, 1) == 1)
        {
            settings.UseTilt = false;
            settings.UseSteeringWheel = false;
        }
        else if (store.GetInt(StoredKeys.Check, 0) == 2)
        {
            settings.UseTilt = false;
            settings.UseSteeringWheel = true;
        }
        else if (store.GetInt(StoredKeys.Check, 0) == 3)
        {
            settings.UseTilt = true;
            settings.UseSteeringWheel = false;
        }
    }
}
