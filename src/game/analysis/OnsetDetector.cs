namespace Tilefall.Game;

/// <summary>
/// Onsets from a log spectrum: the rise of each band against the largest of its neighbours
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
    /// <summary>Frames an attack may take before its peak (80 ms).</summary>
    private const int MaxAttack = 8;
    /// <summary>Two onsets closer than this (30 ms) are one.</summary>
    private const int Combine = 3;
    /// <summary>The band splits (Hz) of the low, middle and high rises.</summary>
    public const float LowTop = 300, MidTop = 2000;
    /// <summary>
    /// How long after a note starts the onset function peaks, measured on the shipped songs,
    /// whose onsets are known: beats, laid on the peaks, are moved back by it.
    /// </summary>
    public const double PeakLag = 0.010;

    /// <summary>The onset strength of every frame, with the low, middle and high bands' parts and the rise's pitch.</summary>
    public static OnsetFunction Strength(OctaveBands s)
    {
        var all = new float[s.Frames];
        var low = new float[s.Frames];
        var mid = new float[s.Frames];
        var high = new float[s.Frames];
        var pitch = new float[s.Frames];
        var bands = s.Bands;
        var groups = new int[bands];
        var octave = new float[bands];
        for (var b = 0; b < bands; b++)
        {
            groups[b] = s.BandHz[b] < LowTop ? 0 : s.BandHz[b] < MidTop ? 1 : 2;
            octave[b] = MathF.Log2(s.BandHz[b]);
        }
        var v = s.Values;
        for (var n = Lag; n < s.Frames; n++)
        {
            var now = n * bands;
            var before = (n - Lag) * bands;
            float sum = 0, l = 0, m = 0, h = 0, p = 0, pw = 0;
            for (var b = 0; b < bands; b++)
            {
                var reference = v[before + b];
                // The pitch is read from the plain rise of each band: the maximum filter would hide a new note next to a sounding one.
                var plain = v[now + b] - reference;
                if (plain > 0)
                {
                    p += plain * octave[b];
                    pw += plain;
                }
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
            pitch[n] = pw > 0 ? p / pw : 0;
        }
        return new OnsetFunction(all, low, mid, high, pitch);
    }

    /// <summary>The onsets of <paramref name="s"/>, in time order, louder than the song's silence.</summary>
    public static List<DetectedOnset> Find(OctaveBands s, OnsetFunction f)
    {
        var all = f.All;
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
            // A note starts where its rise does: back from the peak to where the function first
            // passed half of it, between frames. A struck string rises in a frame; a breath or a bow
            // takes several, and its peak comes well after the note is heard.
            var k = i;
            while (k > Math.Max(1, i - MaxAttack) && all[k - 1] >= 0.25f * y) k--;
            var below = all[k - 1];
            var frac = all[k] > below ? Math.Clamp((0.25f * y - below) / (all[k] - below), 0f, 1f) : 1f;
            var time = s.TimeOf(k - 1 + frac);
            onsets.Add(new DetectedOnset(Math.Max(0, time), y, i, Peak(f.Low, i), Peak(f.Mid, i), Peak(f.High, i), f.Pitch[i]));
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
