namespace Curbside.Engine.Audio.Synth;

/// <summary>
/// Plays a <see cref="Song"/> into one loop. The loop is a whole number of steps long and every part is
/// written round it, so its end runs straight into its start. Each part is rendered alone and set to a
/// common loudness before mixing, so a song's levels mean the same whatever its notes are.
/// </summary>
public static class SongRenderer
{
    /// <summary>How many samples <see cref="Render"/> makes of <paramref name="song"/>, known without making them.</summary>
    public static int SampleCount(Song song, int rate)
    {
        ArgumentNullException.ThrowIfNull(song);
        return song.Steps * StepSamples(song, rate);
    }

    // An even number of samples a step keeps the half-rate parts on the same grid as the rest.
    private static int StepSamples(Song song, int rate) => 2 * (int)Math.Round(rate * 60.0 / song.Bpm / 8);

    public static float[] Render(Song song, int rate)
    {
        var stepSamples = StepSamples(song, rate);
        var n = song.Steps * stepSamples;
        var keys = new float[n];
        var pad = new float[n];
        var bass = new float[n];
        var lead = new float[n];
        var drums = new float[n];
        // Parts share nothing, each has its own noise, so rendering them side by side on the thread pool
        // changes nothing in the result: only how long start-up waits for the music.
        var halfRate = rate >= 16000 && rate % 2 == 0;
        Parallel.Invoke(
            () => Play(keys, halfRate, stepSamples, rate,
                (part, step, r) => PlayKeys(song, part, step, r, PartNoise(song, 1))),
            () => Play(pad, halfRate, stepSamples, rate,
                (part, step, r) => PlayPad(song, part, step, r)),
            () => Play(bass, halfRate, stepSamples, rate,
                (part, step, r) => PlayBass(song, part, step, r, PartNoise(song, 2))),
            () => Play(lead, halfRate && song.Lead == LeadVoice.Flute, stepSamples, rate,
                (part, step, r) => PlayMelody(song, part, step, r, PartNoise(song, 3))),
            () => PlayDrums(song, drums, stepSamples, rate, PartNoise(song, 4)));
        Dsp.NormalizeRms(keys);
        Dsp.NormalizeRms(pad);
        Dsp.NormalizeRms(bass);
        Dsp.NormalizeRms(lead);
        Dsp.NormalizeRms(drums);

        var mix = new float[n];
        Dsp.Mix(mix, keys, song.KeysLevel);
        Dsp.Mix(mix, pad, song.PadLevel);
        Dsp.Mix(mix, bass, song.BassLevel);
        Dsp.Mix(mix, lead, song.LeadLevel);
        Dsp.Mix(mix, drums, song.DrumsLevel);

        // The room: keys, pad and lead sit in it, the bass and the kick stay dry and close.
        var send = new float[n];
        Dsp.Mix(send, keys, 0.5f * song.KeysLevel);
        Dsp.Mix(send, pad, 0.6f * song.PadLevel);
        Dsp.Mix(send, lead, 0.8f * song.LeadLevel);
        Dsp.Mix(send, drums, 0.15f * song.DrumsLevel);
        var room = Reverb.ProcessLoop(send, rate);
        Dsp.NormalizeRms(room);
        Dsp.Mix(mix, room, 0.45f);

        // Gentle saturation rounds off the few peaks where a kick meets a chord, so the music can sit at a
        // comfortable level under the effects without the loudest moment setting the level of the rest.
        // The curve is the usual rational stand-in for tanh, smooth and odd over the range used here.
        Dsp.Normalize(mix, 1f);
        const float drive = 1.4f;
        for (var i = 0; i < n; i++)
        {
            var x = drive * mix[i];
            mix[i] = x * (27f + x * x) / (27f + 9f * x * x);
        }
        Dsp.RemoveMean(mix);
        Dsp.Normalize(mix, 0.85f);
        return mix;
    }

    // Keys, pad, bass and the flute have next to nothing above a quarter of the rate, so they are made
    // at half the rate and doubled: it halves the cost of the costliest parts. The vibraphone's sparkle
    // and the drums' air need the full band.
    private static void Play(float[] part, bool halfRate, int stepSamples, int rate, Action<float[], int, int> play)
    {
        if (!halfRate)
        {
            play(part, stepSamples, rate);
            return;
        }
        var half = new float[part.Length / 2];
        play(half, stepSamples / 2, rate / 2);
        Dsp.UpsampleLoop(half, part);
    }

    private static NoiseSource PartNoise(Song song, uint part) => new(song.Seed * 0x9E3779B1u + part * 0x85EBCA77u);

    // Small timing and level wobbles stop the band from sounding like a sequencer.
    private static int Humanize(int sample, float jitterSeconds, int rate, NoiseSource noise) =>
        sample + (int)Math.Round(noise.Bipolar() * jitterSeconds * rate);

    private static void PlayKeys(Song song, float[] keys, int stepSamples, int rate, NoiseSource noise)
    {
        // Comping repeats the same notes bar after bar; a note is rendered once and placed wherever it
        // recurs, with the humanising left to its placement and level.
        var rendered = new Dictionary<(int Pitch, int Length, float Velocity), float[]>();
        var tail = Dsp.Samples(0.6, rate);
        var strum = Dsp.Samples(0.007, rate);
        for (var bar = 0; bar < song.Bars; bar++)
        {
            foreach (var stab in song.Comping)
            {
                var step = bar * Song.StepsPerBar + stab.Step;
                var chord = song.ChordAt(step);
                var start = Humanize(step * stepSamples, 0.004f, rate, noise);
                var hold = stab.Length * stepSamples;
                for (var v = 0; v < chord.Voicing.Length; v++)
                {
                    var key = (chord.Voicing[v], stab.Length, stab.Velocity);
                    if (!rendered.TryGetValue(key, out var note))
                    {
                        note = new float[hold + tail];
                        Instruments.ElectricPiano(note, 0, hold, chord.Voicing[v], stab.Velocity, rate);
                        rendered.Add(key, note);
                    }
                    Instruments.Place(keys, start + v * strum, note, noise.Range(0.9f, 1.05f));
                }
            }
        }
    }

    // The pad holds each chord for its full length under the keys.
    private static void PlayPad(Song song, float[] pad, int stepSamples, int rate)
    {
        for (var c = 0; c < song.Chords.Length; c++)
        {
            var chord = song.Chords[c];
            var end = c + 1 < song.Chords.Length ? song.Chords[c + 1].Step : song.Steps;
            var hold = (end - chord.Step) * stepSamples;
            Instruments.Pad(pad, chord.Step * stepSamples, hold, chord.Voicing, 0, 1f, rate);
        }
    }

    private static void PlayBass(Song song, float[] bass, int stepSamples, int rate, NoiseSource noise)
    {
        for (var bar = 0; bar < song.Bars; bar++)
        {
            foreach (var note in song.Bass)
            {
                var step = bar * Song.StepsPerBar + note.Step;
                var root = song.ChordAt(step).Root;
                var pitch = note.Tone switch
                {
                    BassTone.Fifth => root + 7,
                    BassTone.Octave => root + 12,
                    BassTone.Approach => song.ChordAt(step + note.Length).Root - 1,
                    _ => root,
                };
                var start = Humanize(step * stepSamples, 0.002f, rate, noise);
                // Notes are let go a little early, which is what makes a bass line bounce.
                var hold = note.Length * stepSamples * 7 / 8;
                Instruments.Bass(bass, start, hold, pitch, note.Velocity * noise.Range(0.92f, 1.04f), rate);
            }
        }
    }

    private static void PlayMelody(Song song, float[] lead, int stepSamples, int rate, NoiseSource noise)
    {
        foreach (var note in song.Melody)
        {
            var start = Humanize(note.Step * stepSamples, 0.005f, rate, noise);
            var hold = note.Length * stepSamples - stepSamples / 4;
            var velocity = noise.Range(0.85f, 1f);
            if (song.Lead == LeadVoice.Vibes)
                Instruments.Vibes(lead, start, hold, note.Pitch, velocity, rate);
            else
                Instruments.Flute(lead, start, hold, note.Pitch, velocity, rate, noise);
        }
    }

    private static void PlayDrums(Song song, float[] drums, int stepSamples, int rate, NoiseSource noise)
    {
        var kick = Instruments.Kick(rate, noise);
        var backbeats = Takes(3, noise, song.Backbeat == BackbeatVoice.Brush
            ? static (r, n) => Instruments.Brush(r, n)
            : static (r, n) => Instruments.Rim(r, n), rate);
        var hats = Takes(4, noise, static (r, n) => Instruments.Hat(0.025f, r, n), rate);
        var openHats = Takes(2, noise, static (r, n) => Instruments.Hat(0.16f, r, n), rate);
        var shakers = Takes(4, noise, static (r, n) => Instruments.Shaker(r, n), rate);
        var take = 0;
        for (var bar = 0; bar < song.Bars; bar++)
        {
            var pattern = bar == song.Bars - 1 ? song.Fill : song.Groove;
            var barStart = bar * Song.StepsPerBar * stepSamples;
            foreach (var hit in pattern.Kick)
                Instruments.Place(drums, barStart + hit.Step * stepSamples, kick, hit.Velocity);
            foreach (var hit in pattern.Backbeat)
            {
                var at = Humanize(barStart + hit.Step * stepSamples, 0.002f, rate, noise);
                Instruments.Place(drums, at, backbeats[take++ % backbeats.Length], hit.Velocity);
            }
            foreach (var hit in pattern.Hat)
            {
                var at = Humanize(barStart + hit.Step * stepSamples, 0.003f, rate, noise);
                Instruments.Place(drums, at, hats[take++ % hats.Length], hit.Velocity * noise.Range(0.85f, 1.1f));
            }
            foreach (var hit in pattern.OpenHat)
            {
                var at = barStart + hit.Step * stepSamples;
                Instruments.Place(drums, at, openHats[take++ % openHats.Length], hit.Velocity);
            }
            foreach (var hit in pattern.Shaker)
            {
                var at = Humanize(barStart + hit.Step * stepSamples, 0.004f, rate, noise);
                Instruments.Place(drums, at, shakers[take++ % shakers.Length], hit.Velocity * noise.Range(0.8f, 1.1f));
            }
        }
    }

    private static float[][] Takes(int count, NoiseSource noise, Func<int, NoiseSource, float[]> make, int rate)
    {
        var takes = new float[count][];
        for (var k = 0; k < count; k++)
            takes[k] = make(rate, noise);
        return takes;
    }
}
