/*
 * Derives five coefficients from a corner frequency and q, then filters a signal through Process,
 * one sample per call in order. Factories start with zeroed history; retuning replaces only the
 * coefficients. As a mutable struct, a copy carries separate history, so share one by ref.
 */
namespace Curbside.Engine.Audio.Synth;

/// <summary>A second-order filter (the usual audio-cookbook shapes), stateful, one sample at a time.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad LowPass(float hz, float q, int rate) => Make(0, hz, q, rate);

    public static Biquad HighPass(float hz, float q, int rate) => Make(1, hz, q, rate);

    /// <summary>Band-pass with unit gain at the centre.</summary>
    public static Biquad BandPass(float hz, float q, int rate) => Make(2, hz, q, rate);

    private static Biquad Make(int kind, float hz, float q, int rate)
    {
        var f = new Biquad();
        f.Tune(kind, hz, q, rate);
        return f;
    }

    /// <summary>Moves the corner without clearing the state, for sweeps.</summary>
    public void RetuneBandPass(float hz, float q, int rate) => Tune(2, hz, q, rate);

    public void RetuneLowPass(float hz, float q, int rate) => Tune(0, hz, q, rate);

    private void Tune(int kind, float hz, float q, int rate)
    {
        // Keeps w below pi, so alpha stays positive for positive q: at rate 22050, 20000 Hz
        // becomes 10804.5.
        hz = Math.Clamp(hz, 10f, rate * 0.49f);
        var w = 2.0 * Math.PI * hz / rate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2.0 * q);
        double b0, b1, b2;
        switch (kind)
        {
            case 0:
                b0 = (1 - cos) / 2;
                b1 = 1 - cos;
                b2 = b0;
                break;
            case 1:
                // These three sum to zero, so a constant input decays to silence.
                b0 = (1 + cos) / 2;
                b1 = -(1 + cos);
                b2 = b0;
                break;
            default:
                b0 = alpha;
                b1 = 0;
                b2 = -alpha;
                break;
        }
        // Dividing by a0 here spares Process a division per sample.
        var a0 = 1 + alpha;
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(-2 * cos / a0);
        _a2 = (float)((1 - alpha) / a0);
    }

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // Older slots fill first; setting _x1 earlier would lose the previous input.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
