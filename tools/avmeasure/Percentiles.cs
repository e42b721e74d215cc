/*
 * Interpolated percentiles and a straight-line fit over plain lists, with NaN rather than an
 * exception when there is too little data.
 */
namespace Tilefall.AvMeasure;

internal static class Percentiles
{
    /// <summary>The p-th percentile (0..100) by linear interpolation; NaN for no values.</summary>
    public static double Of(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        // A fractional position in the sorted values: four values at p = 50 give 1.5, halfway
        // between the second and third.
        var at = p / 100 * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        // At p = 100, low is already the last index.
        var high = Math.Min(sorted.Length - 1, low + 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }

    /// <summary>Least-squares slope of y over x.</summary>
    public static double Slope(IReadOnlyList<double> x, IReadOnlyList<double> y)
    {
        if (x.Count < 2) return double.NaN;
        var mx = x.Average();
        var my = y.Average();
        double num = 0, den = 0;
        for (var i = 0; i < x.Count; i++)
        {
            num += (x[i] - mx) * (y[i] - my);
            den += (x[i] - mx) * (x[i] - mx);
        }
        // den is 0 when all x are equal, which has no slope.
        return den > 0 ? num / den : double.NaN;
    }
}
