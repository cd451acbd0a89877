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

    /// <summary>
    /// The rotation at <paramref name="t"/>, the same to the bit as a spherical blend between the keys on either
    /// side; the angle between those keys is kept in <paramref name="segment"/>, so a clip that stays between the
    /// same two keys from frame to frame works it out once.
    /// </summary>
    internal static Quaternion Sample(List<(float Time, Quaternion Value)> keys, float t, ref RotationSegment segment)
    {
        if (keys.Count == 1 || t <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].Time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            var f = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            if (!segment.Holds(i, v0, v1)) segment = RotationSegment.Between(i, v0, v1);
            return segment.At(v0, v1, Smooth(f));
        }
        return keys[^1].Value;
    }

    // Ease in and out between keys: limbs and traps look less robotic.
    private static float Smooth(float f) => f * f * (3 - 2 * f);
}

/// <summary>
/// The arc between two rotations as <see cref="Quaternion.Slerp"/> works it out (the cosine, whether one is
/// turned round, the angle and its sine), kept so that points along the same arc cost two sines instead of an
/// arc cosine and three sines. <see cref="At"/> gives the same bits as <see cref="Quaternion.Slerp"/>, step for step
/// (its cosine is <see cref="Quaternion.Dot"/>, whose order of sums differs from a plain sum's).
/// </summary>
internal struct RotationSegment
{
    // Quaternion.Slerp's own threshold: closer than this the arc is treated as a straight line.
    private const float LinearEpsilon = 1e-6f;

    private int _index;
    private Quaternion _from;
    private Quaternion _to;
    private bool _flip;
    private bool _linear;
    private float _omega;
    private float _invSin;

    /// <summary>True when this is the arc from <paramref name="from"/> to <paramref name="to"/> between keys <paramref name="index"/> − 1 and <paramref name="index"/>.</summary>
    public readonly bool Holds(int index, Quaternion from, Quaternion to) =>
        _index == index && index > 0 && SameBits(_from, from) && SameBits(_to, to);

    public static RotationSegment Between(int index, Quaternion from, Quaternion to)
    {
        var cos = Quaternion.Dot(from, to);
        var s = new RotationSegment { _index = index, _from = from, _to = to };
        if (cos < 0f)
        {
            s._flip = true;
            cos = -cos;
        }
        if (cos > 1f - LinearEpsilon)
        {
            s._linear = true;
            return s;
        }
        s._omega = MathF.Acos(cos);
        s._invSin = 1 / MathF.Sin(s._omega);
        return s;
    }

    /// <summary>The point <paramref name="amount"/> of the way along the arc (the rotations it was made from, passed again).</summary>
    public readonly Quaternion At(Quaternion from, Quaternion to, float amount)
    {
        float s1, s2;
        if (_linear)
        {
            s1 = 1f - amount;
            s2 = _flip ? -amount : amount;
        }
        else
        {
            s1 = MathF.Sin((1f - amount) * _omega) * _invSin;
            s2 = _flip ? -MathF.Sin(amount * _omega) * _invSin : MathF.Sin(amount * _omega) * _invSin;
        }
        return Combine(from, to, s1, s2);
    }

    /// <summary>
    /// <see cref="Quaternion.Slerp"/> with an amount of 1 to the bit: the far end of the arc, reached with one
    /// arc cosine and one sine (the sine of no angle is 0, and the sine of the whole angle is the one divided by).
    /// </summary>
    public static Quaternion ToEnd(Quaternion from, Quaternion to)
    {
        var cos = Quaternion.Dot(from, to);
        var flip = false;
        if (cos < 0f)
        {
            flip = true;
            cos = -cos;
        }
        float s1, s2;
        if (cos > 1f - LinearEpsilon)
        {
            s1 = 0f;
            s2 = flip ? -1f : 1f;
        }
        else
        {
            var sin = MathF.Sin(MathF.Acos(cos));
            var invSin = 1 / sin;
            s1 = 0f * invSin;
            s2 = flip ? -sin * invSin : sin * invSin;
        }
        return Combine(from, to, s1, s2);
    }

    private static Quaternion Combine(Quaternion a, Quaternion b, float s1, float s2)
    {
        Quaternion q;
        q.X = s1 * a.X + s2 * b.X;
        q.Y = s1 * a.Y + s2 * b.Y;
        q.Z = s1 * a.Z + s2 * b.Z;
        q.W = s1 * a.W + s2 * b.W;
        return q;
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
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
