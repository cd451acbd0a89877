using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Pickups;

/// <summary>Keeps the guidance arrow floating above the player's car (the car is replaced on spawn, so it is looked up by tag).</summary>
public sealed class ArrowMount : Component, IFrameUpdate
{
    public float Height { get; set; } = 2.05f;
    public float BobAmplitude { get; set; } = 0.12f;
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
        Transform.Position = player.Transform.Position + new Vector3(0, Height + MathF.Sin(_phase) * BobAmplitude, 0);
    }
}
