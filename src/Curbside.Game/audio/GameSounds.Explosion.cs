using Curbside.Engine.Audio.Synth;

namespace Curbside.Game.Audio;

// The bang an explosive barrel sets off, built from separate layers that are scaled to a
// common level before mixing, so the balance below reads as written whatever the noise happened to do.
public static partial class GameSounds
{
    /// <summary>A deep boom: a blast that darkens as it spreads, a falling sub thud and a long rumble.</summary>
    public static float[] Explosion(int rate = Dsp.DefaultRate)
    {
        Dsp.CheckRate(rate);
        var n = Dsp.Samples(1.6, rate);
        var noise = new NoiseSource(0xB00Bu);

        var blast = new float[n];
        var darkening = Biquad.LowPass(4000f, 0.7f, rate);
        var attack = Dsp.Samples(0.004, rate);
        float sweep = 3800f, sweepDecay = Dsp.DecayPerSample(0.12f, rate);
        float burst = 0.75f, burstDecay = Dsp.DecayPerSample(0.18f, rate);
        float smoke = 0.25f, smokeDecay = Dsp.DecayPerSample(0.6f, rate);
        for (var i = 0; i < n; i++)
        {
            if ((i & 15) == 0)
                darkening.RetuneLowPass(170f + sweep, 0.7f, rate);
            var env = (i < attack ? (float)i / attack : 1f) * (burst + smoke);
            blast[i] = darkening.Process(env * noise.Bipolar());
            sweep *= sweepDecay;
            burst *= burstDecay;
            smoke *= smokeDecay;
        }
        Dsp.Normalize(blast, 1f);

        // Saturating the sub thud gives it harmonics, so it is still heard on speakers that cannot play 30 Hz.
        var boom = new float[n];
        double phase = 0;
        float fall = 44f, fallDecay = Dsp.DecayPerSample(0.15f, rate);
        float swell = 1f, swellDecay = Dsp.DecayPerSample(0.006f, rate);
        float body = 1f, bodyDecay = Dsp.DecayPerSample(0.45f, rate);
        for (var i = 0; i < n; i++)
        {
            phase += (28f + fall) / rate;
            boom[i] = (1f - swell) * body * MathF.Tanh(1.8f * Dsp.Sin(phase));
            fall *= fallDecay;
            swell *= swellDecay;
            body *= bodyDecay;
        }
        Dsp.Normalize(boom, 1f);

        // Brown noise through a low-pass: the rolling tail of the blast.
        var rumble = new float[n];
        var level = 0f;
        var low = Biquad.LowPass(140f, 0.7f, rate);
        var leak = 1f - 20f / rate;
        float rise = 1f, riseDecay = Dsp.DecayPerSample(0.07f, rate);
        float tail = 1f, tailDecay = Dsp.DecayPerSample(0.55f, rate);
        for (var i = 0; i < n; i++)
        {
            level = level * leak + noise.Bipolar() * 0.05f;
            rumble[i] = (1f - rise) * tail * low.Process(level);
            rise *= riseDecay;
            tail *= tailDecay;
        }
        Dsp.Normalize(rumble, 1f);

        var crackle = new float[n];
        for (var k = 0; k < 24; k++)
        {
            var at = noise.Range(0.02f, 0.7f);
            Dsp.AddRing(crackle, Dsp.Samples(at, rate), noise.Range(800f, 3000f),
                (1f - at / 0.8f) * noise.Range(0.3f, 1f), noise.Range(0.004f, 0.01f), rate, 0.0005f);
        }
        Dsp.Normalize(crackle, 1f);

        var x = new float[n];
        Dsp.Mix(x, blast, 0.6f);
        Dsp.Mix(x, boom, 0.85f);
        Dsp.Mix(x, rumble, 0.55f);
        Dsp.Mix(x, crackle, 0.1f);
        return Dsp.FinishOneShot(x, rate, 0.25f, 0.9f);
    }
}
