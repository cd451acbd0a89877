using Curbside.Engine.Audio.Synth;

namespace Curbside.Game.Audio;

// Street furniture giving way: a hollow metal clang with a scrape of grit, shorter and lighter than a crash.
public static partial class GameSounds
{
    /// <summary>A post knocked over: a struck metal tube (a few inharmonic partials) over a burst of grit.</summary>
    public static float[] Knock(int rate = Dsp.DefaultRate)
    {
        Dsp.CheckRate(rate);
        var n = Dsp.Samples(0.6, rate);
        var x = new float[n];
        var noise = new NoiseSource(0x4B0Cu);

        // A tube rings at partials far from whole multiples: that is what makes it sound like metal.
        ReadOnlySpan<float> partials = [1f, 2.76f, 5.4f, 8.93f];
        ReadOnlySpan<float> levels = [1f, 0.55f, 0.3f, 0.15f];
        for (var k = 0; k < partials.Length; k++)
            Dsp.AddRing(x, 0, 310f * partials[k], levels[k], 0.18f / (1f + k * 0.6f), rate, 0.0005f);

        var grit = new float[n];
        Dsp.AddNoiseBurst(grit, 0, 0.6f, 0.001f, 0.09f, rate, noise);
        var band = Biquad.BandPass(1800f, 0.9f, rate);
        Dsp.Filter(grit, ref band);
        Dsp.Mix(x, grit, 0.8f);

        return Dsp.FinishOneShot(x, rate, 0.15f, 0.8f);
    }
}
