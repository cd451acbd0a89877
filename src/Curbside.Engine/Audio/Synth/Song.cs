namespace Curbside.Engine.Audio.Synth;

// A song is written on a grid of sixteenth notes ("steps"), counted from the start of the loop. Patterns
// (bass, comping, drums) are one bar long and repeat; chords and melody are written out in full.

/// <summary>A chord from <paramref name="Step"/> until the next one: the bass root and the keyboard voicing.</summary>
public readonly record struct Chord(int Step, int Root, int[] Voicing);

/// <summary>A melody note, in MIDI pitch.</summary>
public readonly record struct Note(int Step, int Length, int Pitch);

/// <summary>A held keyboard chord within a bar pattern.</summary>
public readonly record struct Stab(int Step, int Length, float Velocity);

/// <summary>A drum hit within a bar pattern.</summary>
public readonly record struct Hit(int Step, float Velocity);

/// <summary>Which chord tone a bass note plays. Approach is a semitone under the next chord's root.</summary>
public enum BassTone { Root, Fifth, Octave, Approach }

public readonly record struct BassNote(int Step, int Length, BassTone Tone, float Velocity);

public enum LeadVoice { Flute, Vibes }

public enum BackbeatVoice { Rim, Brush }

public sealed class DrumBar
{
    public Hit[] Kick { get; init; } = [];
    public Hit[] Backbeat { get; init; } = [];
    public Hit[] Hat { get; init; } = [];
    public Hit[] OpenHat { get; init; } = [];
    public Hit[] Shaker { get; init; } = [];
}

public sealed class Song
{
    public const int StepsPerBar = 16;

    public required float Bpm { get; init; }
    public required int Bars { get; init; }
    public required Chord[] Chords { get; init; }
    public required Note[] Melody { get; init; }
    public required BassNote[] Bass { get; init; }
    public required Stab[] Comping { get; init; }
    public required DrumBar Groove { get; init; }

    /// <summary>Played in place of the groove in the last bar, to lead back into the top of the loop.</summary>
    public required DrumBar Fill { get; init; }

    public required LeadVoice Lead { get; init; }
    public required BackbeatVoice Backbeat { get; init; }
    public required uint Seed { get; init; }

    // Levels of the parts relative to each other, by RMS.
    public float KeysLevel { get; init; } = 1f;
    public float PadLevel { get; init; } = 0.4f;
    public float BassLevel { get; init; } = 1f;
    public float LeadLevel { get; init; } = 0.6f;
    public float DrumsLevel { get; init; } = 0.5f;

    public int Steps => Bars * StepsPerBar;

    /// <summary>The chord sounding at a step; steps past the end wrap, as the loop does.</summary>
    public Chord ChordAt(int step)
    {
        step = ((step % Steps) + Steps) % Steps;
        var current = Chords[^1];
        foreach (var chord in Chords)
        {
            if (chord.Step > step)
                break;
            current = chord;
        }
        return current;
    }
}
