using Curbside.Engine.Audio.Synth;

namespace Curbside.Vehicles;

// The crash is built from separate layers that are scaled to a common level before mixing, so the balance
// below reads as written whatever the noise happened to do.
public static partial class CarSounds
{
    /// <summary>A metallic crash: a body thump, crumpling panels, the ring of sheet metal and some debris.</summary>
    public static float[] Crash(int rate = Dsp.DefaultRate)
    {
        Dsp.CheckRate(rate);
        var n = Dsp.Samples(0.6, rate);
        var noise = new NoiseSource(0xC4A54u);

        var thump = new float[n];
        double phase = 0;
        var thumpLength = Math.Min(n, Dsp.Samples(0.3, rate));
        float sweep = 80f, sweepDecay = Dsp.DecayPerSample(0.03f, rate);
        float swell = 1f, swellDecay = Dsp.DecayPerSample(0.002f, rate);
        float strength = 1f, strengthDecay = Dsp.DecayPerSample(0.075f, rate);
        for (var i = 0; i < thumpLength; i++)
        {
            phase += (45f + sweep) / rate;
            thump[i] = (1f - swell) * strength * Dsp.Sin(phase);
            sweep *= sweepDecay;
            swell *= swellDecay;
            strength *= strengthDecay;
        }
        Dsp.Normalize(thump, 1f);

        // Panels give way in a few jolts rather than one, and crumple in a rain of tiny cracks: grains of
        // noise and short rings, dense at the impact and thinning out.
        var crunch = new float[n];
        Dsp.AddNoiseBurst(crunch, 0, 1f, 0.001f, 0.035f, rate, noise);
        Dsp.AddNoiseBurst(crunch, Dsp.Samples(0.031, rate), 0.6f, 0.002f, 0.03f, rate, noise);
        Dsp.AddNoiseBurst(crunch, Dsp.Samples(0.078, rate), 0.4f, 0.002f, 0.04f, rate, noise);
        for (var k = 0; k < 70; k++)
        {
            var u = noise.Unit();
            var at = 0.32f * u * u;
            var grain = (1f - at / 0.4f) * noise.Range(0.2f, 0.8f);
            var start = Dsp.Samples(at, rate);
            if (noise.Unit() < 0.5f)
                Dsp.AddNoiseBurst(crunch, start, grain, 0.0003f, noise.Range(0.001f, 0.004f), rate, noise);
            else
                Dsp.AddRing(crunch, start, noise.Range(700f, 4200f), grain, noise.Range(0.002f, 0.008f), rate, 0.0003f);
        }
        var body = Biquad.LowPass(5000f, 0.7f, rate);
        Dsp.Filter(crunch, ref body);
        Dsp.Normalize(crunch, 1f);

        // Sheet-metal modes: inharmonic, so they read as a panel rather than a note, and damped quickly
        // because a crumpled panel does not ring like a bell.
        var ring = new float[n];
        ReadOnlySpan<float> ratios = [1f, 2.32f, 3.87f, 5.13f, 7.41f, 9.6f];
        ReadOnlySpan<float> decays = [0.12f, 0.09f, 0.07f, 0.06f, 0.05f, 0.04f];
        ReadOnlySpan<float> levels = [0.35f, 0.3f, 0.25f, 0.2f, 0.14f, 0.1f];
        var fundamental = 290f * noise.Range(0.97f, 1.03f);
        var restrike = Dsp.Samples(0.031, rate);
        for (var m = 0; m < ratios.Length; m++)
        {
            var hz = fundamental * ratios[m] * noise.Range(0.99f, 1.01f);
            Dsp.AddRing(ring, 0, hz, levels[m], decays[m], rate);
            Dsp.AddRing(ring, restrike, hz * 1.013f, 0.6f * levels[m], decays[m], rate);
        }
        Dsp.Normalize(ring, 1f);

        var debris = new float[n];
        for (var k = 0; k < 14; k++)
        {
            var at = noise.Range(0.1f, 0.48f);
            var fade = 1f - at / 0.55f;
            Dsp.AddRing(debris, Dsp.Samples(at, rate), noise.Range(2200f, 6000f), fade * noise.Range(0.4f, 1f),
                noise.Range(0.015f, 0.04f), rate, 0.0005f);
        }
        Dsp.Normalize(debris, 1f);

        var x = new float[n];
        Dsp.Mix(x, thump, 0.9f);
        Dsp.Mix(x, crunch, 0.7f);
        Dsp.Mix(x, ring, 0.35f);
        Dsp.Mix(x, debris, 0.14f);
        return Dsp.FinishOneShot(x, rate, 0.05f, 0.9f);
    }
}
