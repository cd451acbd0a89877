using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Pickups;

/// <summary>
/// A passenger's walker: idles until its pick point completes, then walks in a straight line to the
/// car. The step is a fixed length per frame, not scaled by time: passengers keep walking while paused.
/// </summary>
public sealed class PassengerWalker : Component, IFrameUpdate
{
    private Transform? target;
    private Vector3 targetpos;
    public int go;
    public float speed = 0.005f;
    public Vector3 distancediff;
    public float dif;

    protected override void OnCreate() => SceneObject.Get<Animation>()?.BlendTo("idle", 0.3f);

    protected override void OnStart() => go = 0;

    public void OnUpdate()
    {
        var player = Scene.FindByTag("Player");
        if (player is not null) target = player.Transform;
        if (target is not null && !target.Owner.IsRemovedForGood)
        {
            targetpos = target.Position;
            distancediff = Transform.Position - targetpos;
            dif = distancediff.Length();
        }
        if (go == 1) Transform.Position = Transform.MoveTowards(Transform.Position, targetpos, speed);
    }

    public void playanim()
    {
        SceneObject.Get<Animation>()?.BlendTo("walk", 0.3f);
        go = 1;
    }

    public void idleanim() => SceneObject.Get<Animation>()?.BlendTo("idle", 0.3f);

    /// <summary>Where the walker heads (the car's last known position).</summary>
    public Vector3 TargetPosition => targetpos;
}
