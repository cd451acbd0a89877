using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Pickups;

/// <summary>
/// The zone's marker shows the stop progress: an inner disc grows over the five seconds and holds
/// still while the car moves; the ring pulses while the zone waits.
/// </summary>
public sealed class PickZoneVisual : Component, IFrameUpdate
{
    public PickPoint? point;
    /// <summary>The disc that fills up (scaled in x and z from 0 to 1).</summary>
    public Transform? fill;
    /// <summary>The outer ring (pulses gently).</summary>
    public Transform? ring;
    private float _phase;

    public void OnUpdate()
    {
        if (point is null) return;
        var done = 1f - Math.Clamp(point.RemainingTime / 5f, 0f, 1f);
        if (fill is not null)
        {
            var s = MathF.Max(0.001f, done);
            fill.LocalScale = new Vector3(s, 1, s);
        }
        if (ring is not null)
        {
            _phase += Clock.RealDeltaTime * (point.CarInside ? 6f : 2.5f);
            var pulse = 1f + 0.04f * MathF.Sin(_phase);
            ring.LocalScale = new Vector3(pulse, 1, pulse);
        }
    }
}
