namespace Tilefall.Game;

/// <summary>
/// Tempo and beats from the onset function: the autocorrelation of the function over windows
/// of a few seconds gives the beat period, 60 to 200 BPM, followed from window to window so a
/// tempo change is tracked; a dynamic-programming pass then lays beats on strong onsets while
/// keeping them close to that period, and a least-squares line through neighbouring beats
/// places each one between frames.
/// </summary>
public static class TempoTracker
{
    public const double MinBpm = 60, MaxBpm = 200;
    // Tempo preferred when the autocorrelation leaves the octave open.
    private const double PreferredBpm = 105;
    private const double PreferenceOctaves = 1.0;
    private const double WindowSeconds = 8, WindowStepSeconds = 2;
    private const double Tightness = 300;

    public static BeatGrid Track(float[] strength, double frameRate)
    {
        var n = strength.Length;
        var o = Normalised(strength);
        var minLag = (int)Math.Floor(frameRate * 60 / MaxBpm);
        var maxLag = (int)Math.Ceiling(frameRate * 60 / MinBpm);
        if (n < maxLag * 4) return new BeatGrid(Array.Empty<double>(), 0);

        var global = Autocorrelation(o, 0, n, maxLag * 2);
        var period = BestLag(global, minLag, maxLag, frameRate, null);

        // Local periods, each window choosing near its neighbour's so the octave does not flip.
        var win = (int)(WindowSeconds * frameRate);
        var step = (int)(WindowStepSeconds * frameRate);
        var centres = new List<int>();
        var periods = new List<double>();
        var previous = period;
        for (var start = 0; start + win / 2 < n; start += step)
        {
            var len = Math.Min(win, n - start);
            if (len < maxLag * 2) break;
            var acf = Autocorrelation(o, start, len, maxLag * 2);
            var p = BestLag(acf, minLag, maxLag, frameRate, previous);
            centres.Add(start + len / 2);
            periods.Add(p);
            previous = p;
        }
        var local = Median5(periods);
        var periodAt = new double[n];
        for (var i = 0; i < n; i++) periodAt[i] = Interpolate(centres, local, i, period);

        var beatFrames = Dynamic(o, periodAt);
        var beats = Refine(beatFrames, frameRate);
        // Beats sit on the onset function's peaks, which come a little after the notes start.
        for (var i = 0; i < beats.Length; i++) beats[i] -= OnsetDetector.PeakLag;
        var bpm = MainBpm(beats, frameRate, period);
        return new BeatGrid(beats, bpm);
    }

    private static float[] Normalised(float[] s)
    {
        double sum = 0, sq = 0;
        foreach (var x in s) sum += x;
        var mean = sum / Math.Max(1, s.Length);
        foreach (var x in s) sq += (x - mean) * (x - mean);
        var std = Math.Sqrt(sq / Math.Max(1, s.Length));
        var o = new float[s.Length];
        if (std <= 0) return o;
        for (var i = 0; i < s.Length; i++) o[i] = (float)(s[i] / std);
        return o;
    }

    private static double[] Autocorrelation(float[] o, int start, int len, int maxLag)
    {
        var acf = new double[maxLag + 1];
        double mean = 0;
        for (var i = start; i < start + len; i++) mean += o[i];
        mean /= len;
        for (var lag = 1; lag <= maxLag && lag < len; lag++)
        {
            double sum = 0;
            for (var i = start; i + lag < start + len; i++) sum += (o[i] - mean) * (o[i + lag] - mean);
            acf[lag] = sum / (len - lag);
        }
        return acf;
    }

    // The beat period (frames, between frames) whose autocorrelation, with its multiples, is
    // strongest, weighted towards a moderate tempo and, when given, towards the previous period.
    private static double BestLag(double[] acf, int minLag, int maxLag, double frameRate, double? near)
    {
        var best = (double)minLag;
        var bestScore = double.NegativeInfinity;
        for (var lag = minLag; lag <= maxLag; lag++)
        {
            var score = acf[lag] + 0.5 * At(acf, 2 * lag) + 0.25 * At(acf, 4 * lag);
            var bpm = frameRate * 60 / lag;
            var octaves = Math.Log2(bpm / PreferredBpm) / PreferenceOctaves;
            var weight = Math.Exp(-0.5 * octaves * octaves);
            if (near is { } p)
            {
                var drift = Math.Log2(lag / p) / 0.12;
                weight *= Math.Exp(-0.5 * drift * drift) * 0.7 + 0.3;
            }
            score = score > 0 ? score * weight : score / weight;
            if (score > bestScore)
            {
                bestScore = score;
                best = lag;
            }
        }
        // Between frames: the peak of the parabola through the chosen lag and its neighbours.
        var l = (int)best;
        if (l > 1 && l + 1 < acf.Length)
        {
            double a = acf[l - 1], b = acf[l], c = acf[l + 1];
            var den = a - 2 * b + c;
            if (den < 0) best = l + Math.Clamp(0.5 * (a - c) / den, -0.5, 0.5);
        }
        return best;
    }

    private static double At(double[] acf, double lag)
    {
        var i = (int)Math.Floor(lag);
        if (i < 1 || i + 1 >= acf.Length) return 0;
        var f = lag - i;
        return acf[i] * (1 - f) + acf[i + 1] * f;
    }

    private static double[] Median5(List<double> v)
    {
        var r = new double[v.Count];
        for (var i = 0; i < v.Count; i++)
        {
            var w = new List<double>();
            for (var j = Math.Max(0, i - 2); j <= Math.Min(v.Count - 1, i + 2); j++) w.Add(v[j]);
            w.Sort();
            r[i] = w[w.Count / 2];
        }
        return r;
    }

    private static double Interpolate(List<int> at, double[] values, int i, double fallback)
    {
        if (at.Count == 0) return fallback;
        if (i <= at[0]) return values[0];
        if (i >= at[^1]) return values[^1];
        var k = at.BinarySearch(i);
        if (k >= 0) return values[k];
        k = ~k;
        var f = (i - at[k - 1]) / (double)(at[k] - at[k - 1]);
        return values[k - 1] * (1 - f) + values[k] * f;
    }

    // Beats on strong frames, one period or so apart: each frame's best score is its strength
    // plus the best earlier beat's score less a penalty for leaving the period.
    private static List<int> Dynamic(float[] o, double[] periodAt)
    {
        var n = o.Length;
        var score = new double[n];
        var from = new int[n];
        for (var i = 0; i < n; i++)
        {
            var p = periodAt[i];
            var lo = i - (int)Math.Round(2 * p);
            var hi = i - (int)Math.Round(p / 2);
            var best = 0.0;
            var arg = -1;
            for (var j = Math.Max(0, lo); j <= hi; j++)
            {
                var r = Math.Log((i - j) / p);
                var s = score[j] - Tightness * r * r;
                if (arg < 0 || s > best)
                {
                    best = s;
                    arg = j;
                }
            }
            score[i] = o[i] + (arg >= 0 ? Math.Max(0, best) : 0);
            from[i] = arg >= 0 && best > 0 ? arg : -1;
        }
        // The last beat: the best score within the last period.
        var lastP = (int)Math.Round(periodAt[n - 1]);
        var end = n - 1;
        for (var i = Math.Max(0, n - lastP); i < n; i++)
            if (score[i] > score[end]) end = i;
        var beats = new List<int>();
        for (var i = end; i >= 0; i = from[i]) beats.Add(i);
        beats.Reverse();
        return beats;
    }

    // Each beat moved to the least-squares line through it and its four neighbours either side:
    // beats land between frames and a single frame's wobble does not shake the grid.
    private static double[] Refine(List<int> frames, double frameRate)
    {
        var beats = new double[frames.Count];
        for (var i = 0; i < frames.Count; i++)
        {
            var from = Math.Max(0, i - 4);
            var to = Math.Min(frames.Count - 1, i + 4);
            var count = to - from + 1;
            if (count < 3)
            {
                beats[i] = frames[i] / frameRate;
                continue;
            }
            double sx = 0, sy = 0, sxx = 0, sxy = 0;
            for (var j = from; j <= to; j++)
            {
                sx += j;
                sy += frames[j];
                sxx += (double)j * j;
                sxy += (double)j * frames[j];
            }
            var slope = (count * sxy - sx * sy) / (count * sxx - sx * sx);
            var icpt = (sy - slope * sx) / count;
            var fitted = icpt + slope * i;
            // A beat that the fit would move more than a frame and a half is a real change of step: keep it.
            beats[i] = (Math.Abs(fitted - frames[i]) <= 1.5 ? fitted : frames[i]) / frameRate;
        }
        for (var i = 1; i < beats.Length; i++)
            if (beats[i] <= beats[i - 1]) beats[i] = beats[i - 1] + 1e-3;
        return beats;
    }

    // The tempo held longest: the median beat gap.
    private static double MainBpm(double[] beats, double frameRate, double period)
    {
        if (beats.Length < 3) return frameRate * 60 / period;
        var gaps = new double[beats.Length - 1];
        for (var i = 0; i + 1 < beats.Length; i++) gaps[i] = beats[i + 1] - beats[i];
        Array.Sort(gaps);
        var median = gaps[gaps.Length / 2];
        // The mean of the gaps near the median: finer than any one gap.
        double sum = 0;
        var count = 0;
        foreach (var g in gaps)
        {
            if (Math.Abs(g - median) > median * 0.04) continue;
            sum += g;
            count++;
        }
        return 60 / (sum / count);
    }
}
