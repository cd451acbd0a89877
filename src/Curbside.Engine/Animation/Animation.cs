using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// Plays named clips that move the parts of its object. Play stops the other clips of the clip's layer;
/// a cross-fade blends the new clip in over a fade time while the others of its layer fade out. Clips
/// advance with game time.
/// </summary>
public sealed class Animation : Component, IFrameUpdate
{
    private sealed class State(AnimationClip clip)
    {
        public AnimationClip Clip = clip;
        public float Time;
        public float Weight;
        public float TargetWeight;
        public float FadeSpeed;
        public bool Playing;
        // Made with the state (when the clip is added, at load), so the first play makes no garbage.
        public SceneObject?[] Targets = new SceneObject?[clip.Tracks.Count];
        // The arc between the rotation keys each track is between, kept from frame to frame.
        public RotationSegment[] Segments = new RotationSegment[clip.Tracks.Count];
    }

    private List<State> _states = [];

    /// <summary>The clip that <see cref="Play()"/> starts.</summary>
    public string? DefaultClip { get; set; }

    /// <summary>Wrap mode of clips whose own mode is <see cref="Engine.WrapMode.Default"/>.</summary>
    public LoopMode LoopMode { get; set; } = LoopMode.Once;

    public bool PlayOnStart { get; set; }

    public void AddClip(AnimationClip clip)
    {
        for (var i = 0; i < _states.Count; i++)
            if (_states[i].Clip.Name == clip.Name) { _states[i] = new State(clip); return; }
        _states.Add(new State(clip));
        DefaultClip ??= clip.Name;
    }

    public bool HasClip(string name) => Find(name) is not null;

    public bool IsPlaying(string name) => Find(name) is { Playing: true };

    /// <summary>True while any clip plays.</summary>
    public bool IsPlayingAny
    {
        get
        {
            foreach (var s in _states) if (s.Playing) return true;
            return false;
        }
    }

    public float Weight(string name) => Find(name)?.Weight ?? 0f;

    public bool Play() => DefaultClip is not null && Play(DefaultClip);

    /// <summary>Starts a clip from its beginning at full weight, stopping the other clips of its layer.</summary>
    public bool Play(string name)
    {
        var s = Find(name);
        if (s is null) return false;
        foreach (var o in _states)
            if (o != s && o.Clip.Layer == s.Clip.Layer) Halt(o);
        s.Time = 0;
        s.Weight = s.TargetWeight = 1;
        s.FadeSpeed = 0;
        s.Playing = true;
        return true;
    }

    /// <summary>Fades a clip in over <paramref name="fadeTime"/> seconds while the other clips of its layer fade out and stop.</summary>
    public bool BlendTo(string name, float fadeTime = 0.3f)
    {
        var s = Find(name);
        if (s is null) return false;
        var speed = fadeTime > 0 ? 1f / fadeTime : float.PositiveInfinity;
        foreach (var o in _states)
        {
            if (o == s || o.Clip.Layer != s.Clip.Layer || !o.Playing) continue;
            o.TargetWeight = 0;
            o.FadeSpeed = speed;
        }
        if (!s.Playing) { s.Time = 0; s.Weight = 0; }
        s.Playing = true;
        s.TargetWeight = 1;
        s.FadeSpeed = speed;
        if (float.IsInfinity(speed)) s.Weight = 1;
        return true;
    }

    public void Stop(string name)
    {
        var s = Find(name);
        if (s is not null) Halt(s);
    }

    public void Stop()
    {
        foreach (var s in _states) Halt(s);
    }

    private static void Halt(State s)
    {
        s.Playing = false;
        s.Weight = 0;
        s.TargetWeight = 0;
        s.Time = 0;
    }

    private State? Find(string name)
    {
        for (var i = 0; i < _states.Count; i++)
            if (_states[i].Clip.Name == name) return _states[i];
        return null;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    public void OnUpdate() => Advance(Clock.DeltaTime);

    /// <summary>Moves every playing clip on by <paramref name="dt"/> seconds and poses the parts.</summary>
    public void Advance(float dt)
    {
        var any = false;
        foreach (var s in _states)
        {
            if (!s.Playing) continue;
            any = true;
            if (s.Weight != s.TargetWeight)
            {
                var step = float.IsInfinity(s.FadeSpeed) ? 1f : s.FadeSpeed * dt;
                s.Weight = s.Weight < s.TargetWeight ? MathF.Min(s.TargetWeight, s.Weight + step) : MathF.Max(s.TargetWeight, s.Weight - step);
                if (s.Weight <= 0 && s.TargetWeight <= 0) { Halt(s); continue; }
            }
            s.Time += dt;
            var wrap = s.Clip.LoopMode == LoopMode.Default ? LoopMode : s.Clip.LoopMode;
            if (wrap == LoopMode.Once && s.Time >= s.Clip.Length)
            {
                Pose(s, s.Clip.Length, 1);
                Halt(s);
            }
        }
        if (!any) return;
        // Lower layers first, so higher layers are posed over them; within a layer blend by weight.
        for (var layer = MinLayer(); layer <= MaxLayer(); layer++)
        {
            var total = 0f;
            foreach (var s in _states)
                if (s.Playing && s.Clip.Layer == layer) total += s.Weight;
            if (total <= 0) continue;
            var accumulated = 0f;
            foreach (var s in _states)
            {
                if (!s.Playing || s.Clip.Layer != layer || s.Weight <= 0) continue;
                accumulated += s.Weight;
                // Blending by running share: the first clip poses fully, later ones blend towards themselves.
                Pose(s, LocalTime(s), s.Weight / accumulated);
            }
        }
    }

    private int MinLayer()
    {
        var m = int.MaxValue;
        foreach (var s in _states) if (s.Playing) m = Math.Min(m, s.Clip.Layer);
        return m;
    }

    private int MaxLayer()
    {
        var m = int.MinValue;
        foreach (var s in _states) if (s.Playing) m = Math.Max(m, s.Clip.Layer);
        return m;
    }

    private float LocalTime(State s)
    {
        var wrap = s.Clip.LoopMode == LoopMode.Default ? LoopMode : s.Clip.LoopMode;
        var len = s.Clip.Length;
        return wrap switch
        {
            LoopMode.Loop => s.Time % len,
            LoopMode.PingPong => (int)(s.Time / len) % 2 == 0 ? s.Time % len : len - s.Time % len,
            _ => MathF.Min(s.Time, len),
        };
    }

    private void Pose(State s, float t, float blend)
    {
        if (s.Targets.Length != s.Clip.Tracks.Count) s.Targets = new SceneObject?[s.Clip.Tracks.Count];
        if (s.Segments.Length != s.Clip.Tracks.Count) s.Segments = new RotationSegment[s.Clip.Tracks.Count];
        for (var i = 0; i < s.Clip.Tracks.Count; i++)
        {
            var track = s.Clip.Tracks[i];
            var target = s.Targets[i] ??= SceneObject.FindPath(track.Path);
            if (target is null) continue;
            var tr = target.Transform;
            if (track.Positions.Count > 0)
                tr.LocalPosition = Vector3.Lerp(tr.LocalPosition, AnimationTrack.Sample(track.Positions, t), blend);
            if (track.Rotations.Count > 0)
            {
                var sample = AnimationTrack.Sample(track.Rotations, t, ref s.Segments[i]);
                // A clip posed at full weight (the usual case) takes the cheaper way to the same bits.
                tr.LocalRotation = blend == 1f ? RotationSegment.ToEnd(tr.LocalRotation, sample) : Quaternion.Slerp(tr.LocalRotation, sample, blend);
            }
            if (track.Scales.Count > 0)
                tr.LocalScale = Vector3.Lerp(tr.LocalScale, AnimationTrack.Sample(track.Scales, t), blend);
        }
    }
}
