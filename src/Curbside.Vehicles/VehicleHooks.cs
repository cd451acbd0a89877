using Curbside.Engine;

namespace Curbside.Vehicles;

/// <summary>
/// Extension points of the package that a game fills from its own code when it sets up a run; the
/// package calls them and knows nothing of what they do. One set per run, registered on the host by
/// <see cref="VehiclePackage.Install"/>; empty hooks change nothing.
/// </summary>
public sealed class VehicleHooks
{
    /// <summary>
    /// Asked after the speed check and before any reaction: true exempts the collision from the whole
    /// handling (no sound, sparks, damage, dents or camera shake). Null exempts nothing.
    /// </summary>
    public Func<VehicleController, Contact, bool>? IsExempt { get; set; }

    /// <summary>Told the relative speed (m/s) of a hit that damages the car, before the body is dented.</summary>
    public Action<VehicleController, float>? ReportDamage { get; set; }

    /// <summary>
    /// Runs as the very first step when the on-screen controls start, before they decide whether they
    /// are used at all: the place for a game to turn its stored steering choice into the settings' flags.
    /// </summary>
    public Action<DrivingControls>? ControlsStarting { get; set; }

    /// <summary>The hooks of the run <paramref name="host"/> belongs to.</summary>
    public static VehicleHooks Of(GameHost host) => host.Services.Get<VehicleHooks>();
}

/// <summary>
/// Puts the vehicle package's services on a run: its settings and its hooks, both at their defaults, and
/// the frame's drive input assembly among the host's input stages.
/// </summary>
public static class VehiclePackage
{
    public static (VehicleSettings Settings, VehicleHooks Hooks) Install(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var assembler = host.Services.Add(new DriveInputAssembler());
        host.InputStages.Add(assembler);
        return (host.Services.Add(new VehicleSettings()), host.Services.Add(new VehicleHooks()));
    }
}
