using Curbside.Engine.Audio.Synth;

namespace Curbside.Game.Audio;

// Warnings in play: the last seconds of the countdown and the car giving up.
public static partial class GameSounds
{
    /// <summary>A clock tick for the last ten seconds: a short, woody knock that cuts through the engine.</summary>
    public static float[] Tick(int rate = Dsp.DefaultRate)
    {
        Dsp.CheckRate(rate);
        var n = Dsp.Samples(0.09, rate);
        var x = new float[n];
        var noise = new NoiseSource(0x71C4u);

        Dsp.AddRing(x, 0, 1250f, 1f, 0.012f, rate, 0.0004f);
        Dsp.AddRing(x, 0, 2710f, 0.4f, 0.006f, rate, 0.0003f);
        Dsp.AddRing(x, 0, 480f, 0.35f, 0.02f, rate, 0.0006f);

        var knock = new float[n];
        Dsp.AddNoiseBurst(knock, 0, 0.4f, 0.0003f, 0.002f, rate, noise);
        var band = Biquad.BandPass(1800f, 1.2f, rate);
        Dsp.Filter(knock, ref band);
        Dsp.Mix(x, knock, 1f);
        return Dsp.FinishOneShot(x, rate, 0.02f, 0.75f);
    }

    /// <summary>The wreck: a metal crunch, a scatter of sparks and the whoosh of the fire catching.</summary>
    public static float[] Wreck(int rate = Dsp.DefaultRate)
    {
        Dsp.CheckRate(rate);
        var n = Dsp.Samples(1.3, rate);
        var noise = new NoiseSource(0x3EC4u);

        // The crunch: a noise burst through a resonant band, with a few clanging, unrelated partials.
        var crunch = new float[n];
        Dsp.AddNoiseBurst(crunch, 0, 1f, 0.002f, 0.09f, rate, noise);
        var body = Biquad.BandPass(700f, 1.5f, rate);
        Dsp.Filter(crunch, ref body);
        Dsp.AddRing(crunch, 0, 523f, 0.3f, 0.18f, rate, 0.001f);
        Dsp.AddRing(crunch, 0, 1187f, 0.2f, 0.12f, rate, 0.001f);
        Dsp.AddRing(crunch, 0, 2333f, 0.12f, 0.08f, rate, 0.001f);
        Dsp.Normalize(crunch, 1f);

        // Sparks: tiny high clicks scattered over the first half second.
        var sparks = new float[n];
        for (var k = 0; k < 30; k++)
        {
            var at = noise.Range(0.01f, 0.5f);
            Dsp.AddRing(sparks, Dsp.Samples(at, rate), noise.Range(3000f, 6000f), noise.Range(0.3f, 1f) * (1f - at), noise.Range(0.002f, 0.005f), rate, 0.0002f);
        }
        Dsp.Normalize(sparks, 1f);

        // The fire catching: low noise swelling in and settling.
        var whoosh = new float[n];
        var low = Biquad.LowPass(500f, 0.7f, rate);
        var swellIn = Dsp.Samples(0.25, rate);
        float tail = 1f, tailDecay = Dsp.DecayPerSample(0.35f, rate);
        for (var i = 0; i < n; i++)
        {
            var env = i < swellIn ? (float)i / swellIn : tail;
            if (i >= swellIn) tail *= tailDecay;
            whoosh[i] = low.Process(env * noise.Bipolar());
        }
        Dsp.Normalize(whoosh, 1f);

        var x = new float[n];
        Dsp.Mix(x, crunch, 0.8f);
        Dsp.Mix(x, sparks, 0.25f);
        Dsp.Mix(x, whoosh, 0.6f);
        return Dsp.FinishOneShot(x, rate, 0.3f, 0.85f);
    }
}
