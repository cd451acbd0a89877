using Curbside.Engine;
using Curbside.Game.City;

namespace Curbside.Game.Pickups;

/// <summary>
/// The lenses of one colour of a group of traffic lights: lit while their colour is showing. A light goes
/// red, then green, then amber, one lamp at a time; the groups start a third of a cycle apart.
/// </summary>
public sealed class TrafficSignal : Component, IFrameUpdate
{
    public const float RedSeconds = 6f, GreenSeconds = 6f, AmberSeconds = 2f;
    public const float Cycle = RedSeconds + GreenSeconds + AmberSeconds;

    private static readonly Color Off = new(40, 40, 42);

    public SignalColour Colour { get; set; }
    public int Phase { get; set; }

    private int _lit = -1;

    /// <summary>The colour a light of <paramref name="phase"/> shows at <paramref name="time"/> seconds of game time.</summary>
    public static SignalColour Showing(double time, int phase)
    {
        var t = (time + phase * Cycle / CityBuilder.SignalPhases) % Cycle;
        return t < RedSeconds ? SignalColour.Red : t < RedSeconds + GreenSeconds ? SignalColour.Green : SignalColour.Amber;
    }

    public void OnUpdate()
    {
        var lit = Showing(Clock.Time, Phase) == Colour ? 1 : 0;
        if (lit == _lit || SceneObject.Get<MeshDrawable>() is not { } drawable) return;
        _lit = lit;
        var m = drawable.Material;
        m.Tint = lit == 1 ? Color.White : Off;
        m.Emission = lit == 1 ? 1f : 0f;
        m.Unlit = lit == 1;
    }
}
