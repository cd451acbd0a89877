using Curbside.Engine;
using Curbside.Vehicles;

namespace Curbside.Game.Pickups;

/// <summary>
/// Tells the player what the zone wants: stop, hold still (with the seconds left), or that the
/// passengers are boarding. Reads the pick points' state; changes nothing. The text is rebuilt only
/// when what it says changes.
/// </summary>
public sealed class PickupHint : Component, IFrameUpdate
{
    private enum Say { Nothing, Stop, Hold, Boarding }

    public UiText? Text { get; set; }
    public SceneObject? Plate { get; set; }
    private readonly List<PickPoint> _points = [];
    private Say _said = Say.Nothing;
    private int _saidSeconds = -1;
    private float _boardingFor;

    public void OnUpdate()
    {
        if (Text is null) return;
        _points.Clear();
        Scene.FindAllByType(_points);
        PickPoint? inside = null;
        foreach (var p in _points)
            if (p.CarInside) { inside = p; break; }
        var car = Scene.FindByType<VehicleController>();
        if (car is not null && !car.CanControl && car.SceneObject.HasTag("Player") && Clock.TimeScale > 0) _boardingFor += Clock.RealDeltaTime;
        else _boardingFor = 0;

        var say = _boardingFor > 0.2f ? Say.Boarding : inside is null ? Say.Nothing : inside.CarStill ? Say.Hold : Say.Stop;
        var seconds = say == Say.Hold ? (int)MathF.Ceiling(MathF.Max(0, inside!.RemainingTime)) : -1;
        if (say == _said && seconds == _saidSeconds) return;
        _said = say;
        _saidSeconds = seconds;
        var numbers = GameContext.Of(Host).NumberTexts;
        Text.Text = say switch
        {
            Say.Boarding => Texts.Get(Host, "boarding"),
            Say.Stop => Texts.Get(Host, "stop_here"),
            Say.Hold => numbers.Of(numbers.WithGap(Texts.Get(Host, "hold_still")), seconds),
            _ => "",
        };
        Plate?.IsActive = say != Say.Nothing;
    }
}
