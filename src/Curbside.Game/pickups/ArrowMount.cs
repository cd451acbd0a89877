using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Pickups;

/// <summary>
/// Keeps the guidance arrow floating above the player's car (the car is replaced on spawn, so it is looked
/// up by tag). It rides high and a little ahead of the roof's middle, so that neither its bob nor the chase
/// camera's angle ever puts it over the taxi's roof sign, which stands on the back half of the roof.
/// </summary>
public sealed class ArrowMount : Component, IFrameUpdate
{
    /// <summary>Height of the arrow's middle above the car's origin (the roof sign's top is at 1.7 m).</summary>
    public float Height { get; set; } = 2.6f;
    /// <summary>How far ahead of the car's origin, along its heading on the ground, the arrow floats.</summary>
    public float Ahead { get; set; } = 0.5f;
    public float BobAmplitude { get; set; } = 0.1f;
    private float _phase;

    public void OnUpdate()
    {
        var player = Scene.FindByTag("Player");
        var visual = SceneObject.Children.Count > 0 ? SceneObject.Children[0] : null;
        if (player is null)
        {
            visual?.IsActive = false;
            return;
        }
        visual?.IsActive = true;
        _phase += Clock.RealDeltaTime * 3f;
        var t = player.Transform;
        var forward = t.Forward with { Y = 0f };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.Zero;
        Transform.Position = t.Position + forward * Ahead + new Vector3(0, Height + MathF.Sin(_phase) * BobAmplitude, 0);
    }
}
