using Curbside.Engine.Audio.Synth;

namespace Curbside.Game.Audio;

/// <summary>
/// The two pieces of front-end music, written out as scores. Voicings leave the root to the bass (the keys
/// play the 3rd, 5th, 7th and 9th), which is most of what gives city-pop its soft, open sound.
/// Pitches are MIDI numbers (60 = middle C).
/// </summary>
internal static class Songs
{
    private const int Bar = Song.StepsPerBar;

    /// <summary>
    /// The title screen: D major at 92 bpm, eight bars round the IV-V-iii-vi progression, a flute over
    /// electric piano and a pad, brushes-quiet drums with a rim click on the backbeat.
    /// </summary>
    public static Song Menu() => new()
    {
        Bpm = 92f,
        Bars = 8,
        Seed = 0x3E7Du,
        Chords =
        [
            new(0 * Bar, 43, [59, 62, 66, 69]),      // Gmaj9
            new(1 * Bar, 45, [55, 59, 62, 64]),      // A9sus4
            new(2 * Bar, 42, [57, 61, 64, 68]),      // F#m9
            new(3 * Bar, 47, [57, 61, 62, 66]),      // Bm9
            new(4 * Bar, 40, [55, 59, 62, 66]),      // Em9
            new(5 * Bar, 42, [57, 61, 64, 66]),      // F#m7
            new(6 * Bar, 43, [59, 62, 66, 69]),      // Gmaj9
            new(7 * Bar, 45, [55, 59, 62, 64]),      // A9sus4
            new(7 * Bar + 8, 45, [55, 61, 64, 66]),  // A13, back round to the top
        ],
        Melody =
        [
            N(0, 2, 2, 71), N(0, 4, 2, 74), N(0, 6, 6, 78), N(0, 12, 2, 76), N(0, 14, 2, 74),
            N(1, 0, 8, 76), N(1, 10, 2, 74), N(1, 12, 4, 71),
            N(2, 0, 6, 73), N(2, 6, 2, 76), N(2, 8, 6, 81), N(2, 14, 2, 78),
            N(3, 0, 10, 78),
            N(4, 2, 2, 71), N(4, 4, 2, 74), N(4, 6, 6, 79), N(4, 12, 2, 78), N(4, 14, 2, 76),
            N(5, 0, 6, 73), N(5, 6, 2, 69), N(5, 8, 2, 73), N(5, 10, 6, 76),
            N(6, 0, 4, 74), N(6, 4, 4, 78), N(6, 8, 4, 81), N(6, 12, 2, 79), N(6, 14, 2, 78),
            N(7, 0, 12, 76),
        ],
        Bass =
        [
            new(0, 3, BassTone.Root, 1f), new(3, 1, BassTone.Root, 0.55f), new(6, 2, BassTone.Fifth, 0.7f),
            new(8, 4, BassTone.Root, 0.85f), new(12, 2, BassTone.Fifth, 0.65f), new(14, 2, BassTone.Approach, 0.7f),
        ],
        Comping = [new(0, 6, 0.75f), new(6, 3, 0.5f), new(10, 6, 0.62f)],
        Groove = new DrumBar
        {
            Kick = [new(0, 0.9f), new(10, 0.55f)],
            Backbeat = [new(4, 0.7f), new(12, 0.7f)],
            Hat = Eighths(0.5f, 0.3f, 8, new Hit(15, 0.15f)),
            Shaker = [new(2, 0.15f), new(6, 0.15f), new(10, 0.15f), new(14, 0.15f)],
        },
        Fill = new DrumBar
        {
            Kick = [new(0, 0.9f), new(10, 0.55f)],
            Backbeat = [new(4, 0.7f), new(12, 0.7f), new(14, 0.45f), new(15, 0.5f)],
            Hat = Eighths(0.5f, 0.3f, 7, null),
            OpenHat = [new(14, 0.35f)],
        },
        Lead = LeadVoice.Flute,
        Backbeat = BackbeatVoice.Rim,
        KeysLevel = 0.8f,
        PadLevel = 0.4f,
        BassLevel = 0.85f,
        LeadLevel = 0.75f,
        DrumsLevel = 0.45f,
    };

    /// <summary>
    /// The level select: F major at 104 bpm, a lounge turnaround with a borrowed minor iv (Bbm6) in bar
    /// seven, vibraphone lead, busier syncopated keys, brushed snare and sixteenth hats.
    /// </summary>
    public static Song LevelSelect() => new()
    {
        Bpm = 104f,
        Bars = 8,
        Seed = 0x1E7E1u,
        Chords =
        [
            new(0 * Bar, 41, [57, 60, 64, 67]),      // Fmaj9
            new(1 * Bar, 38, [53, 57, 60, 64]),      // Dm9
            new(2 * Bar, 43, [53, 57, 58, 62]),      // Gm9
            new(3 * Bar, 36, [58, 62, 65, 67]),      // C9sus4
            new(3 * Bar + 8, 36, [58, 62, 64, 69]),  // C13
            new(4 * Bar, 45, [55, 59, 60, 64]),      // Am9
            new(5 * Bar, 38, [54, 57, 60, 64]),      // D9
            new(6 * Bar, 46, [57, 60, 62, 65]),      // Bbmaj9
            new(6 * Bar + 8, 46, [55, 60, 61, 65]),  // Bbm6
            new(7 * Bar, 45, [55, 59, 60, 64]),      // Am9
            new(7 * Bar + 8, 36, [58, 62, 65, 67]),  // C9sus4, back round to the top
        ],
        Melody =
        [
            N(0, 0, 2, 72), N(0, 2, 2, 76), N(0, 4, 4, 79), N(0, 8, 2, 76), N(0, 10, 2, 72), N(0, 12, 4, 69),
            N(1, 2, 2, 74), N(1, 4, 2, 77), N(1, 6, 4, 76), N(1, 10, 2, 74), N(1, 12, 4, 72),
            N(2, 0, 6, 74), N(2, 6, 2, 77), N(2, 8, 4, 81), N(2, 12, 2, 79), N(2, 14, 2, 77),
            N(3, 0, 6, 79), N(3, 6, 2, 77), N(3, 8, 8, 76),
            N(4, 2, 2, 72), N(4, 4, 2, 76), N(4, 6, 4, 79), N(4, 10, 2, 81), N(4, 12, 4, 79),
            N(5, 0, 6, 78), N(5, 6, 2, 76), N(5, 8, 4, 74), N(5, 12, 4, 72),
            N(6, 0, 2, 69), N(6, 2, 2, 74), N(6, 4, 4, 77), N(6, 8, 4, 79), N(6, 12, 2, 77), N(6, 14, 2, 73),
            N(7, 0, 8, 72), N(7, 10, 2, 67), N(7, 12, 2, 69), N(7, 14, 2, 70),
        ],
        Bass =
        [
            new(0, 3, BassTone.Root, 1f), new(4, 1, BassTone.Root, 0.55f), new(6, 2, BassTone.Octave, 0.7f),
            new(8, 3, BassTone.Fifth, 0.8f), new(11, 1, BassTone.Root, 0.5f), new(12, 2, BassTone.Root, 0.75f),
            new(14, 2, BassTone.Approach, 0.7f),
        ],
        Comping = [new(0, 3, 0.72f), new(3, 3, 0.5f), new(8, 3, 0.62f), new(11, 5, 0.55f)],
        Groove = new DrumBar
        {
            Kick = [new(0, 0.95f), new(7, 0.45f), new(8, 0.8f)],
            Backbeat = [new(4, 0.8f), new(12, 0.8f)],
            Hat = Sixteenths(16),
            Shaker = [new(2, 0.25f), new(6, 0.25f), new(10, 0.25f), new(14, 0.25f)],
        },
        Fill = new DrumBar
        {
            Kick = [new(0, 0.95f), new(8, 0.8f)],
            Backbeat = [new(4, 0.8f), new(12, 0.8f), new(13, 0.35f), new(14, 0.5f), new(15, 0.6f)],
            Hat = Sixteenths(13),
            OpenHat = [new(14, 0.3f)],
        },
        Lead = LeadVoice.Vibes,
        Backbeat = BackbeatVoice.Brush,
        KeysLevel = 0.8f,
        PadLevel = 0.3f,
        BassLevel = 0.85f,
        LeadLevel = 0.75f,
        DrumsLevel = 0.5f,
    };

    private static Note N(int bar, int step, int length, int pitch) => new(bar * Bar + step, length, pitch);

    // Hats on the eighths, accented on the beat, for the first count eighths of the bar.
    private static Hit[] Eighths(float onBeat, float offBeat, int count, Hit? extra)
    {
        var hits = new List<Hit>();
        for (var k = 0; k < count; k++)
            hits.Add(new Hit(2 * k, k % 2 == 0 ? onBeat : offBeat));
        if (extra is { } hit)
            hits.Add(hit);
        return [.. hits];
    }

    private static Hit[] Sixteenths(int count)
    {
        ReadOnlySpan<float> accents = [0.45f, 0.15f, 0.3f, 0.15f];
        var hits = new Hit[count];
        for (var k = 0; k < count; k++)
            hits[k] = new Hit(k, accents[k % 4]);
        return hits;
    }
}
