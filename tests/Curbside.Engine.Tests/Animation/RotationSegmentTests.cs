using System.Numerics;

namespace Curbside.Engine.Tests.Animation;

/// <summary>The kept arc between two keys gives the bits of <see cref="Quaternion.Slerp"/>, so clips pose exactly as before.</summary>
public sealed class RotationSegmentTests
{
    private static Quaternion RandomRotation(Random random) =>
        Quaternion.Normalize(new Quaternion(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1));

    /// <summary>Pairs of rotations: far apart, on opposite hemispheres (turned round), a hair apart (a straight line), the same, and one frame apart.</summary>
    private static IEnumerable<(Quaternion From, Quaternion To)> Pairs()
    {
        var random = new Random(7);
        for (var i = 0; i < 4000; i++)
        {
            var a = RandomRotation(random);
            var b = RandomRotation(random);
            yield return (a, b);
            yield return (a, -b);
            yield return (a, a);
            yield return (a, Quaternion.Normalize(a + new Quaternion(1e-4f, -2e-4f, 1e-4f, 0f)));
            yield return (a, Quaternion.Normalize(a * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.005f)));
            // Keys as a clip writes them: not quite unit length.
            yield return (a * 1.0001f, new Quaternion(b.X, b.Y, b.Z, b.W * 0.999f));
        }
    }

    private static void SameBits(Quaternion expected, Quaternion actual)
    {
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(actual.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(actual.Y));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Z), BitConverter.SingleToInt32Bits(actual.Z));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.W), BitConverter.SingleToInt32Bits(actual.W));
    }

    [Fact]
    public void PointsAlongAKeptArc_AreSlerpsToTheBit()
    {
        var random = new Random(11);
        foreach (var (from, to) in Pairs())
        {
            var segment = RotationSegment.Between(1, from, to);
            foreach (var amount in (ReadOnlySpan<float>)[0f, 1f, 0.5f, random.NextSingle(), random.NextSingle() * 1e-3f, 1f - random.NextSingle() * 1e-3f])
                SameBits(Quaternion.Slerp(from, to, amount), segment.At(from, to, amount));
        }
    }

    [Fact]
    public void TheFarEndOfAnArc_IsASlerpByOneToTheBit()
    {
        foreach (var (from, to) in Pairs()) SameBits(Quaternion.Slerp(from, to, 1f), RotationSegment.ToEnd(from, to));
    }

    [Fact]
    public void AKeptArc_IsWorkedOutAgainWhenTheKeysOrTheSegmentChange()
    {
        var keys = new List<(float Time, Quaternion Value)>
        {
            (0f, Quaternion.Identity),
            (1f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f)),
            (2f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 2f)),
        };
        var segment = default(RotationSegment);
        void Check(float t)
        {
            var i = t <= 1f ? 1 : 2;
            var f = t - (i - 1);
            var expected = Quaternion.Slerp(keys[i - 1].Value, keys[i].Value, f * f * (3 - 2 * f));
            SameBits(expected, AnimationTrack.Sample(keys, t, ref segment));
        }
        Check(0.3f);
        Check(0.6f);
        Check(1.4f);
        Check(0.2f);
        // A key edited in place (the list is open to the clip's maker): the kept arc no longer holds.
        keys[1] = (1f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2.5f));
        Check(0.7f);
        Check(1.7f);
    }
}
