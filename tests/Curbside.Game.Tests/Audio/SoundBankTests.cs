/*
 * Measures the synthesised clips as plain sample arrays, with no sound device. Names come from
 * CarSounds and GameSounds, and the theories run over them, or over the loops and one-shots
 * separately, since a loop must join its own start while a one-shot must begin and end at rest.
 * Clips at the default rate come from a shared cache; tests of repeatability and of other rates
 * call Make directly. The helpers at the end compute peak, RMS, mean and band energy, the last
 * through a small FFT.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Curbside.Engine.Audio.Synth;
using Curbside.Game.Audio;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Audio;

/// <summary>Every synthesised clip of the game and of its car, held to the same standards.</summary>
public class SoundBankTests
{
    private const int Rate = Dsp.DefaultRate;

    // Every clip the game and the car ask for, and how long it should be.
    public static TheoryData<string, double, double> Clips => new()
    {
        { "engine", 0.9, 1.1 },
        { "squeal", 0.55, 0.65 },
        { "crash", 0.5, 0.7 },
        { "explosion", 1.4, 1.8 },
        { "chime", 0.7, 0.9 },
        { "click", 0.03, 0.05 },
        { "music_menu", 16.0, 24.0 },
        { "music_levels", 16.0, 24.0 },
        { "tick", 0.08, 0.1 },
        { "wreck", 1.2, 1.4 },
        { "knock", 0.55, 0.65 },
    };

    /// <summary>
    /// Car names come before game names. The names test compares this sequence with the Clips table
    /// position by position, so a new clip needs its row in the matching place.
    /// </summary>
    private static IEnumerable<string> AllNamesInOrder => [.. CarSounds.Names, .. GameSounds.Names];

    public static TheoryData<string> AllNames => [.. AllNamesInOrder];

    public static TheoryData<string> Loops => ["engine", "squeal", "music_menu", "music_levels"];

    public static TheoryData<string> OneShots => ["crash", "explosion", "chime", "click", "tick", "wreck", "knock"];

    public static TheoryData<string, int> OtherRates
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var name in AllNamesInOrder)
            {
                data.Add(name, 8000);
                data.Add(name, 44100);
            }
            return data;
        }
    }

    // Making the music takes tens of milliseconds, so each clip is made once for the whole class.
    private static readonly ConcurrentDictionary<string, Lazy<float[]>> s_made = new();

    /// <summary>
    /// GetOrAdd may run its factory on two threads at once, but only one Lazy is stored and
    /// returned, so a clip is synthesised once. The array is shared by the tests and must not be
    /// changed.
    /// </summary>
    private static float[] Clip(string name) =>
        s_made.GetOrAdd(name, n => new Lazy<float[]>(() => Make(n, Rate))).Value;

    /// <summary>
    /// A name the car doesn't list goes to GameSounds, which throws if it doesn't know it either.
    /// </summary>
    private static float[] Make(string name, int rate) =>
        CarSounds.Names.Contains(name) ? CarSounds.Make(name, rate) : GameSounds.Make(name, rate);

    [Fact]
    public void Names_ListEveryClipInTheTable_AndMakeKnowsThemAll()
    {
        var expected = new List<string>();
        foreach (var row in Clips)
            expected.Add((string)row[0]);
        Assert.Equal(expected, AllNamesInOrder);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_HasItsLength_IsAudible_AndNeverClips(string name, double minSeconds, double maxSeconds)
    {
        var x = Clip(name);

        Assert.InRange(x.Length, (int)(minSeconds * Rate), (int)(maxSeconds * Rate));
        Assert.All(x, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(Peak(x), 0.3f, 0.95f);
        Assert.True(Rms(x) > 0.03f, $"{name} is nearly silent: RMS {Rms(x)}");
        // An offset wastes headroom and thumps when the sound starts or stops.
        Assert.InRange(Mean(x), -0.01, 0.01);
    }

    /// <summary>
    /// One side is the cached clip and the other a fresh one, so any randomness in the synthesis
    /// must be repeatable.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllNames))]
    public void Clip_IsTheSameOnEveryCall(string name) => Assert.Equal(Clip(name), Make(name, Rate));

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_JoinsWithoutAClick(string name)
    {
        var x = Clip(name);
        var n = x.Length;
        // Played round, the join must look like any other moment nearby: no bigger step between samples,
        // and no sharper bend, than the 10 ms on either side of it already have.
        var window = Rate / 100;
        var step = 0f;
        var bend = 0f;
        for (var k = -window; k < window; k++)
        {
            // At k = -1 the step runs from the last sample to the first, which is the join being
            // judged. Counting it as "nearby" would make the test pass whatever the jump.
            if (k == -1)
                continue;
            step = MathF.Max(step, MathF.Abs(At(x, k + 1) - At(x, k)));
            // The bend at k = -2 uses samples n-2, n-1 and 0, so it crosses the join as well,
            // though the step from n-2 to n-1 doesn't.
            if (k != -2)
                bend = MathF.Max(bend, MathF.Abs(At(x, k + 2) - 2 * At(x, k + 1) + At(x, k)));
        }
        var seamStep = MathF.Abs(x[0] - x[n - 1]);
        // Two runs of three samples cross the join, one centred on the last sample and one on the
        // first; the sharper of them counts.
        var seamBend = MathF.Max(MathF.Abs(x[0] - 2 * x[n - 1] + x[n - 2]), MathF.Abs(x[1] - 2 * x[0] + x[n - 1]));

        Assert.True(seamStep <= step, $"{name}: jump {seamStep} at the loop point, at most {step} nearby");
        Assert.True(seamBend <= bend, $"{name}: bend {seamBend} at the loop point, at most {bend} nearby");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShot_StartsAndEndsAtRest(string name)
    {
        var x = Clip(name);
        Assert.InRange(x[0], -0.01f, 0.01f);
        Assert.InRange(x[^1], -0.01f, 0.01f);
        // Its sound must have died away before the clip is cut, not be faded over a loud tail.
        var tail = x[^(Rate / 200)..];
        // The tail is the last 5 ms. Its limit is a tenth of the clip's own RMS, so quiet and loud
        // clips are held to the same measure.
        Assert.True(Rms(tail) < 0.1f * Rms(x), $"{name} is still sounding when it ends");
    }

    [Theory]
    [MemberData(nameof(OtherRates))]
    public void Clip_AtAnotherRate_KeepsItsDurationAndLevels(string name, int rate)
    {
        var x = Make(name, rate);
        var reference = Clip(name);

        var seconds = (double)x.Length / rate;
        // The lengths differ in samples but must agree in seconds within 1 percent, which leaves
        // room for rounding to whole samples.
        Assert.InRange(seconds, 0.99 * reference.Length / Rate, 1.01 * reference.Length / Rate);
        Assert.All(x, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(Peak(x), 0.3f, 0.95f);
        Assert.True(Rms(x) > 0.03f, $"{name} at {rate} Hz is nearly silent: RMS {Rms(x)}");
    }

    [Fact]
    public void Engine_StaysClearOfTheTopOfTheBand_WhenPitchedUpToTwoAndAHalf()
    {
        // Resampled 2.5 times faster, anything above rate / 5 would fold back as a whine.
        var x = Clip("engine");
        // The band starts at half the rate divided by 2.5, which is rate / 5, and ends at the
        // highest frequency the clip can hold.
        var above = EnergyFraction(x, Rate / 2f / 2.5f, Rate / 2f);
        Assert.True(above < 1e-3, $"{above:P3} of the engine's energy would fold back");
    }

    [Fact]
    public void Engine_HasHarmonicsAboveTheSubBass_SoIdleIsHeardWhenPitchedDown()
    {
        // At 0.6x everything moves down; small speakers play little below about 100 Hz.
        var x = Clip("engine");
        // 200 Hz played at 0.6x comes out at 120 Hz, just above what small speakers lose.
        var audible = EnergyFraction(x, 200f, Rate / 2f);
        Assert.True(audible > 0.2, $"only {audible:P1} of the engine is above 200 Hz");
    }

    [Fact]
    public void Music_TheTwoLoopsAreDifferentPieces()
    {
        var menu = Clip("music_menu");
        var levels = Clip("music_levels");
        var length = Math.Min(menu.Length, levels.Length);
        double both = 0, a = 0, b = 0;
        for (var i = 0; i < length; i++)
        {
            both += menu[i] * levels[i];
            a += menu[i] * menu[i];
            b += levels[i] * levels[i];
        }
        // This is the normalised correlation of samples at the same index: 1 for identical loops,
        // -1 for inverted ones and near 0 for unrelated ones. Dividing by both energies takes
        // loudness out of it.
        Assert.InRange(both / Math.Sqrt(a * b), -0.3, 0.3);
    }

    /// <summary>
    /// Names must match exactly: "Engine" differs from a known name only in case, and "music" is
    /// only the beginning of two. Assert.Throws wants the exact exception type, so a derived one
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Engine")]
    [InlineData("music")]
    public void Make_UnknownName_Throws(string name)
    {
        Assert.Throws<ArgumentException>(() => GameSounds.Make(name, Rate));
        Assert.Throws<ArgumentException>(() => CarSounds.Make(name, Rate));
    }

    /// <summary>
    /// The clip names are valid, so only the rate can be refused. The accepted range must still
    /// include 8000 and 44100, which another test uses.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-22050)]
    [InlineData(4000)]
    [InlineData(1_000_000)]
    public void Make_RateOutOfRange_Throws(int rate)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GameSounds.Make("click", rate));
        Assert.Throws<ArgumentOutOfRangeException>(() => CarSounds.Make("crash", rate));
    }

    /// <summary>
    /// Wraps an index round the loop. The length is added first because % keeps the sign in C#:
    /// with 100 samples, -1 gives 99 and 100 gives 0. Indexes below -Length would still be
    /// negative.
    /// </summary>
    private static float At(float[] loop, int index) => loop[(index + loop.Length) % loop.Length];

    private static float Peak(float[] x)
    {
        var peak = 0f;
        foreach (var v in x)
            peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    private static float Rms(float[] x)
    {
        double sum = 0;
        foreach (var v in x)
            sum += (double)v * v;
        return (float)Math.Sqrt(sum / x.Length);
    }

    /// <summary>
    /// Signed average, so it shows a constant offset that peak and RMS can't tell from sound.
    /// </summary>
    private static double Mean(float[] x)
    {
        double sum = 0;
        foreach (var v in x)
            sum += v;
        return sum / x.Length;
    }

    // Share of the clip's energy between two frequencies, from one FFT over the whole clip (zero-padded).
    private static double EnergyFraction(float[] x, float fromHz, float toHz)
    {
        // Fft needs a power of two. A clip of 20000 samples gets 32768 bins, and those past its
        // end stay zero.
        var size = (int)BitOperations.RoundUpToPowerOf2((uint)x.Length);
        var bins = new Complex[size];
        for (var i = 0; i < x.Length; i++)
            bins[i] = x[i];
        Fft(bins);
        double inBand = 0, total = 0;
        // Bin 0 is left out because it holds the offset, not sound. Bins above size / 2 mirror the
        // lower ones for real input and would add nothing new.
        for (var k = 1; k <= size / 2; k++)
        {
            var energy = bins[k].Magnitude * bins[k].Magnitude;
            var hz = (double)k * Rate / size;
            total += energy;
            if (hz >= fromHz && hz <= toHz)
                inBand += energy;
        }
        return inBand / total;
    }

    /// <summary>
    /// Forward radix-2 transform, done in place and without scaling. The length must be a power of
    /// two; the missing scale cancels in EnergyFraction, which only takes a ratio.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        var n = a.Length;
        // Puts the items in bit-reversed order, which the passes below expect. The inner loop adds
        // one to j from the top bit down: for n = 8, i = 1, 2, 3, 4 gives j = 4, 2, 6, 1.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            // Swapping only when i is below j moves each pair once; a second swap would undo it.
            if (i < j)
                (a[i], a[j]) = (a[j], a[i]);
        }
        // Joins transforms of half the length into longer ones, doubling until one covers the
        // array. The factor w starts again at 1 in each block and is turned one step per item.
        for (var length = 2; length <= n; length <<= 1)
        {
            var angle = -2 * Math.PI / length;
            var turn = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (var i = 0; i < n; i += length)
            {
                Complex w = 1;
                for (var j = 0; j < length / 2; j++)
                {
                    // Both inputs are read before either is written, since the results go back
                    // into the same two places.
                    var u = a[i + j];
                    var v = a[i + j + length / 2] * w;
                    a[i + j] = u + v;
                    a[i + j + length / 2] = u - v;
                    w *= turn;
                }
            }
        }
    }
}
