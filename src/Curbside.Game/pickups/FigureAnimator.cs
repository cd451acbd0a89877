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
    public float speed = 20;
    public int go;

    protected override void OnStart()
    {
        var anim = SceneObject.Get<Animation>();
        if (anim is not null)
        {
            anim.LoopMode = LoopMode.Loop;
            anim.Play();
        }
        go = 0;
    }

    public void OnUpdate()
    {
        if (go == 1) Transform.Position = Transform.MoveTowards(Transform.Position, targetposition, speed);
    }

    public void playanim()
    {
        SceneObject.Get<Animation>()?.Play();
        go = 1;
    }

    public void idleanim() => SceneObject.Get<Animation>()?.BlendTo("idle", 0.3f);
}
