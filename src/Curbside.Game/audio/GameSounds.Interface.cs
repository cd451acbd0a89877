using Curbside.Engine.Audio.Synth;

namespace Curbside.Game.Audio;

// Rewards and menu feedback: short, bright and never harsh, because they are heard hundreds of times.
public static partial class GameSounds
{
    /// <summary>A pick-up chime: three bell tones rising through a major triad.</summary>
    public static float[] Chime(int rate = Dsp.DefaultRate)
    {
        Dsp.CheckRate(rate);
        var n = Dsp.Samples(0.8, rate);
        var x = new float[n];

        ReadOnlySpan<float> notes = [84f, 88f, 91f];      // C6, E6, G6
        ReadOnlySpan<float> onsets = [0f, 0.075f, 0.15f];
        ReadOnlySpan<float> levels = [0.75f, 0.85f, 1f];
        ReadOnlySpan<float> rings = [0.22f, 0.24f, 0.4f];  // the last note is left to ring out
        for (var k = 0; k < notes.Length; k++)
        {
            var hz = Dsp.MidiToHz(notes[k]);
            var at = Dsp.Samples(onsets[k], rate);
            var level = levels[k];
            var decay = rings[k];
            Dsp.AddRing(x, at, hz, level, decay, rate, 0.002f);
            // A second fundamental a hair sharp makes the tone shimmer instead of sitting still.
            Dsp.AddRing(x, at, hz * 1.0016f, 0.3f * level, decay, rate, 0.002f);
            Dsp.AddRing(x, at, 2f * hz, 0.28f * level, 0.5f * decay, rate, 0.002f);
            Dsp.AddRing(x, at, 3f * hz, 0.09f * level, 0.3f * decay, rate, 0.002f);
            Dsp.AddRing(x, at, 4.2f * hz, 0.05f * level, 0.15f * decay, rate, 0.001f);
        }

        Dsp.FadeEdges(x, 0, Dsp.Samples(0.08, rate));
        Dsp.Normalize(x, 0.85f);
        return x;
    }

    /// <summary>A short, dry UI click.</summary>
    public static float[] Click(int rate = Dsp.DefaultRate)
    {
        Dsp.CheckRate(rate);
        var n = Dsp.Samples(0.04, rate);
        var x = new float[n];
        var noise = new NoiseSource(0xC11Cu);

        Dsp.AddRing(x, 0, 2000f, 1f, 0.003f, rate, 0.0003f);
        Dsp.AddRing(x, 0, 4200f, 0.45f, 0.0012f, rate, 0.0002f);
        Dsp.AddRing(x, 0, 620f, 0.25f, 0.006f, rate, 0.0005f);

        var tick = new float[n];
        Dsp.AddNoiseBurst(tick, 0, 0.35f, 0.0002f, 0.0008f, rate, noise);
        var bright = Biquad.HighPass(1500f, 0.7f, rate);
        Dsp.Filter(tick, ref bright);
        Dsp.Mix(x, tick, 1f);

        Dsp.FadeEdges(x, Dsp.Samples(0.0003, rate), Dsp.Samples(0.008, rate));
        Dsp.Normalize(x, 0.7f);
        return x;
    }
}
