using System.Numerics;

namespace Curbside.Engine;

public enum LoopMode { Default, Once, Loop, PingPong, ClampForever }

/// <summary>Keyframes of one part of an animated object, addressed by its path below the animated object ("" is the object itself).</summary>
public sealed class AnimationTrack(string path)
{
    public string Path { get; } = path;
    public List<(float Time, Vector3 Value)> Positions { get; } = [];
    public List<(float Time, Quaternion Value)> Rotations { get; } = [];
    public List<(float Time, Vector3 Value)> Scales { get; } = [];

    public AnimationTrack Position(float t, Vector3 v) { Positions.Add((t, v)); return this; }
    public AnimationTrack Rotation(float t, Quaternion v) { Rotations.Add((t, v)); return this; }
    public AnimationTrack Scale(float t, Vector3 v) { Scales.Add((t, v)); return this; }

    internal static Vector3 Sample(List<(float Time, Vector3 Value)> keys, float t)
    {
        if (keys.Count == 1 || t <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].Time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            var f = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            return Vector3.Lerp(v0, v1, Smooth(f));
        }
        return keys[^1].Value;
    }

    internal static Quaternion Sample(List<(float Time, Quaternion Value)> keys, float t)
    {
        if (keys.Count == 1 || t <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].Time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            var f = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            return Quaternion.Slerp(v0, v1, Smooth(f));
        }
        return keys[^1].Value;
    }

    // Ease in and out between keys: limbs and traps look less robotic.
    private static float Smooth(float f) => f * f * (3 - 2 * f);
}

/// <summary>A named animation: tracks over a length of seconds, a wrap mode and a layer.</summary>
public sealed class AnimationClip(string name, float length)
{
    public string Name { get; } = name;
    public float Length { get; } = Math.Max(1e-3f, length);
    public LoopMode LoopMode { get; set; } = LoopMode.Default;
    /// <summary>Clips of one layer replace each other; a higher layer is applied over a lower one.</summary>
    public int Layer { get; set; }
    public List<AnimationTrack> Tracks { get; } = [];

    public AnimationTrack Track(string path)
    {
        foreach (var t in Tracks) if (t.Path == path) return t;
        var track = new AnimationTrack(path);
        Tracks.Add(track);
        return track;
    }
}
