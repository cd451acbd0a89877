using Curbside.Engine;

namespace Curbside.Vehicles;

/// <summary>
/// Extension points of the collision handling that the game fills from its own code; the package calls
/// them and knows nothing of what they do. Set once at start-up; <see cref="Reset"/> clears them (tests).
/// The on-screen controls' start-up hook is <see cref="DrivingControls.Starting"/>.
/// </summary>
public static class VehicleHooks
{
    /// <summary>
    /// Asked after the speed check and before any reaction: true exempts the collision from the whole
    /// handling (no sound, sparks, damage, dents or camera shake). Null exempts nothing.
    /// </summary>
    public static Func<VehicleController, Contact, bool>? IsExempt { get; set; }

    /// <summary>Told the relative speed (m/s) of a hit that damages the car, before the body is dented.</summary>
    public static Action<VehicleController, float>? ReportDamage { get; set; }

    /// <summary>Clears every hook of the package, <see cref="DrivingControls.Starting"/> included.</summary>
    public static void Reset()
    {
        IsExempt = null;
        ReportDamage = null;
        DrivingControls.Starting = null;
    }
}
