using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Pickups;

/// <summary>
/// The zone's marker shows the stop progress: an inner disc grows over the five seconds and holds
/// still while the car moves; the ring pulses while the zone waits.
/// </summary>
public sealed class PickZoneVisual : Component, IFrameUpdate
{
    public PickPoint? Point { get; set; }
    /// <summary>The disc that fills up (scaled in x and z from 0 to 1).</summary>
    public Transform? Fill { get; set; }
    /// <summary>The outer ring (pulses gently).</summary>
    public Transform? Ring { get; set; }
    private float _phase;

    public void OnUpdate()
    {
        if (Point is null) return;
        var done = 1f - Math.Clamp(Point.RemainingTime / 5f, 0f, 1f);
        if (Fill is not null)
        {
            var s = MathF.Max(0.001f, done);
            Fill.LocalScale = new Vector3(s, 1, s);
        }
        if (Ring is not null)
        {
            _phase += Clock.RealDeltaTime * (Point.CarInside ? 6f : 2.5f);
            var pulse = 1f + 0.04f * MathF.Sin(_phase);
            Ring.LocalScale = new Vector3(pulse, 1, pulse);
        }
    }
}
