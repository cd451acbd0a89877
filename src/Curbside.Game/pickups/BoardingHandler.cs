using Curbside.Engine;
using Curbside.Vehicles;

namespace Curbside.Game.Pickups;

/// <summary>
/// A passenger's boarding handler: a trigger contact with anything that moves (the car, a trap's moving part)
/// boards it, gives the controls back and removes it. A walking passenger is a moving body itself and so
/// also overlaps the street under its feet, the zones it crosses and the other passenger: those are not
/// what it boards.
/// </summary>
public sealed class BoardingHandler : Component, IOverlapBegin
{
    /// <summary>
    /// The controls panel of this passenger's own pick point, used when no pick point is left to ask
    /// (the passengers of a level's last pick-up board after it removed itself).
    /// </summary>
    public SceneObject? OwnPickPointPanel { get; set; }

    public void OnOverlapBegin(Collider other)
    {
        if (other.AttachedBody is not { Kind: not BodyKind.Static } || other.BodyObject.Get<BoardingHandler>() is not null) return;
        var pickPoint = Scene.FindByType<PickPoint>();
        var panel = pickPoint is not null ? pickPoint.ControlsPanel : OwnPickPointPanel;
        panel?.IsActive = true;
        var vehicle = Scene.FindByType<VehicleController>();
        if (vehicle is not null) vehicle.CanControl = true;
        Scene.Remove(SceneObject);
    }
}
