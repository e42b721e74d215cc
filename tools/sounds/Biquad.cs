/*
 * Filters audio one sample at a time with a two-pole, two-zero recurrence. The factory methods
 * turn a frequency and q into coefficients through Terms, and the constructor normalises them;
 * Step then applies them to the current sample and the two previous inputs and outputs. That
 * history persists between calls, so samples must arrive in order and each signal needs an
 * instance of its own.
 */
namespace Tilefall.Sounds;

/// <summary>A second-order filter (the usual cookbook forms) for shaping noise and tones.</summary>
internal sealed class Biquad
{
    private readonly double _b0;
    private readonly double _b1;
    private readonly double _b2;
    private readonly double _a1;
    private readonly double _a2;
    private double _x1;
    private double _x2;
    private double _y1;
    private double _y2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 here makes the current output's coefficient 1, which saves Step a
        // division per sample.
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }

    /// <summary>
    /// The default q, about 1/√2, gives the flattest passband, without a peak at the cutoff.
    /// </summary>
    public static Biquad LowPass(double freq, double q = 0.707)
    {
        var (cos, alpha) = Terms(freq, q);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double freq, double q = 0.707)
    {
        var (cos, alpha) = Terms(freq, q);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad BandPass(double freq, double q)
    {
        var (cos, alpha) = Terms(freq, q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>A shelf that lifts (or cuts) everything above <paramref name="freq"/> by <paramref name="gainDb"/>.</summary>
    public static Biquad HighShelf(double freq, double gainDb, double q = 0.707)
    {
        // The exponent uses 40 because the response far above freq is a squared: 6 dB gives a ≈
        // 1.41 and a gain of about 2. At 0 dB the numerator equals the denominator and the signal
        // passes unchanged.
        var a = Math.Pow(10, gainDb / 40);
        var (cos, alpha) = Terms(freq, q);
        var sq = 2 * Math.Sqrt(a) * alpha;
        return new Biquad(
            a * ((a + 1) + ((a - 1) * cos) + sq),
            -2 * a * ((a - 1) + ((a + 1) * cos)),
            a * ((a + 1) + ((a - 1) * cos) - sq),
            (a + 1) - ((a - 1) * cos) + sq,
            2 * ((a - 1) - ((a + 1) * cos)),
            (a + 1) - ((a - 1) * cos) - sq);
    }

    private static (double Cos, double Alpha) Terms(double freq, double q)
    {
        // Capping at 0.45 of the sample rate keeps w at or below 0.9π, where the sine, and with it
        // alpha, is still positive; past half the rate it would turn negative and the filter would
        // be unstable.
        var w = 2 * Math.PI * Math.Min(freq, Synth.Rate * 0.45) / Synth.Rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    public float Step(float x)
    {
        var y = (_b0 * x) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
        // The older values must be shifted before the newer ones are overwritten, or both slots
        // would hold the same sample.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return (float)y;
    }

    /// <summary>
    /// Filters in place and carries on from the current history, so a long signal can be passed in
    /// consecutive buffers.
    /// </summary>
    public void Run(float[] buffer)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = Step(buffer[i]);
        }
    }
}
