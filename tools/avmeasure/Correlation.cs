using System.Numerics;

namespace Tilefall.AvMeasure;

/// <summary>Normalised cross-correlation by direct sums: the searches here are short, so no transform is needed.</summary>
internal static class Correlation
{
    /// <summary>
    /// The lag within [<paramref name="from"/>, <paramref name="to"/>] at which <paramref name="reference"/>[lag + j]
    /// best matches <paramref name="probe"/>[j] over the probe's length, stepping by <paramref name="step"/>; and the score (-1..1).
    /// </summary>
    public static (int Lag, double Score) Best(ReadOnlySpan<float> probe, float[] reference, int from, int to, int step = 1)
    {
        var probeEnergy = Dot(probe, probe);
        var best = (Lag: from, Score: double.NegativeInfinity);
        if (probeEnergy <= 0) return (from, 0);
        for (var lag = Math.Max(0, from); lag <= to && lag + probe.Length <= reference.Length; lag += step)
        {
            var window = reference.AsSpan(lag, probe.Length);
            var energy = Dot(window, window);
            if (energy <= 0) continue;
            var score = Dot(probe, window) / Math.Sqrt(probeEnergy * energy);
            if (score > best.Score) best = (lag, score);
        }
        return best.Score == double.NegativeInfinity ? (from, 0) : best;
    }

    public static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var width = Vector<float>.Count;
        var sum = Vector<float>.Zero;
        var i = 0;
        for (; i + width <= a.Length; i += width)
            sum += new Vector<float>(a.Slice(i, width)) * new Vector<float>(b.Slice(i, width));
        double total = Vector.Sum(sum);
        for (; i < a.Length; i++) total += a[i] * b[i];
        return total;
    }
}
