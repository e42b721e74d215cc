namespace Tilefall.Sounds;

/// <summary>
/// Matches clips by their loudest short stretch (a 100 ms window, or the whole clip when shorter),
/// which is closer to what an ear hears in a one-shot effect than the RMS over the whole tail.
/// The level is measured through the broadcast loudness weighting (a lift above about 1.7 kHz and
/// a cut of deep bass), so a low thud and a high chime come out equally loud to the ear.
/// </summary>
internal static class Loudness
{
    public static double ShortTermRmsDb(float[] samples)
    {
        var s = (float[])samples.Clone();
        Biquad.HighShelf(1681, 4).Run(s);
        Biquad.HighPass(38, 0.5).Run(s);
        var window = Math.Min(s.Length, (int)(0.1 * Synth.Rate));
        var step = Math.Max(1, (int)(0.005 * Synth.Rate));
        var best = 0.0;
        for (var start = 0; start + window <= s.Length; start += step)
        {
            var sum = 0.0;
            for (var i = start; i < start + window; i++)
            {
                sum += s[i] * (double)s[i];
            }

            best = Math.Max(best, sum / window);
        }

        return 10 * Math.Log10(Math.Max(best, 1e-12));
    }

    public static double PeakDb(float[] s)
    {
        var peak = s.Length == 0 ? 0 : s.Max(x => Math.Abs(x));
        return 20 * Math.Log10(Math.Max(peak, 1e-9));
    }

    /// <summary>
    /// Scales to the target level; where that would push peaks past the ceiling, a soft knee
    /// rounds the peaks off and the level is matched again.
    /// </summary>
    public static void Normalise(float[] s, double targetDb, double ceilingDb)
    {
        var ceiling = Math.Pow(10, ceilingDb / 20);
        for (var pass = 0; pass < 6; pass++)
        {
            var gain = Math.Pow(10, (targetDb - ShortTermRmsDb(s)) / 20);
            for (var i = 0; i < s.Length; i++)
            {
                s[i] = (float)(s[i] * gain);
            }

            if (PeakDb(s) <= ceilingDb)
            {
                return;
            }

            SoftLimit(s, ceiling);
        }

        // Still over after the passes: give up some level rather than the ceiling.
        var peak = s.Max(x => Math.Abs(x));
        var scale = ceiling / peak;
        for (var i = 0; i < s.Length; i++)
        {
            s[i] = (float)(s[i] * scale);
        }
    }

    private static void SoftLimit(float[] s, double ceiling)
    {
        var knee = ceiling * 0.7;
        var room = ceiling - knee;
        for (var i = 0; i < s.Length; i++)
        {
            var a = Math.Abs(s[i]);
            if (a > knee)
            {
                s[i] = (float)(Math.Sign(s[i]) * (knee + (room * Math.Tanh((a - knee) / room))));
            }
        }
    }
}
