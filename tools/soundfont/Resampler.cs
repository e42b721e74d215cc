namespace Tilefall.SoundFontCut;

/// <summary>
/// Band-limited rate reduction: a Blackman-windowed sinc low-pass read at fractional positions,
/// from a table of kernel phases so a whole soundfont resamples in seconds.
/// </summary>
public sealed class Resampler
{
    private const int Phases = 256;
    private const int HalfTaps = 16; // in output samples
    private readonly Dictionary<double, (float[] Table, int Half)> _kernels = [];

    public short[] Resample(ReadOnlySpan<short> input, double ratio)
    {
        if (ratio >= 1.0)
        {
            return input.ToArray();
        }

        var (table, half) = Kernel(ratio);
        var width = 2 * half + 1;
        var count = (int)Math.Floor(input.Length * ratio);
        var output = new short[count];
        for (var j = 0; j < count; j++)
        {
            var x = j / ratio;
            var centre = (int)Math.Floor(x);
            var phase = (int)Math.Round((x - centre) * Phases);
            if (phase == Phases)
            {
                phase = 0;
                centre++;
            }

            var row = phase * width;
            double sum = 0;
            for (var t = -half; t <= half; t++)
            {
                var k = centre + t;
                if (k >= 0 && k < input.Length)
                {
                    sum += input[k] * table[row + t + half];
                }
            }

            output[j] = (short)Math.Clamp(Math.Round(sum), short.MinValue, short.MaxValue);
        }

        return output;
    }

    private (float[] Table, int Half) Kernel(double ratio)
    {
        if (_kernels.TryGetValue(ratio, out var k))
        {
            return k;
        }

        var half = (int)Math.Ceiling(HalfTaps / ratio);
        var width = 2 * half + 1;
        var cutoff = 0.5 * ratio * 0.92; // cycles per input sample, a little under the new Nyquist
        var table = new float[(Phases + 1) * width];
        for (var p = 0; p <= Phases; p++)
        {
            var frac = (double)p / Phases;
            for (var t = -half; t <= half; t++)
            {
                var d = t - frac; // distance of tap t from the read position
                var w = Math.Abs(d) >= half ? 0 : 0.42 + 0.5 * Math.Cos(Math.PI * d / half) + 0.08 * Math.Cos(2 * Math.PI * d / half);
                var s = d == 0 ? 1 : Math.Sin(2 * Math.PI * cutoff * d) / (2 * Math.PI * cutoff * d);
                table[p * width + t + half] = (float)(2 * cutoff * s * w);
            }
        }

        return _kernels[ratio] = (table, half);
    }
}
