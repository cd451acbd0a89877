namespace Curbside.Engine.Audio.Synth;

/// <summary>
/// A seeded xorshift generator for the synthesiser: every clip owns one, so a clip sounds the same on every
/// run and no clip's randomness depends on which other clips were made before it.
/// </summary>
public sealed class NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed)
    {
        // Xorshift never leaves the all-zero state, so a zero seed would give silence.
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    private uint NextBits()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (NextBits() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public float Bipolar() => Unit() * 2f - 1f;

    /// <summary>Uniform in [low, high).</summary>
    public float Range(float low, float high) => low + (high - low) * Unit();
}
