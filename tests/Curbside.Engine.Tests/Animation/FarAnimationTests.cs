using System.Numerics;
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Animation;

/// <summary>
/// An animation that poses less often far from the camera, beside the same animation posing every frame: its
/// poses when made, and everything read from it, must match.
/// </summary>
public sealed class FarAnimationTests
{
    private sealed class Pair : IDisposable
    {
        public GameHost Host { get; } = TestHost.WithScene(_ => { });
        public SceneObject Camera { get; }
        public Engine.Animation Far { get; }
        public Engine.Animation Full { get; }
        public SceneObject FarArm { get; }
        public SceneObject FullArm { get; }

        /// <summary>The camera looks along −Z from <paramref name="distance"/> metres along +Z (a negative distance: past the figures, its back to them).</summary>
        public Pair(float distance)
        {
            Camera = Host.Scene.CreateObject("camera");
            Camera.Add<Camera>();
            Camera.Transform.LocalPosition = new Vector3(0, 2, distance);
            Camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            (Far, FarArm) = Figure("far");
            (Full, FullArm) = Figure("full");
            Far.LessDetailFar = true;
        }

        private (Engine.Animation, SceneObject) Figure(string name)
        {
            var root = Host.Scene.CreateObject(name);
            var arm = Host.Scene.CreateObject("arm", root);
            var anim = root.Add<Engine.Animation>();
            var swing = new AnimationClip("swing", 0.9f) { LoopMode = LoopMode.Loop };
            swing.Track("arm")
                .Position(0, Vector3.Zero).Position(0.45f, new Vector3(0, 0.3f, 0.1f)).Position(0.9f, Vector3.Zero)
                .Rotation(0, Roll(-150)).Rotation(0.45f, Roll(-115)).Rotation(0.9f, Roll(-150));
            anim.AddClip(swing);
            var idle = new AnimationClip("idle", 2f) { LoopMode = LoopMode.Loop };
            idle.Track("arm").Position(0, new Vector3(0.1f, 0, 0)).Position(2f, new Vector3(0.2f, 0, 0)).Rotation(0, Roll(4)).Rotation(2f, Roll(9));
            anim.AddClip(idle);
            var nod = new AnimationClip("nod", 0.5f) { LoopMode = LoopMode.Once };
            nod.Track("arm").Scale(0, Vector3.One).Scale(0.5f, new Vector3(1, 1.2f, 1));
            anim.AddClip(nod);
            anim.Play("swing");
            return (anim, arm);
        }

        private static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

        /// <summary>True when the far figure's arm stands as the full-rate one's does (rotations within rounding, either sign).</summary>
        public bool PosesMatch()
        {
            var a = FarArm.Transform;
            var b = FullArm.Transform;
            return a.LocalPosition == b.LocalPosition && a.LocalScale == b.LocalScale
                && MathF.Abs(Quaternion.Dot(a.LocalRotation, b.LocalRotation)) > 1 - 1e-6f;
        }

        public void Both(Action<Engine.Animation> act)
        {
            act(Far);
            act(Full);
        }

        public void Dispose() => Host.Dispose();
    }

    // Within 40 m every frame, within 90 m every 2nd, beyond or well behind the camera every 4th, past 150 m every
    // 8th; between its poses the far arm stays put.
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(39f, 1)]
    [InlineData(60f, 2)]
    [InlineData(89f, 2)]
    [InlineData(91f, 4)]
    [InlineData(149f, 4)]
    [InlineData(151f, 8)]
    [InlineData(400f, 8)]
    [InlineData(-3f, 1)]
    [InlineData(-20f, 4)]
    [InlineData(-60f, 4)]
    [InlineData(-200f, 8)]
    public void FarAnimation_PosesOnEveryNthFrame_TheSamePoseAsAtFullRate(float distance, int interval)
    {
        using var pair = new Pair(distance);
        pair.Host.Frames(2);
        Assert.Equal(interval, pair.Far.PoseInterval);

        var matched = 0;
        for (var frame = 0; frame < 48; frame++)
        {
            var before = pair.FarArm.Transform.LocalRotation;
            pair.Host.Frames(1);
            if (pair.PosesMatch()) matched++;
            else Assert.Equal(before, pair.FarArm.Transform.LocalRotation);
        }
        Assert.Equal(48 / interval, matched);
    }

    // What the game reads from an animation (what plays, the weights) moves on every frame, however far it is; a
    // change of clips first makes a pose still owed, so every change starts from where the parts would stand.
    [Fact]
    public void FarAnimation_ReadsTheSameAsAFullRateOne_OnEveryFrame_ThroughPlaysFadesAndStops()
    {
        using var pair = new Pair(300f);
        var steps = new (int Frame, Action<Engine.Animation> Act)[]
        {
            (13, a => a.BlendTo("idle", 0.3f)),
            (41, a => a.Play("nod")),
            (43, a => a.BlendTo("swing", 0.5f)),
            (90, a => a.Play("nod")),
            (127, a => a.Stop("swing")),
            (150, a => a.Play("idle")),
            (171, a => a.Stop()),
        };
        var next = 0;
        var farPoses = 0;
        for (var frame = 0; frame < 200; frame++)
        {
            if (next < steps.Length && steps[next].Frame == frame)
            {
                pair.Both(steps[next].Act);
                // The change poses the owed frame first: the parts stand where the full-rate ones do.
                Assert.True(pair.PosesMatch(), $"frame {frame}: parts where they stood before the change");
                next++;
            }
            pair.Host.Frames(1);
            foreach (var clip in (ReadOnlySpan<string>)["swing", "idle", "nod"])
            {
                Assert.Equal(pair.Full.IsPlaying(clip), pair.Far.IsPlaying(clip));
                Assert.Equal(pair.Full.Weight(clip), pair.Far.Weight(clip));
            }
            Assert.Equal(pair.Full.IsPlayingAny, pair.Far.IsPlayingAny);
            if (pair.PosesMatch()) farPoses++;
        }
        // It did pose less often (some frames did not match) yet posed through every fade.
        Assert.InRange(farPoses, 60, 190);
    }

    [Fact]
    public void FarAnimation_ComingNear_PosesAtOnce()
    {
        using var pair = new Pair(300f);
        pair.Host.Frames(5);
        for (var frame = 0; frame < 4; frame++)
        {
            pair.Camera.Transform.LocalPosition = new Vector3(0, 2, 300f - 70f * (frame + 1));
            pair.Host.Frames(1);
            if (frame == 3) Assert.True(pair.PosesMatch(), "within 40 m, posed on the first frame");
        }
        for (var frame = 0; frame < 8; frame++)
        {
            pair.Host.Frames(1);
            Assert.True(pair.PosesMatch());
        }
    }

    [Fact]
    public void WithoutACamera_EveryFramePoses()
    {
        using var pair = new Pair(300f);
        pair.Host.Scene.Remove(pair.Camera);
        pair.Host.Frames(2);
        Assert.Equal(1, pair.Far.PoseInterval);
        for (var frame = 0; frame < 8; frame++)
        {
            pair.Host.Frames(1);
            Assert.True(pair.PosesMatch());
        }
    }
}
