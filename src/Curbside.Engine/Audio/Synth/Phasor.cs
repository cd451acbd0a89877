namespace Curbside.Engine.Audio.Synth;

/// <summary>
/// A slow sine (vibrato, tremolo) made by rotating a unit vector a fixed angle each sample: two multiplies
/// instead of a table look-up. Double precision keeps it on the unit circle over a whole loop.
/// </summary>
internal struct Phasor
{
    private readonly double _cos, _sin;
    private double _x, _y;

    public Phasor(double hz, int rate, double startCycles = 0)
    {
        var w = 2 * Math.PI * hz / rate;
        _cos = Math.Cos(w);
        _sin = Math.Sin(w);
        _x = Math.Cos(2 * Math.PI * startCycles);
        _y = Math.Sin(2 * Math.PI * startCycles);
    }

    /// <summary>The current sine value, then one step on.</summary>
    public float Next()
    {
        var value = _y;
        var x = _x * _cos - _y * _sin;
        _y = _x * _sin + _y * _cos;
        _x = x;
        return (float)value;
    }
}
