using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// A cone of light thrown along its object's forward axis (a car's headlights). The renderer lights
/// what the cone falls on, scaled by <see cref="Atmosphere.NightLight"/>, so by day it costs nothing.
/// </summary>
public sealed class SpotLight : Component
{
    public Color Color { get; set; } = new(255, 244, 214);
    public float Intensity { get; set; } = 1f;
    /// <summary>Metres; the light fades out towards this distance.</summary>
    public float Range { get; set; } = 32f;
    /// <summary>Half-angle of the cone in degrees; the edge is soft.</summary>
    public float Angle { get; set; } = 30f;
    /// <summary>How far the cone's axis dips below the object's forward axis, in degrees (lights aimed at the road).</summary>
    public float Dip { get; set; } = 4f;
}

/// <summary>A small round glow at its object (tail lights), scaled by <see cref="Atmosphere.NightLight"/>.</summary>
public sealed class PointLight : Component
{
    public Color Color { get; set; } = new(255, 40, 30);
    public float Intensity { get; set; } = 1f;
    /// <summary>Metres; nothing farther than this is lit.</summary>
    public float Range { get; set; } = 4f;
}

/// <summary>One light that never moves: a street lamp's pool on the ground, a shop window's spill.</summary>
public readonly record struct FixedLight(Vector3 Position, Color Color, float Radius, float Intensity = 1f);

/// <summary>
/// The fixed lights of a level, for the renderer to bake once into a map of light on the ground (and
/// the lower parts of whatever stands there). Call <see cref="MarkChanged"/> after changing the list.
/// </summary>
public sealed class LightField : Component
{
    public List<FixedLight> Lights { get; } = [];

    /// <summary>Rises on every <see cref="MarkChanged"/>, so the renderer knows to bake again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
