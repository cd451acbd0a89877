using Curbside.Engine.Audio.Synth;

namespace Curbside.Engine.Tests.Audio;

// A loop only joins cleanly if everything that builds it treats it as a circle: a note started near the
// end must finish at the start, and a filter must see the end of the loop before its start. So shifting a
// note's start, or a filter's input, by some samples must shift the result by as much and change nothing.
public class LoopCircleTests
{
    private const int Rate = 22050;
    private const int Length = 30000;
    private const int Shift = Length - 4000;

    [Theory]
    [InlineData("piano")]
    [InlineData("bass")]
    [InlineData("flute")]
    [InlineData("vibes")]
    [InlineData("pad")]
    [InlineData("drum")]
    public void Note_StartedNearTheEnd_FinishesAtTheStart(string voice)
    {
        var atStart = new float[Length];
        var acrossEnd = new float[Length];
        Play(voice, atStart, 0);
        Play(voice, acrossEnd, Shift);

        Assert.True(Rms(atStart) > 0.01f, $"{voice} played nothing");
        for (var i = 0; i < Length; i++)
            Assert.Equal(atStart[i], acrossEnd[(i + Shift) % Length]);
    }

    [Theory]
    [InlineData("low-pass")]
    [InlineData("reverb")]
    public void LoopFilter_ShiftedInput_GivesTheOutputShifted(string filter)
    {
        var input = TestLoop();
        var shifted = new float[Length];
        for (var i = 0; i < Length; i++)
            shifted[(i + Shift) % Length] = input[i];

        var output = Process(filter, input);
        var shiftedOutput = Process(filter, shifted);

        Assert.True(Rms(output) > 0.01f, $"{filter} let nothing through");
        for (var i = 0; i < Length; i++)
            Assert.Equal(output[i], shiftedOutput[(i + Shift) % Length], 1e-4f);
    }

    [Fact]
    public void UpsampleLoop_ShiftedInput_GivesTheOutputShiftedTwice()
    {
        var low = TestLoop();
        var shifted = new float[Length];
        for (var i = 0; i < Length; i++)
            shifted[(i + Shift) % Length] = low[i];
        var high = new float[2 * Length];
        var shiftedHigh = new float[2 * Length];

        Dsp.UpsampleLoop(low, high);
        Dsp.UpsampleLoop(shifted, shiftedHigh);

        for (var i = 0; i < 2 * Length; i++)
            Assert.Equal(high[i], shiftedHigh[(i + 2 * Shift) % (2 * Length)], 1e-6f);
        for (var i = 0; i < Length; i++)
            Assert.Equal(low[i], high[2 * i]);
    }

    private static void Play(string voice, float[] loop, int start)
    {
        var hold = Rate / 4;
        switch (voice)
        {
            case "piano":
                Instruments.ElectricPiano(loop, start, hold, 64, 0.8f, Rate);
                break;
            case "bass":
                Instruments.Bass(loop, start, hold, 40, 0.8f, Rate);
                break;
            case "flute":
                Instruments.Flute(loop, start, hold, 76, 0.8f, Rate, new NoiseSource(7));
                break;
            case "vibes":
                Instruments.Vibes(loop, start, hold, 76, 0.8f, Rate);
                break;
            case "pad":
                Instruments.Pad(loop, start, hold, [57, 60, 64, 67], 0, 0.8f, Rate);
                break;
            default:
                Instruments.Place(loop, start, Instruments.Kick(Rate, new NoiseSource(7)), 0.8f);
                break;
        }
    }

    private static float[] Process(string filter, float[] input)
    {
        if (filter == "reverb")
            return Reverb.ProcessLoop(input, Rate);
        var output = (float[])input.Clone();
        var lowPass = Biquad.LowPass(800f, 0.7f, Rate);
        Dsp.FilterLoop(output, ref lowPass);
        return output;
    }

    // Noise with a loud click in it, so that a filter that forgets the loop's end shows at once.
    private static float[] TestLoop()
    {
        var noise = new NoiseSource(99);
        var x = new float[Length];
        for (var i = 0; i < Length; i++)
            x[i] = 0.3f * noise.Bipolar();
        x[Length - 10] = 1f;
        return x;
    }

    private static float Rms(float[] x)
    {
        double sum = 0;
        foreach (var v in x)
            sum += (double)v * v;
        return (float)Math.Sqrt(sum / x.Length);
    }
}
