namespace Curbside.Engine.Audio.Synth;

/// <summary>
/// The band. Each voice adds one note into a loop buffer, wrapping past the end, so a note held over the
/// loop point finishes at the start and the loop closes without a seam. Lengths are in samples.
/// </summary>
internal static class Instruments
{
    // Notes stop being computed once they have faded below this, about -80 dB.
    private const float Silent = 1e-4f;

    /// <summary>An electric piano: one-to-one phase modulation whose brightness fades faster than its tone.</summary>
    public static void ElectricPiano(float[] loop, int start, int hold, float midi, float velocity, int rate)
    {
        var hz = Dsp.MidiToHz(midi);
        var step = Dsp.PhaseStep(hz, rate);
        // Higher notes die sooner, as on the real instrument.
        var body = Dsp.DecayPerSample(Math.Clamp(2.2f * MathF.Sqrt(262f / hz), 0.8f, 3f), rate);
        var strike = Dsp.DecayPerSample(0.25f, rate);
        var brightness = Dsp.DecayPerSample(0.35f, rate);
        var tine = Dsp.DecayPerSample(0.03f, rate);
        var release = Dsp.DecayPerSample(0.09f, rate);
        var attack = Dsp.Samples(0.002, rate);
        var tineStep = 7 * hz < Dsp.Ceiling(rate) ? 7 * step : 0;
        uint p = 0, tinePhase = 0;
        float slow = 0.65f, fast = 0.35f, index = 1.6f + 2.2f * velocity, ping = 0.16f * velocity, off = 1f;
        var total = hold + Dsp.Samples(0.6, rate);
        var i = Wrap(start, loop.Length);
        for (var j = 0; j < total; j++)
        {
            var level = (slow + fast) * off;
            if (level < Silent)
                break;
            var a = j < attack ? (float)j / attack : 1f;
            // The modulation index is in radians; as a phase offset it is a fraction of a cycle.
            var modulator = Dsp.Sin(p) * (index + 0.3f) * (4294967296f / (2f * MathF.PI));
            var v = Dsp.Sin(p + (uint)(long)modulator) * level;
            p += step;
            if (ping > Silent * 0.1f && tineStep > 0)
            {
                v += ping * off * Dsp.Sin(tinePhase);
                tinePhase += tineStep;
                ping *= tine;
            }
            loop[i] += velocity * a * v;
            slow *= body;
            fast *= strike;
            index *= brightness;
            if (j >= hold)
                off *= release;
            if (++i == loop.Length)
                i = 0;
        }
    }

    /// <summary>A fingered bass: a round fundamental with overtones that fade quickly after the pluck.</summary>
    public static void Bass(float[] loop, int start, int hold, float midi, float velocity, int rate)
    {
        var hz = Dsp.MidiToHz(midi);
        var step = Dsp.PhaseStep(hz, rate);
        var body = Dsp.DecayPerSample(0.9f, rate);
        var second = Dsp.DecayPerSample(0.2f, rate);
        var third = Dsp.DecayPerSample(0.08f, rate);
        var release = Dsp.DecayPerSample(0.05f, rate);
        var attack = Dsp.Samples(0.005, rate);
        // The overtones settle to a floor rather than vanishing: without them the line disappears on
        // speakers that cannot play its fundamental.
        float level = 1f, h2 = 0.3f, h3 = 0.18f, off = 1f;
        uint p = 0;
        var total = hold + Dsp.Samples(0.3, rate);
        var i = Wrap(start, loop.Length);
        for (var j = 0; j < total && level * off > Silent; j++)
        {
            Dsp.SinCos(p, out var s, out var c);
            p += step;
            var a = j < attack ? (float)j / attack : 1f;
            var v = s + (0.25f + h2) * (2f * s * c) + (0.08f + h3) * (s * (3f - 4f * s * s));
            loop[i] += velocity * a * off * level * v;
            level *= body;
            h2 *= second;
            h3 *= third;
            if (j >= hold)
                off *= release;
            if (++i == loop.Length)
                i = 0;
        }
    }

    /// <summary>A soft flute-like lead with a breathy edge, whose vibrato arrives only on held notes.</summary>
    public static void Flute(float[] loop, int start, int hold, float midi, float velocity, int rate, NoiseSource noise)
    {
        var hz = Dsp.MidiToHz(midi);
        var sustain = Dsp.DecayPerSample(4f, rate);
        var release = Dsp.DecayPerSample(0.1f, rate);
        var chiffDecay = Dsp.DecayPerSample(0.04f, rate);
        var attack = Dsp.Samples(0.05, rate);
        var vibratoIn = Dsp.Samples(0.15, rate);
        var vibratoFull = Dsp.Samples(0.4, rate);
        var vibrato = new Phasor(5.0, rate);
        var breath = Biquad.BandPass(MathF.Min(2.5f * hz, Dsp.Ceiling(rate)), 1.5f, rate);
        var step = (float)(int)Dsp.PhaseStep(hz, rate);
        float level = 1f, off = 1f, chiff = 0.25f;
        uint phase = 0;
        var total = hold + Dsp.Samples(0.6, rate);
        var i = Wrap(start, loop.Length);
        for (var j = 0; j < total && level * off > Silent; j++)
        {
            var depth = j < vibratoIn ? 0f : MathF.Min(1f, (float)(j - vibratoIn) / (vibratoFull - vibratoIn));
            Dsp.SinCos(phase, out var s, out var c);
            phase += (uint)(int)(step * (1f + 0.0035f * depth * vibrato.Next()));
            var a = j < attack ? 0.5f - 0.5f * MathF.Cos(MathF.PI * j / attack) : 1f;
            var v = s + 0.2f * (2f * s * c) + 0.07f * (s * (3f - 4f * s * s));
            v += (0.05f + chiff) * breath.Process(noise.Bipolar());
            loop[i] += velocity * a * off * level * v;
            level *= sustain;
            chiff *= chiffDecay;
            if (j >= hold)
                off *= release;
            if (++i == loop.Length)
                i = 0;
        }
    }

    /// <summary>A vibraphone: a struck bar with a bright fourth partial and the slow tremolo of its fan.</summary>
    public static void Vibes(float[] loop, int start, int hold, float midi, float velocity, int rate)
    {
        var hz = Dsp.MidiToHz(midi);
        var step = Dsp.PhaseStep(hz, rate);
        var body = Dsp.DecayPerSample(Math.Clamp(1.6f * MathF.Sqrt(523f / hz), 0.6f, 2.5f), rate);
        var fourth = Dsp.DecayPerSample(0.2f, rate);
        var tenth = Dsp.DecayPerSample(0.05f, rate);
        var damper = Dsp.DecayPerSample(0.15f, rate);
        var attack = Dsp.Samples(0.0015, rate);
        var tremolo = new Phasor(5.2, rate);
        float level = 1f, off = 1f;
        var h4 = 4 * hz < Dsp.Ceiling(rate) ? 0.22f : 0f;
        var h10 = 10 * hz < Dsp.Ceiling(rate) ? 0.05f : 0f;
        uint p = 0;
        var total = hold + Dsp.Samples(1.4, rate);
        var i = Wrap(start, loop.Length);
        for (var j = 0; j < total && level * off > Silent; j++, p += step)
        {
            Dsp.SinCos(p, out var s, out var c);
            var a = j < attack ? (float)j / attack : 1f;
            var v = s + h4 * (4f * s * c * (1f - 2f * s * s));
            if (h10 > Silent * 0.1f)
            {
                v += h10 * Dsp.Sin(10u * p);
                h10 *= tenth;
            }
            var sway = 1f - 0.15f * (1f + tremolo.Next());
            loop[i] += velocity * a * off * level * sway * v;
            level *= body;
            h4 *= fourth;
            if (j >= hold)
                off *= damper;
            if (++i == loop.Length)
                i = 0;
        }
    }

    /// <summary>
    /// A warm pad holding a whole chord: two slightly detuned saws a note (with band-limited edges, so no
    /// aliasing whine) through one gentle two-pole low-pass, fading in and out slowly.
    /// </summary>
    public static void Pad(float[] loop, int start, int hold, int[] pitches, int transpose, float velocity, int rate)
    {
        var release = Dsp.DecayPerSample(0.1f, rate);
        var tail = Math.Min(Dsp.Samples(0.8, rate), (int)(Math.Log(Silent) / Math.Log(release)));
        var sum = new float[hold + tail];
        // One oscillator at a time over the whole note: a tight loop per saw is several times faster
        // than visiting all eight saws on every sample.
        for (var k = 0; k < pitches.Length; k++)
        {
            var hz = Dsp.MidiToHz(pitches[k] + transpose);
            // Free-running oscillators never start in step; neither do these.
            AddSaw(sum, Dsp.PhaseStep(hz * 1.004, rate), 0);
            AddSaw(sum, Dsp.PhaseStep(hz * 0.996, rate), Dsp.ToPhase(0.37 + 0.21 * k));
        }

        var smooth = 1f - (float)Math.Exp(-2 * Math.PI * 1500 / rate);
        var attack = Dsp.Samples(0.35, rate);
        var gain = velocity / (2 * pitches.Length);
        float lowA = 0, lowB = 0, off = 1f;
        var i = Wrap(start, loop.Length);
        for (var j = 0; j < sum.Length; j++)
        {
            lowA += smooth * (sum[j] - lowA);
            lowB += smooth * (lowA - lowB);
            var a = j < attack ? 0.5f - 0.5f * MathF.Cos(MathF.PI * j / attack) : 1f;
            loop[i] += gain * a * off * lowB;
            if (j >= hold)
                off *= release;
            if (++i == loop.Length)
                i = 0;
        }
    }

    private static void AddSaw(float[] sum, uint step, uint phase)
    {
        for (var j = 0; j < sum.Length; j++)
        {
            sum[j] += Saw(phase, step);
            phase += step;
        }
    }

    private static float Saw(uint phase, uint step)
    {
        // Through int: unsigned-to-float conversion is slow on x64.
        const float scale = 1f / 16777216f;
        var t = (int)(phase >> 8) * scale;
        var d = (int)(step >> 8) * scale;
        var v = 2f * t - 1f;
        if (t < d)
        {
            var x = t / d;
            v -= x + x - x * x - 1f;
        }
        else if (t > 1f - d)
        {
            var x = (t - 1f) / d;
            v -= x * x + x + x + 1f;
        }
        return v;
    }

    // Drums are rendered once per song as samples and then placed, like a drum machine's; a few takes of
    // each noisy drum are kept and rotated so that repeats do not sound stamped out.

    /// <summary>A soft kick: a sine that drops quickly in pitch, with a faint beater click.</summary>
    public static float[] Kick(int rate, NoiseSource noise)
    {
        var note = new float[Dsp.Samples(0.4, rate)];
        var body = Dsp.DecayPerSample(0.16f, rate);
        var drop = Dsp.DecayPerSample(0.025f, rate);
        var click = Dsp.DecayPerSample(0.002f, rate);
        var attack = Dsp.Samples(0.001, rate);
        float level = 1f, tick = 0.08f, sweep = 70f;
        double phase = 0;
        for (var j = 0; j < note.Length; j++)
        {
            phase += (48 + sweep) / rate;
            var a = j < attack ? (float)j / attack : 1f;
            note[j] = a * (level * Dsp.Sin(phase) + tick * noise.Bipolar());
            level *= body;
            tick *= click;
            sweep *= drop;
        }
        Dsp.FadeEdges(note, 0, Dsp.Samples(0.02, rate));
        return note;
    }

    /// <summary>A cross-stick rim click, the quiet backbeat of a lounge drummer.</summary>
    public static float[] Rim(int rate, NoiseSource noise)
    {
        var note = new float[Dsp.Samples(0.09, rate)];
        Dsp.AddRing(note, 0, 1750f, 0.6f, 0.01f, rate, 0.0003f);
        Dsp.AddRing(note, 0, 820f, 0.5f, 0.018f, rate, 0.0005f);
        Dsp.AddNoiseBurst(note, 0, 0.35f, 0.0003f, 0.004f, rate, noise);
        Dsp.FadeEdges(note, 0, note.Length / 4);
        return note;
    }

    /// <summary>A brushed snare: a soft swish of band-passed noise over a short drum tone.</summary>
    public static float[] Brush(int rate, NoiseSource noise)
    {
        var note = new float[Dsp.Samples(0.35, rate)];
        Dsp.AddNoiseBurst(note, 0, 1f, 0.004f, 0.09f, rate, noise);
        var band = Biquad.BandPass(3000f, 0.8f, rate);
        Dsp.Filter(note, ref band);
        Dsp.AddRing(note, 0, 185f, 0.35f, 0.05f, rate, 0.002f);
        Dsp.FadeEdges(note, 0, note.Length / 4);
        return note;
    }

    /// <summary>A hi-hat: high-passed noise, closed or open by its decay.</summary>
    public static float[] Hat(float decaySeconds, int rate, NoiseSource noise)
    {
        var note = new float[Dsp.Samples(decaySeconds * 7, rate)];
        Dsp.AddNoiseBurst(note, 0, 1f, 0.0005f, decaySeconds, rate, noise);
        var air = Biquad.HighPass(Math.Min(7000f, Dsp.Ceiling(rate) * 0.8f), 0.7f, rate);
        Dsp.Filter(note, ref air);
        Dsp.FadeEdges(note, 0, note.Length / 4);
        return note;
    }

    /// <summary>A shaker: a quick swell of bright noise.</summary>
    public static float[] Shaker(int rate, NoiseSource noise)
    {
        var note = new float[Dsp.Samples(0.2, rate)];
        Dsp.AddNoiseBurst(note, 0, 1f, 0.01f, 0.035f, rate, noise);
        var air = Biquad.HighPass(Math.Min(4500f, Dsp.Ceiling(rate) * 0.7f), 0.7f, rate);
        Dsp.Filter(note, ref air);
        Dsp.FadeEdges(note, 0, note.Length / 4);
        return note;
    }

    /// <summary>Adds a rendered sample into the loop at <paramref name="start"/>, wrapping past the end.</summary>
    public static void Place(float[] loop, int start, float[] note, float gain)
    {
        var i = Wrap(start, loop.Length);
        foreach (var v in note)
        {
            loop[i] += gain * v;
            if (++i == loop.Length)
                i = 0;
        }
    }

    private static int Wrap(int index, int length) => ((index % length) + length) % length;
}
