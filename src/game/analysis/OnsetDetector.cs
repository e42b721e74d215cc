namespace Tilefall.Game;

/// <summary>
/// Onsets from a spectrogram: the rise of each band against the largest of its neighbours
/// two frames earlier (the maximum filter keeps vibrato and slow glides from counting as new
/// notes), summed over bands; then peaks that are the largest within ±30 ms and stand above
/// the local average by an adaptive margin.
/// </summary>
public static class OnsetDetector
{
    /// <summary>Frames back that the rise is measured against (20 ms).</summary>
    public const int Lag = 2;
    private const int PreMax = 3, PostMax = 3;
    private const int PreAverage = 10, PostAverage = 7;
    /// <summary>Two onsets closer than this (30 ms) are one.</summary>
    private const int Combine = 3;
    /// <summary>The band splits (Hz) of the low, middle and high rises.</summary>
    public const float LowTop = 300, MidTop = 2000;
    /// <summary>
    /// The onset function peaks a little after the sound starts (the window must fill first);
    /// measured on the shipped songs, whose onsets are known (10 ms), and taken off every onset and beat.
    /// </summary>
    public const double Latency = 0.010;

    /// <summary>The onset strength of every frame, with the low, middle and high bands' parts.</summary>
    public static (float[] all, float[] low, float[] mid, float[] high) Strength(Spectrogram s)
    {
        var all = new float[s.Frames];
        var low = new float[s.Frames];
        var mid = new float[s.Frames];
        var high = new float[s.Frames];
        var bands = s.Bands;
        var groups = new int[bands];
        for (var b = 0; b < bands; b++) groups[b] = s.BandHz[b] < LowTop ? 0 : s.BandHz[b] < MidTop ? 1 : 2;
        var v = s.Values;
        for (var n = Lag; n < s.Frames; n++)
        {
            var now = n * bands;
            var before = (n - Lag) * bands;
            float sum = 0, l = 0, m = 0, h = 0;
            for (var b = 0; b < bands; b++)
            {
                var reference = v[before + b];
                if (b > 0) reference = MathF.Max(reference, v[before + b - 1]);
                if (b + 1 < bands) reference = MathF.Max(reference, v[before + b + 1]);
                var rise = v[now + b] - reference;
                if (rise <= 0) continue;
                sum += rise;
                switch (groups[b])
                {
                    case 0: l += rise; break;
                    case 1: m += rise; break;
                    default: h += rise; break;
                }
            }
            all[n] = sum;
            low[n] = l;
            mid[n] = m;
            high[n] = h;
        }
        return (all, low, mid, high);
    }

    /// <summary>The onsets of <paramref name="s"/>, in time order, louder than the song's silence.</summary>
    public static List<DetectedOnset> Find(Spectrogram s, float[] all, float[] low, float[] mid, float[] high)
    {
        var onsets = new List<DetectedOnset>();
        var n = all.Length;
        if (n == 0) return onsets;
        var margin = Margin(all);
        var silence = SilenceLevel(s.Rms);
        var last = -Combine - 1;
        for (var i = 1; i + 1 < n; i++)
        {
            var y = all[i];
            if (y <= 0) continue;
            var isMax = true;
            for (var j = Math.Max(0, i - PreMax); j <= Math.Min(n - 1, i + PostMax) && isMax; j++)
                if (all[j] > y || (all[j] == y && j < i)) isMax = false;
            if (!isMax) continue;
            double sum = 0;
            var from = Math.Max(0, i - PreAverage);
            var to = Math.Min(n - 1, i + PostAverage);
            for (var j = from; j <= to; j++) sum += all[j];
            if (y < sum / (to - from + 1) + margin) continue;
            if (i - last <= Combine) continue;
            // Noise under a quiet passage rises too; a note is heard above the song's silence.
            var loud = MathF.Max(s.Rms[i], s.Rms[Math.Min(n - 1, i + Lag)]);
            if (loud < silence) continue;
            last = i;
            // The peak between frames, from the parabola through the three around it.
            var a = all[i - 1];
            var c = all[i + 1];
            var den = a - 2 * y + c;
            var shift = den < 0 ? Math.Clamp(0.5 * (a - c) / den, -0.5, 0.5) : 0;
            var time = s.TimeOf(i + shift) - Latency;
            onsets.Add(new DetectedOnset(Math.Max(0, time), y, i, Peak(low, i), Peak(mid, i), Peak(high, i)));
        }
        return onsets;
    }

    private static float Peak(float[] f, int i) => MathF.Max(f[i], MathF.Max(f[i - 1], f[i + 1]));

    // The margin a peak needs above its neighbourhood: a share of the function's typical
    // peak height, so loud and quiet recordings are treated alike.
    private static float Margin(float[] all)
    {
        var positive = all.Where(x => x > 0).ToArray();
        if (positive.Length == 0) return float.MaxValue;
        Array.Sort(positive);
        var p95 = positive[(int)(0.95 * (positive.Length - 1))];
        return 0.08f * p95;
    }

    /// <summary>Frames quieter than this are silence: 45 dB under the loud part of the song.</summary>
    public static float SilenceLevel(float[] rms)
    {
        if (rms.Length == 0) return 0;
        var sorted = (float[])rms.Clone();
        Array.Sort(sorted);
        var loud = sorted[(int)(0.95 * (sorted.Length - 1))];
        return MathF.Max(loud * 0.0056f, 1e-5f);
    }
}
