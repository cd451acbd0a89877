using Curbside.Engine;

namespace Curbside.Game.Pickups;

/// <summary>Shared start of the looping trap animators: loop the own animation, then start the clips in order.</summary>
public abstract class LoopingTrap : Component
{
    protected abstract string[] Clips { get; }

    protected override void OnStart()
    {
        var anim = SceneObject.Get<Animation>();
        if (anim is null) return;
        anim.LoopMode = LoopMode.Loop;
        foreach (var clip in Clips) anim.Play(clip);
    }
}

/// <summary>Swinging arm trap: "arm", then "trunk" (on another layer, so both keep playing).</summary>
public sealed class SwingingArmTrap : LoopingTrap
{
    private static readonly string[] s_clips = ["arm", "trunk"];
    protected override string[] Clips => s_clips;
}

/// <summary>Rising stakes: "stake1a", then "stake1b".</summary>
public sealed class RisingStakesTrap : LoopingTrap
{
    private static readonly string[] s_clips = ["stake1a", "stake1b"];
    protected override string[] Clips => s_clips;
}

/// <summary>Rolling trunk: "trunk2".</summary>
public sealed class RollingTrunkTrap : LoopingTrap
{
    private static readonly string[] s_clips = ["trunk2"];
    protected override string[] Clips => s_clips;
}

/// <summary>Blade with its collider: "blade_col1", then "blade1".</summary>
public sealed class SwingingBladeTrap : LoopingTrap
{
    private static readonly string[] s_clips = ["blade_col1", "blade1"];
    protected override string[] Clips => s_clips;
}

/// <summary>Spinning blade: "blade2".</summary>
public sealed class SpinningBladeTrap : LoopingTrap
{
    private static readonly string[] s_clips = ["blade2"];
    protected override string[] Clips => s_clips;
}

/// <summary>Spike strip: anything entering its trigger fires the spikes of the object tagged "spikes".</summary>
public sealed class SpikeStripTrigger : Component, IOverlapBegin
{
    public void OnOverlapBegin(Collider other) =>
        Scene.FindByTag("spikes")?.Get<Animation>()?.Play("spikes");
}
