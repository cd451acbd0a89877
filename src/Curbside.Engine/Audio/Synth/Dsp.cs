using System.Numerics;
using System.Runtime.Intrinsics;

namespace Curbside.Engine.Audio.Synth;

/// <summary>
/// The small signal toolkit clips are built from. Phases are in cycles (not radians) so that a loop
/// can be made exactly periodic by giving every oscillator a whole number of cycles per loop.
/// </summary>
public static class Dsp
{
    /// <summary>The sample rate clips are made at unless asked otherwise.</summary>
    public const int DefaultRate = 22050;

    private const int MinRate = 8000;
    private const int MaxRate = 192000;

    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private const uint FractionMask = (1u << (32 - TableBits)) - 1;

    // One extra entry so interpolation never needs to wrap the index.
    private static readonly float[] s_sine = BuildSineTable();

    private static float[] BuildSineTable()
    {
        var table = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
            table[i] = (float)Math.Sin(2.0 * Math.PI * i / TableSize);
        return table;
    }

    /// <summary>sin(2π·phase) from a table: the clips need millions of these, and a look-up is much cheaper.</summary>
    public static float Sin(double phase)
    {
        // Truncating instead of flooring leaves a negative fraction for negative phases; interpolating
        // backwards by less than one table step is just as accurate, and the mask wraps the index.
        var x = phase * TableSize;
        var whole = (long)x;
        var frac = (float)(x - whole);
        var i = (int)(whole & (TableSize - 1));
        var a = s_sine[i];
        return a + (s_sine[i + 1] - a) * frac;
    }

    /// <summary>
    /// sin and cos of 2π·phase. With both, the 2nd to 4th harmonics follow by the multiple-angle identities,
    /// which is far cheaper than looking each one up.
    /// </summary>
    public static void SinCos(double phase, out float sin, out float cos)
    {
        var x = phase * TableSize;
        var whole = (long)x;
        var frac = (float)(x - whole);
        var i = (int)(whole & (TableSize - 1));
        var j = (i + TableSize / 4) & (TableSize - 1);
        var a = s_sine[i];
        sin = a + (s_sine[i + 1] - a) * frac;
        var b = s_sine[j];
        cos = b + (s_sine[j + 1] - b) * frac;
    }

    /// <summary>
    /// sin of a phase held as a 32-bit fraction of a cycle. Oscillators step such a phase with one integer
    /// add that wraps by itself, the cheapest form for the long notes of the music.
    /// </summary>
    public static float Sin(uint phase)
    {
        var i = (int)(phase >> (32 - TableBits));
        var frac = (int)(phase & FractionMask) * (1f / (FractionMask + 1f));
        var a = s_sine[i];
        return a + (s_sine[i + 1] - a) * frac;
    }

    /// <summary>sin and cos of a 32-bit phase; see <see cref="SinCos(double, out float, out float)"/>.</summary>
    public static void SinCos(uint phase, out float sin, out float cos)
    {
        var i = (int)(phase >> (32 - TableBits));
        var frac = (int)(phase & FractionMask) * (1f / (FractionMask + 1f));
        var j = (i + TableSize / 4) & (TableSize - 1);
        var a = s_sine[i];
        sin = a + (s_sine[i + 1] - a) * frac;
        var b = s_sine[j];
        cos = b + (s_sine[j + 1] - b) * frac;
    }

    /// <summary>The 32-bit phase step of a tone.</summary>
    public static uint PhaseStep(double hz, int rate) => (uint)(long)Math.Round(hz / rate * 4294967296.0);

    /// <summary>A phase in cycles (any sign, any size) as a 32-bit phase.</summary>
    public static uint ToPhase(double cycles) => (uint)(long)Math.Round((cycles - Math.Floor(cycles)) * 4294967296.0);

    /// <summary>The per-sample multiplier that makes a level fall by e in <paramref name="seconds"/>.</summary>
    public static float DecayPerSample(float seconds, int rate) => (float)Math.Exp(-1.0 / (seconds * rate));

    public static int Samples(double seconds, int rate) => (int)Math.Round(seconds * rate);

    /// <summary>Highest partial frequency kept at this rate; anything above it would fold back as a whine.</summary>
    public static float Ceiling(int rate) => rate * 0.45f;

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Scales the clip so that its loudest sample sits at <paramref name="peak"/>.</summary>
    public static void Normalize(float[] x, float peak)
    {
        var max = 0f;
        var i = 0;
        if (Vector.IsHardwareAccelerated && x.Length >= Vector<float>.Count)
        {
            var wide = Vector<float>.Zero;
            for (; i <= x.Length - Vector<float>.Count; i += Vector<float>.Count)
                wide = Vector.Max(wide, Vector.Abs(new Vector<float>(x, i)));
            for (var lane = 0; lane < Vector<float>.Count; lane++)
                max = MathF.Max(max, wide[lane]);
        }
        for (; i < x.Length; i++)
            max = MathF.Max(max, MathF.Abs(x[i]));
        if (max > 0f)
            Scale(x, peak / max);
    }

    /// <summary>Removes a constant offset. Safe on loops: shifting every sample keeps the seam intact.</summary>
    public static void RemoveMean(float[] x)
    {
        var mean = (float)(Sum(x, false) / x.Length);
        var i = 0;
        var wide = new Vector<float>(mean);
        for (; i <= x.Length - Vector<float>.Count; i += Vector<float>.Count)
            (new Vector<float>(x, i) - wide).CopyTo(x, i);
        for (; i < x.Length; i++)
            x[i] -= mean;
    }

    /// <summary>Raised-cosine ramps at both ends, so a one-shot starts and stops without a click.</summary>
    public static void FadeEdges(float[] x, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, x.Length);
        fadeOut = Math.Min(fadeOut, x.Length);
        for (var i = 0; i < fadeIn; i++)
            x[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeIn);
        for (var i = 0; i < fadeOut; i++)
            x[x.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeOut);
    }

    /// <summary>
    /// Runs a filter over a loop as if the loop had been playing forever: the first pass only settles the
    /// filter's state, the second writes, so the end of the loop flows into its start.
    /// </summary>
    public static void FilterLoop(float[] x, ref Biquad filter)
    {
        foreach (var v in x)
            filter.Process(v);
        for (var i = 0; i < x.Length; i++)
            x[i] = filter.Process(x[i]);
    }

    /// <summary>Applies a filter once, front to back, for one-shots.</summary>
    public static void Filter(float[] x, ref Biquad filter)
    {
        for (var i = 0; i < x.Length; i++)
            x[i] = filter.Process(x[i]);
    }

    /// <summary>
    /// Adds a struck resonance: a sine that swells in over <paramref name="attackSeconds"/> (so the strike does not
    /// click) and dies away exponentially. Partials above what the rate can hold are left out.
    /// </summary>
    public static void AddRing(float[] x, int start, float hz, float amp, float decaySeconds, int rate,
        float attackSeconds = 0.001f)
    {
        if (hz >= Ceiling(rate) || start < 0)
            return;
        var k = DecayPerSample(decaySeconds, rate);
        var attack = Math.Max(1, Samples(attackSeconds, rate));
        var step = (double)hz / rate;
        var env = amp;
        var floor = MathF.Abs(amp) * 1e-4f;
        for (var j = 0; start + j < x.Length && MathF.Abs(env) > floor; j++)
        {
            var a = j < attack ? (float)j / attack : 1f;
            x[start + j] += a * env * Sin(step * j);
            env *= k;
        }
    }

    /// <summary>Adds a burst of white noise with a linear attack and an exponential tail.</summary>
    public static void AddNoiseBurst(float[] x, int start, float amp, float attackSeconds, float decaySeconds,
        int rate, NoiseSource noise)
    {
        var k = DecayPerSample(decaySeconds, rate);
        var attack = Math.Max(1, Samples(attackSeconds, rate));
        var env = amp;
        var floor = MathF.Abs(amp) * 1e-4f;
        for (var j = 0; start + j < x.Length && MathF.Abs(env) > floor; j++)
        {
            var a = j < attack ? (float)j / attack : 1f;
            x[start + j] += a * env * noise.Bipolar();
            if (j >= attack)
                env *= k;
        }
    }

    /// <summary>Scales the clip to an RMS of one, so parts can be mixed by level rather than by peak.</summary>
    public static void NormalizeRms(float[] x)
    {
        var sum = Sum(x, true);
        if (sum > 0)
            Scale(x, (float)(1.0 / Math.Sqrt(sum / x.Length)));
    }

    // Sums in a fixed four-lane order, so the result (and every clip scaled by it) does not depend on how
    // wide the processor's vectors are. Blocks keep the float lanes from losing precision.
    private static double Sum(float[] x, bool squares)
    {
        double total = 0;
        const int block = 4096;
        for (var start = 0; start < x.Length; start += block)
        {
            var end = Math.Min(x.Length, start + block);
            var lanes = Vector128<float>.Zero;
            var i = start;
            for (; i <= end - 4; i += 4)
            {
                var v = Vector128.Create(x.AsSpan(i, 4));
                lanes += squares ? v * v : v;
            }
            double part = Vector128.Sum(lanes);
            for (; i < end; i++)
                part += squares ? (double)x[i] * x[i] : x[i];
            total += part;
        }
        return total;
    }

    public static void Scale(float[] x, float gain)
    {
        var i = 0;
        for (; i <= x.Length - Vector<float>.Count; i += Vector<float>.Count)
            (new Vector<float>(x, i) * gain).CopyTo(x, i);
        for (; i < x.Length; i++)
            x[i] *= gain;
    }

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="target"/>.</summary>
    public static void Mix(float[] target, float[] source, float gain)
    {
        var i = 0;
        for (; i <= target.Length - Vector<float>.Count; i += Vector<float>.Count)
            (new Vector<float>(target, i) + new Vector<float>(source, i) * gain).CopyTo(target, i);
        for (; i < target.Length; i++)
            target[i] += source[i] * gain;
    }

    /// <summary>
    /// Doubles the rate of a loop: even samples are copied, odd ones interpolated by the six-point
    /// midpoint kernel, wrapping at the ends so the seam survives. For parts with little above a quarter
    /// of the output rate: the folded images of what there is come out some 40 dB down or more.
    /// </summary>
    public static void UpsampleLoop(float[] low, float[] high)
    {
        var m = low.Length;
        for (var k = 0; k < m; k++)
        {
            float a, b, d, e, next;
            if (k >= 2 && k + 3 < m)
            {
                a = low[k - 2];
                b = low[k - 1];
                next = low[k + 1];
                d = low[k + 2];
                e = low[k + 3];
            }
            else
            {
                a = low[(k - 2 + m) % m];
                b = low[(k - 1 + m) % m];
                next = low[(k + 1) % m];
                d = low[(k + 2) % m];
                e = low[(k + 3) % m];
            }
            var here = low[k];
            high[2 * k] = here;
            high[2 * k + 1] = (150f * (here + next) - 25f * (b + d) + 3f * (a + e)) * (1f / 256f);
        }
    }

    /// <summary>Throws unless <paramref name="rate"/> is a sample rate a clip can be made at (8 kHz to 192 kHz).</summary>
    public static void CheckRate(int rate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rate, MinRate);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(rate, MaxRate);
    }

    /// <summary>
    /// Finishes a one-shot: takes out any offset its layers left, then ramps both ends (a clip that starts or
    /// stops away from zero clicks however quiet it is) and scales it to <paramref name="peak"/>.
    /// </summary>
    public static float[] FinishOneShot(float[] x, int rate, float fadeOutSeconds, float peak)
    {
        var dcBlock = Biquad.HighPass(25f, 0.7f, rate);
        Dsp.Filter(x, ref dcBlock);
        Dsp.FadeEdges(x, Dsp.Samples(0.0008, rate), Dsp.Samples(fadeOutSeconds, rate));
        Dsp.Normalize(x, peak);
        return x;
    }
}
