using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Pickups;

/// <summary>
/// The zone's marker shows the stop progress: an inner disc grows over the five seconds and holds
/// still while the car moves; the ring pulses while the zone waits. Both glows fade while the camera is
/// over the zone, where they would otherwise fill the bottom of the view, and come back as it leaves.
/// </summary>
public sealed class PickZoneVisual : Component, IFrameUpdate
{
    /// <summary>Horizontal distance from the zone's middle inside which the glow is faintest (the ring's radius).</summary>
    public const float FadeInner = 3.9f;
    /// <summary>Distance from which the glow is full again.</summary>
    public const float FadeOuter = 7.5f;
    /// <summary>The share of the glow left with the camera right over the zone.</summary>
    public const float FadeFloor = 0.15f;

    public PickPoint? Point { get; set; }
    /// <summary>The disc that fills up (scaled in x and z from 0 to 1).</summary>
    public Transform? Fill { get; set; }
    /// <summary>The outer ring (pulses gently).</summary>
    public Transform? Ring { get; set; }
    private float _phase;
    private Material? _ringMaterial, _fillMaterial;
    private byte _ringAlpha, _fillAlpha;

    /// <summary>How much of the glow shows this frame, <see cref="FadeFloor"/> .. 1.</summary>
    public float Glow { get; private set; } = 1f;

    protected override void OnStart()
    {
        // The zones share their materials when built: each takes its own copy so that it fades alone.
        (_ringMaterial, _ringAlpha) = OwnMaterial(Ring);
        (_fillMaterial, _fillAlpha) = OwnMaterial(Fill);
    }

    public void OnUpdate()
    {
        Fade();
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

    private void Fade()
    {
        var camera = Scene.FindByType<Camera>();
        var glow = 1f;
        if (camera is not null)
        {
            var offset = camera.Transform.Position - Transform.Position;
            var across = new Vector2(offset.X, offset.Z).Length();
            var k = Math.Clamp((across - FadeInner) / (FadeOuter - FadeInner), 0f, 1f);
            glow = FadeFloor + (1f - FadeFloor) * k * k * (3f - 2f * k);
        }
        Glow = glow;
        if (_ringMaterial is not null) _ringMaterial.Tint = _ringMaterial.Tint with { A = (byte)MathF.Round(_ringAlpha * glow) };
        if (_fillMaterial is not null) _fillMaterial.Tint = _fillMaterial.Tint with { A = (byte)MathF.Round(_fillAlpha * glow) };
    }

    private static (Material?, byte) OwnMaterial(Transform? part)
    {
        var drawable = part?.Owner.Get<MeshDrawable>();
        if (drawable is null) return (null, 0);
        var m = drawable.Material;
        drawable.Material = new Material { Tint = m.Tint, Unlit = m.Unlit, Emission = m.Emission, Transparent = m.Transparent, Texture = m.Texture };
        return (drawable.Material, m.Tint.A);
    }
}
