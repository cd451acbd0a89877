using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Pickups;

/// <summary>A civilian figure's animator: loops its default clip. Nothing sets its target, so it stays where it stands.</summary>
public sealed class FigureAnimator : Component, IFrameUpdate
{
    // Nothing ever sets it: the figure has nowhere to walk to, so its visible behaviour is its looping clip.
#pragma warning disable CS0649
    private Vector3 targetposition;
#pragma warning restore CS0649
    public float Speed { get; set; } = 20;
    public int Go { get; set; }

    protected override void OnStart()
    {
        var anim = SceneObject.Get<Animation>();
        if (anim is not null)
        {
            anim.LoopMode = LoopMode.Loop;
            anim.Play();
        }
        Go = 0;
    }

    public void OnUpdate()
    {
        if (Go == 1) Transform.Position = Transform.MoveTowards(Transform.Position, targetposition, Speed);
    }

    public void PlayWalk()
    {
        var anim = SceneObject.Get<Animation>();
        if (anim is not null)
        {
            anim.LessDetailFar = false;
            anim.Play();
        }
        Go = 1;
    }

    public void PlayIdle() => SceneObject.Get<Animation>()?.BlendTo("idle", 0.3f);
}
