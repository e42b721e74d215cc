namespace Tilefall.Game;

/// <summary>Median and spread of timing errors, for the end of a run and for the calibration.</summary>
public static class TimingStats
{
    /// <summary>The middle value (mean of the two middle ones for an even count); 0 for none.</summary>
    public static float Median(IReadOnlyList<float> values)
    {
        if (values.Count == 0) return 0f;
        var sorted = new float[values.Count];
        for (var i = 0; i < sorted.Length; i++) sorted[i] = values[i];
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2f;
    }

    /// <summary>Population standard deviation; 0 for fewer than two values.</summary>
    public static float Spread(IReadOnlyList<float> values)
    {
        if (values.Count < 2) return 0f;
        double mean = 0;
        for (var i = 0; i < values.Count; i++) mean += values[i];
        mean /= values.Count;
        double sum = 0;
        for (var i = 0; i < values.Count; i++) sum += (values[i] - mean) * (values[i] - mean);
        return (float)Math.Sqrt(sum / values.Count);
    }

    /// <summary>A press's error in ms from the tile's height at the press: positive when the tile had not yet reached the line (early).</summary>
    public static float ErrorMs(float tileY, float lineY, float speed) => (tileY - lineY) / speed * 1000f;

    /// <summary>"12 ms early", "3 ms late", "on time".</summary>
    public static string Describe(float errorMs)
    {
        var ms = (int)MathF.Round(MathF.Abs(errorMs));
        if (ms == 0) return "on time";
        return ms.ToString(System.Globalization.CultureInfo.InvariantCulture) + (errorMs > 0 ? " ms early" : " ms late");
    }
}
