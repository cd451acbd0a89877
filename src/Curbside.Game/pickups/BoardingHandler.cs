using Curbside.Engine;
using Curbside.Vehicles;

namespace Curbside.Game.Pickups;

/// <summary>A passenger's boarding handler: any trigger contact boards it, gives the controls back and removes it.</summary>
public sealed class BoardingHandler : Component, IOverlapBegin
{
    /// <summary>
    /// The controls panel of this passenger's own pick point, used when no pick point is left to ask
    /// (the passengers of a level's last pick-up board after it removed itself).
    /// </summary>
    public SceneObject? OwnPickPointPanel { get; set; }

    public void OnOverlapBegin(Collider other)
    {
        var pickPoint = Scene.FindByType<PickPoint>();
        var panel = pickPoint is not null ? pickPoint.ControlsPanel : OwnPickPointPanel;
        panel?.IsActive = true;
        var vehicle = Scene.FindByType<VehicleController>();
        if (vehicle is not null) vehicle.CanControl = true;
        Scene.Remove(SceneObject);
    }
}
