/*
 * Measures how loud a rendered song is, as one figure in LUFS. Integrated filters copies of both
 * channels through KWeight, takes the power of overlapping blocks, and averages those that pass
 * two gates. The filters are Biquad sections whose coefficients are worked out for the song's
 * sample rate.
 */
namespace Tilefall.Content;

/// <summary>
/// Integrated loudness after the usual broadcast recipe: K-weighting (a high
/// shelf and a low cut), 400 ms blocks overlapping by 75 %, an absolute gate at
/// -70 and a relative gate 10 dB under the ungated mean. Good enough to match songs to each other.
/// </summary>
public static class Loudness
{
    public static double Integrated(RenderedSong song)
    {
        var l = KWeight(song.Left);
        var r = KWeight(song.Right);
        var block = (int)(0.4 * SongClock.SampleRate);
        var hop = block / 4;
        var powers = new List<double>();
        // Only whole blocks count, so a song under 400 ms has none and comes out as negative
        // infinity.
        for (var start = 0; start + block <= l.Length; start += hop)
        {
            double sum = 0;
            for (var i = start; i < start + block; i++)
            {
                sum += l[i] * l[i] + r[i] * r[i];
            }

            // The channels' powers are added, not averaged, so the same signal on both sides reads
            // about 3 dB above one side alone.
            powers.Add(sum / block);
        }

        static double Lufs(double p) => -0.691 + 10 * Math.Log10(p);
        // Zero power is dropped first, as its logarithm is not finite.
        var gated = powers.Where(p => p > 0 && Lufs(p) > -70).ToList();
        if (gated.Count == 0)
        {
            return double.NegativeInfinity;
        }

        // The mean is taken over powers, not decibels. If it reads -18, blocks at -28 or below are
        // dropped.
        var relative = Lufs(gated.Average()) - 10;
        var kept = gated.Where(p => Lufs(p) > relative).ToList();
        return Lufs(kept.Average());
    }

    /// <summary>
    /// Filters a copy in double precision, leaving the song's own samples untouched for scaling and
    /// encoding.
    /// </summary>
    private static double[] KWeight(float[] x)
    {
        var fs = (double)SongClock.SampleRate;
        var shelf = HighShelf(fs, 1681.974450955533, 3.999843853973347, 0.7071752369554196);
        var lowCut = HighPass(fs, 38.13547087602444, 0.5003270373238773);
        var y = new double[x.Length];
        for (var i = 0; i < x.Length; i++)
        {
            y[i] = x[i];
        }

        shelf.Run(y);
        lowCut.Run(y);
        return y;
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        /// <summary>
        /// Overwrites the array in place, so the history variables must keep the unfiltered inputs.
        /// The state starts at zero on each run.
        /// </summary>
        public void Run(double[] s)
        {
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (var i = 0; i < s.Length; i++)
            {
                var x = s[i];
                var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1;
                x1 = x;
                y2 = y1;
                y1 = y;
                s[i] = y;
            }
        }
    }

    private static Biquad HighShelf(double fs, double f0, double gainDb, double q)
    {
        var k = Math.Tan(Math.PI * f0 / fs);
        var vh = Math.Pow(10, gainDb / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / q + k * k;
        return new Biquad(
            (vh + vb * k / q + k * k) / a0,
            2 * (k * k - vh) / a0,
            (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0,
            (1 - k / q + k * k) / a0);
    }

    private static Biquad HighPass(double fs, double f0, double q)
    {
        var k = Math.Tan(Math.PI * f0 / fs);
        var a0 = 1 + k / q + k * k;
        // The weights 1, -2, 1 add up to zero, so a constant offset is filtered out.
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }
}
