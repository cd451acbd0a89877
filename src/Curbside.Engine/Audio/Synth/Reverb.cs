namespace Curbside.Engine.Audio.Synth;

/// <summary>
/// A small room (parallel damped combs into series all-passes) that gives the music air. It first hears the
/// end of the loop, then plays the whole loop, so the tail of the last bar rings on into the first.
/// </summary>
internal static class Reverb
{
    public static float[] ProcessLoop(float[] input, int rate, float feedback = 0.8f, float damping = 0.3f)
    {
        // Mutually prime delays (given at 44.1 kHz) so the combs' echoes do not pile up on each other.
        var c0 = new Comb(1557, rate);
        var c1 = new Comb(1617, rate);
        var c2 = new Comb(1491, rate);
        var c3 = new Comb(1422, rate);
        var a0 = new AllPass(556, rate);
        var a1 = new AllPass(341, rate);

        // The room forgets in about a second, so a few seconds of the loop's end settle it as well as a
        // whole pass would.
        var warmUp = Math.Min(input.Length, 4 * rate);
        var output = new float[input.Length];
        for (var k = -warmUp; k < input.Length; k++)
        {
            var x = input[k < 0 ? input.Length + k : k];
            var y = 0.25f * (c0.Process(x, feedback, damping) + c1.Process(x, feedback, damping)
                + c2.Process(x, feedback, damping) + c3.Process(x, feedback, damping));
            y = a1.Process(a0.Process(y));
            if (k >= 0)
                output[k] = y;
        }
        return output;
    }

    private struct Comb(int delayAt44k, int rate)
    {
        private readonly float[] _line = new float[Math.Max(1, delayAt44k * rate / 44100)];
        private int _at;
        private float _low;

        public float Process(float x, float feedback, float damping)
        {
            var delayed = _line[_at];
            _low = delayed + damping * (_low - delayed);
            _line[_at] = x + feedback * _low;
            if (++_at == _line.Length)
                _at = 0;
            return delayed;
        }
    }

    private struct AllPass(int delayAt44k, int rate)
    {
        private readonly float[] _line = new float[Math.Max(1, delayAt44k * rate / 44100)];
        private int _at;

        public float Process(float x)
        {
            var delayed = _line[_at];
            var w = x + 0.5f * delayed;
            _line[_at] = w;
            if (++_at == _line.Length)
                _at = 0;
            return delayed - 0.5f * w;
        }
    }
}
