using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Pickups;

/// <summary>
/// A passenger's walker: idles until its pick point completes, then walks in a straight line to the
/// car. The step is a fixed length per frame, not scaled by time: passengers keep walking while paused.
/// A walking passenger is a kinematic body, so that the zones it walks into (a spike strip's trigger)
/// notice it as they notice a car; standing, it is a static trigger like any marker.
/// </summary>
public sealed class PassengerWalker : Component, IFrameUpdate
{
    private Transform? target;
    private Vector3 targetpos;
    public int Go { get; set; }
    public float Speed { get; set; } = 0.005f;
    public Vector3 Offset { get; set; }
    public float Distance { get; set; }

    protected override void OnCreate() => SceneObject.Get<Animation>()?.BlendTo("idle", 0.3f);

    protected override void OnStart() => Go = 0;

    public void OnUpdate()
    {
        var player = Scene.FindByTag("Player");
        if (player is not null) target = player.Transform;
        if (target is not null && !target.Owner.IsRemovedForGood)
        {
            targetpos = target.Position;
            Offset = Transform.Position - targetpos;
            Distance = Offset.Length();
        }
        if (Go == 1) Transform.Position = Transform.MoveTowards(Transform.Position, targetpos, Speed);
    }

    public void PlayWalk()
    {
        var anim = SceneObject.Get<Animation>();
        if (anim is not null)
        {
            // Walking to the car, close to the player: every frame, wherever the camera is.
            anim.LessDetailFar = false;
            anim.BlendTo("walk", 0.3f);
        }
        Go = 1;
        // The level gives each passenger its body, static while it stands; one made elsewhere gets one here.
        var body = SceneObject.Get<RigidBody>() ?? SceneObject.Add<RigidBody>();
        body.AffectedByGravity = false;
        body.Kind = BodyKind.Kinematic;
    }

    public void PlayIdle() => SceneObject.Get<Animation>()?.BlendTo("idle", 0.3f);

    /// <summary>Where the walker heads (the car's last known position).</summary>
    public Vector3 TargetPosition => targetpos;
}
