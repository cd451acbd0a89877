using Curbside.Engine.Audio.Synth;

namespace Curbside.Vehicles;

// The two loops that play continuously while driving. Both are exactly periodic: every tone makes a whole
// number of cycles per loop, pulses and noise that run past the end wrap round to the start, and the filters
// are settled over one pass of the loop before the pass that is kept.
public static partial class CarSounds
{
    // At pitch 1 the engine fires 44 times a second: a four-cylinder at about 1,300 rpm. The game plays the
    // loop from 0.6x (a lazy 800 rpm) to 2.5x (about 3,300 rpm), so the timbre stays below 3 kHz: resampled
    // up it stays clear of the top of the band, resampled down it still has harmonics above the sub-bass.
    private const int EngineFirings = 44;

    /// <summary>A one-second loop of a car engine at idle.</summary>
    public static float[] EngineLoop(int rate = Dsp.DefaultRate)
    {
        Dsp.CheckRate(rate);
        var n = rate;
        var loop = new float[n];
        var noise = new NoiseSource(0xE5617E01u);
        var period = (double)n / EngineFirings;

        // No two cylinders fire quite alike, and the pattern repeats every engine cycle (four firings): that
        // lope is what makes an idle sound like an engine rather than a buzzer.
        ReadOnlySpan<float> cylinderStrength = [1.0f, 0.8f, 0.92f, 0.74f];
        for (var k = 0; k < EngineFirings; k++)
        {
            var start = (k + noise.Range(-0.025f, 0.025f)) * period;
            var strength = cylinderStrength[k % 4] * noise.Range(0.9f, 1.06f);
            AddFiring(loop, start, strength, period, rate, noise);
        }

        // Induction hiss, breathing with the firing rate, keeps the sound from being too clean.
        var hiss = new float[n];
        for (var i = 0; i < n; i++)
            hiss[i] = noise.Bipolar();
        var band = Biquad.BandPass(1400f, 0.9f, rate);
        Dsp.FilterLoop(hiss, ref band);
        for (var i = 0; i < n; i++)
        {
            var breath = 0.55f + 0.45f * Dsp.Sin((double)EngineFirings * i / n);
            loop[i] += 0.06f * breath * hiss[i];
        }

        var tone = Biquad.LowPass(2600f, 0.7f, rate);
        Dsp.FilterLoop(loop, ref tone);
        Dsp.RemoveMean(loop);
        Dsp.Normalize(loop, 0.8f);
        return loop;
    }

    // One exhaust pulse: a smooth pressure push that carries the firing fundamental, plus the ring of the
    // exhaust pipe's resonances and a little combustion noise. Written round the loop, so tails wrap.
    private static void AddFiring(float[] loop, double start, float strength, double period, int rate,
        NoiseSource noise)
    {
        var n = loop.Length;
        var first = (int)Math.Ceiling(start);
        var offset = (first - start) / rate;
        var pushWidth = 0.45 * period / rate;
        var length = Dsp.Samples(0.075, rate);
        // Resonance strengths: the body of the sound sits in the low hundreds of hertz, where small
        // speakers still play, not at the firing rate itself.
        float low = 0.9f * (float)Math.Exp(-offset / 0.014), lowDecay = Dsp.DecayPerSample(0.014f, rate);
        float body = 0.55f * (float)Math.Exp(-offset / 0.009), bodyDecay = Dsp.DecayPerSample(0.009f, rate);
        float mid = 0.5f * (float)Math.Exp(-offset / 0.006), midDecay = Dsp.DecayPerSample(0.006f, rate);
        float high = 0.22f * (float)Math.Exp(-offset / 0.0025), highDecay = Dsp.DecayPerSample(0.0025f, rate);
        float crack = 0.25f * (float)Math.Exp(-offset / 0.003), crackDecay = Dsp.DecayPerSample(0.003f, rate);
        var index = first % n;
        if (index < 0)
            index += n;
        for (var j = 0; j < length; j++)
        {
            var t = offset + (double)j / rate;
            var push = t < pushWidth ? 0.3f * Dsp.Sin(0.5 * t / pushWidth) : 0f;
            var ring = low * Dsp.Sin(150 * t) + body * Dsp.Sin(265 * t) + mid * Dsp.Sin(420 * t)
                + high * Dsp.Sin(1040 * t);
            loop[index] += strength * (push + ring + crack * noise.Bipolar());
            low *= lowDecay;
            body *= bodyDecay;
            mid *= midDecay;
            high *= highDecay;
            crack *= crackDecay;
            if (++index == n)
                index = 0;
        }
    }

    /// <summary>A 0.6 s loop of tyres squealing.</summary>
    public static float[] TyreSqueal(int rate = Dsp.DefaultRate)
    {
        Dsp.CheckRate(rate);
        var n = Dsp.Samples(0.6, rate);
        var seconds = (double)n / rate;
        var loop = new float[n];
        var noise = new NoiseSource(0x5C2EA1u);

        // Two rubber "voices" a little apart in pitch that wander independently: the beating and the
        // wandering are what make a squeal rather than a test tone.
        AddSquealVoice(loop, 1180, seconds, 1.0f, 5, 26f, 2, 38f, rate);
        AddSquealVoice(loop, 1255, seconds, 0.55f, 4, 31f, 3, 22f, rate);

        var scrub = new float[n];
        for (var i = 0; i < n; i++)
            scrub[i] = noise.Bipolar();
        var band = Biquad.BandPass(2100f, 2.5f, rate);
        Dsp.FilterLoop(scrub, ref band);
        Dsp.NormalizeRms(scrub);

        for (var i = 0; i < n; i++)
        {
            var u = (double)i / n;
            var grip = 1f + 0.25f * Dsp.Sin(3 * u) + 0.12f * Dsp.Sin(7 * u + 0.3);
            loop[i] = grip * (loop[i] + 0.12f * scrub[i]);
        }

        Dsp.RemoveMean(loop);
        Dsp.Normalize(loop, 0.8f);
        return loop;
    }

    // A tone near baseHz whose pitch swings slowly with two sine wobbles of whole cycles per loop. The
    // phase is the integral of the frequency written out, so it closes exactly at the loop point.
    private static void AddSquealVoice(float[] loop, float baseHz, double seconds, float amp,
        int wobbleA, float depthA, int wobbleB, float depthB, int rate)
    {
        var n = loop.Length;
        var cycles = Math.Round(baseHz * seconds);
        var swingA = depthA * seconds / (2 * Math.PI * wobbleA);
        var swingB = depthB * seconds / (2 * Math.PI * wobbleB);
        var ceiling = Dsp.Ceiling(rate);
        var hz = cycles / seconds;
        var second = 2 * hz < ceiling ? 0.3f : 0f;
        var third = 3 * hz < ceiling ? 0.1f : 0f;
        for (var i = 0; i < n; i++)
        {
            var u = (double)i / n;
            var phase = cycles * u
                + swingA * (1 - Math.Cos(2 * Math.PI * wobbleA * u))
                + swingB * (1 - Math.Cos(2 * Math.PI * wobbleB * u));
            loop[i] += amp * (Dsp.Sin(phase) + second * Dsp.Sin(2 * phase + 0.1) + third * Dsp.Sin(3 * phase));
        }
    }
}
