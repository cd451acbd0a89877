/*
 * Plays short clips on a two-object figure and reads back the arm's X position, the root's scale,
 * the clip weights and the playing state. Each test builds its own Rig, adds clips, starts one and
 * then steps the host by whole frames, since poses and fades advance only as frames run. The
 * clips' end values are chosen so that a position shows how far a clip has run or how much weight
 * it has.
 */
using System.Numerics;
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Animation;

/// <summary>Clips, layers, cross-fades and wrap modes, driven by game time through frames.</summary>
public sealed class AnimationTests
{
    /// <summary>
    /// Owns a host with a "figure" root and its child "arm". The Animation sits on the root, and
    /// tracks find their target by name below it, with the empty name meaning the root itself.
    /// Disposing the rig disposes the host.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public GameHost Host { get; } = TestHost.WithScene(_ => { });
        public SceneObject Root { get; }
        public SceneObject Arm { get; }
        public Engine.Animation Animation { get; }

        public Rig()
        {
            Root = Host.Scene.CreateObject("figure");
            Arm = Host.Scene.CreateObject("arm", Root);
            Animation = Root.Add<Engine.Animation>();
        }

        /// <summary>A 1 s clip sliding the arm along X from <paramref name="from"/> to <paramref name="to"/>.</summary>
        public AnimationClip Slide(string name, float from, float to, LoopMode wrap = LoopMode.Default, int layer = 0)
        {
            var clip = new AnimationClip(name, 1f) { LoopMode = wrap, Layer = layer };
            // With the keys at 0 and 1 s, the clip's time in seconds is also its fraction; easing
            // between them gives 3t² − 2t³.
            clip.Track("arm").Position(0, new Vector3(from, 0, 0)).Position(1, new Vector3(to, 0, 0));
            Animation.AddClip(clip);
            return clip;
        }

        /// <summary>A 1 s clip holding the root's Y scale at <paramref name="scale"/>.</summary>
        public void Grow(string name, float scale, int layer)
        {
            var clip = new AnimationClip(name, 1f) { LoopMode = LoopMode.Loop, Layer = layer };
            // A single key holds its value for the whole clip, so the scale does not depend on
            // when it is read.
            clip.Track("").Scale(0, new Vector3(1, scale, 1));
            Animation.AddClip(clip);
        }

        public float ArmX => Arm.Transform.LocalPosition.X;

        /// <summary>
        /// Turns seconds into frames at 60 a second, so 1.25 s is 75 frames. Rounding keeps a float
        /// product just under a whole number from losing a frame.
        /// </summary>
        public void Seconds(float s) => Host.Frames((int)MathF.Round(s * 60));

        public void Dispose() => Host.Dispose();
    }

    // Keys are eased (smoothstep): a quarter of the way in time is 0.15625 of the way in value.
    [Theory]
    [InlineData(LoopMode.Loop, 0.5f, 5f, true)]
    [InlineData(LoopMode.Loop, 1.25f, 1.5625f, true)]
    [InlineData(LoopMode.Loop, 3.5f, 5f, true)]
    [InlineData(LoopMode.Once, 0.5f, 5f, true)]
    [InlineData(LoopMode.Once, 1.25f, 10f, false)]
    [InlineData(LoopMode.Once, 3.5f, 10f, false)]
    [InlineData(LoopMode.ClampForever, 3.5f, 10f, true)]
    public void Clip_AdvancesWithGameTime_LoopingOrEndingOnItsLastPose(LoopMode wrap, float seconds, float expectedX, bool stillPlaying)
    {
        using var rig = new Rig();
        rig.Slide("wave", 0, 10, wrap);

        rig.Animation.Play("wave");
        rig.Seconds(seconds);

        // At 1.25 s a looping clip is back at 0.25, giving 10 × 0.15625 = 1.5625, while a Once
        // clip rests at 10 and has stopped. ClampForever holds 10 too but still counts as playing.
        Assert.Equal(expectedX, rig.ArmX, 2);
        Assert.Equal(stillPlaying, rig.Animation.IsPlaying("wave"));
    }

    [Fact]
    public void DefaultWrapMode_OfTheComponent_AppliesToClipsThatLeaveItOpen()
    {
        using var rig = new Rig();
        rig.Slide("wave", 0, 10);
        // Set after the clip was added, so the component's mode must not be fixed when AddClip
        // runs.
        rig.Animation.LoopMode = LoopMode.Loop;

        // No name is given: the only clip added is the one that plays.
        rig.Animation.Play();
        rig.Seconds(1.25f);

        Assert.True(rig.Animation.IsPlaying("wave"));
        Assert.Equal(1.5625f, rig.ArmX, 2);
    }

    // Half a second at half speed is a quarter of the clip (0.15625 of the way, eased); at full speed, half.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1.5625f)]
    [InlineData(1f, 5f)]
    public void Clip_FollowsTheTimeScale(float timeScale, float expectedX)
    {
        using var rig = new Rig();
        rig.Slide("wave", 0, 10, LoopMode.Once);
        rig.Animation.Play("wave");
        // Changed after Play, so the scale must act on a clip already running; at 0 the arm stays
        // on its first key.
        rig.Host.Clock.TimeScale = timeScale;

        rig.Seconds(0.5f);

        Assert.Equal(expectedX, rig.ArmX, 2);
    }

    [Fact]
    public void Play_StopsTheOtherClipsOfItsLayer_ButNotOfOtherLayers()
    {
        using var rig = new Rig();
        rig.Slide("walk", 0, 10, LoopMode.Loop);
        rig.Slide("wave", 0, -10, LoopMode.Loop);
        rig.Grow("breathe", 1.5f, layer: 1);
        rig.Animation.Play("walk");
        rig.Animation.Play("breathe");

        // Shares layer 0 with "walk" and so replaces it; "breathe" is on layer 1 and keeps
        // running.
        rig.Animation.Play("wave");
        rig.Seconds(0.5f);

        Assert.False(rig.Animation.IsPlaying("walk"));
        Assert.True(rig.Animation.IsPlaying("wave"));
        Assert.True(rig.Animation.IsPlaying("breathe"));
        // Halfway through "wave" is −5. Had "walk" kept an equal share, its +5 would have pulled
        // the arm to 0.
        Assert.Equal(-5f, rig.ArmX, 2);
        Assert.Equal(1.5f, rig.Root.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void CrossFade_MovesWeightOverTheFadeTime_ThenStopsTheOldClip()
    {
        using var rig = new Rig();
        // Both clips hold the arm still, one at 0 and one at 10, so its X is ten times the weight
        // of "run".
        rig.Slide("idle", 0, 0, LoopMode.Loop);
        rig.Slide("run", 10, 10, LoopMode.Loop);
        rig.Animation.Play("idle");
        rig.Seconds(0.2f);

        rig.Animation.BlendTo("run", 1f);
        rig.Seconds(0.5f);
        Assert.Equal(0.5f, rig.Animation.Weight("idle"), 2);
        Assert.Equal(0.5f, rig.Animation.Weight("run"), 2);
        Assert.Equal(5f, rig.ArmX, 1);

        // That makes 1.1 s since the fade began, clear of its 1 s end, so a frame of rounding
        // cannot matter.
        rig.Seconds(0.6f);
        Assert.False(rig.Animation.IsPlaying("idle"));
        Assert.Equal(1f, rig.Animation.Weight("run"));
        Assert.Equal(10f, rig.ArmX, 3);
    }

    [Fact]
    public void CrossFade_WithNoFadeTime_SwitchesAtOnce()
    {
        using var rig = new Rig();
        rig.Slide("idle", 0, 0, LoopMode.Loop);
        rig.Slide("run", 10, 10, LoopMode.Loop);
        rig.Animation.Play("idle");
        rig.Seconds(0.2f);

        rig.Animation.BlendTo("run", 0f);
        // One frame is enough to apply the new pose; no blend is left over from "idle".
        rig.Seconds(1f / 60f);

        Assert.False(rig.Animation.IsPlaying("idle"));
        Assert.Equal(10f, rig.ArmX, 3);
    }

    [Fact]
    public void UnknownClip_IsRefused_AndChangesNothing()
    {
        using var rig = new Rig();
        rig.Slide("walk", 0, 10, LoopMode.Loop);
        // Something must be playing first, or a refused call that had already stopped the layer
        // would go unnoticed.
        rig.Animation.Play("walk");

        Assert.False(rig.Animation.Play("fly"));
        Assert.False(rig.Animation.BlendTo("fly"));
        Assert.True(rig.Animation.IsPlaying("walk"));
    }
}
