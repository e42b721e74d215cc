using System.Globalization;

namespace Tilefall.Game;

/// <summary>
/// Accuracy and the timing graph's figures, from each judged press's error in ms (positive:
/// early). Everything is in time, never in field units, so a level's scroll speed changes nothing.
/// </summary>
public static class RunTiming
{
    /// <summary>A press this far from its tile, or further, earns nothing towards accuracy.</summary>
    public const float WindowMs = 150f;
    /// <summary>The histogram's range, either side of 0, and its bin width.</summary>
    public const float HistogramRangeMs = 150f;
    public const float BinMs = 10f;
    public const int Bins = (int)(2 * HistogramRangeMs / BinMs);

    /// <summary>What one press adds: 1 dead on time, falling in a straight line to 0 at <see cref="WindowMs"/>.</summary>
    public static float Credit(float errorMs) => MathF.Max(0f, 1f - MathF.Abs(errorMs) / WindowMs);

    /// <summary>Accuracy in %: the presses' mean credit, a miss counting as a press that earned 0. 0 with neither.</summary>
    public static float Accuracy(IReadOnlyList<float> errorsMs, int misses)
    {
        var count = errorsMs.Count + Math.Max(0, misses);
        if (count == 0) return 0f;
        double sum = 0;
        for (var i = 0; i < errorsMs.Count; i++) sum += Credit(errorsMs[i]);
        return (float)(100 * sum / count);
    }

    /// <summary>Presses early and late by the whole ms shown; a press within half a ms is on time and in neither.</summary>
    public static (int early, int late) EarlyLate(IReadOnlyList<float> errorsMs)
    {
        int early = 0, late = 0;
        for (var i = 0; i < errorsMs.Count; i++)
        {
            // Rounded as the hit-error line rounds, so a press it calls "on time" is in neither count.
            if (MathF.Round(MathF.Abs(errorsMs[i])) == 0) continue;
            if (errorsMs[i] > 0) early++;
            else late++;
        }
        return (early, late);
    }

    /// <summary>
    /// The bin of a press on the histogram, read left to right from early to late: bin 0 holds
    /// the earliest presses. Presses beyond the range go to the end bins, so none is lost.
    /// </summary>
    public static int Bin(float errorMs)
    {
        // Clamped first: an infinite error must land in its own end bin, not wrap to the other.
        var fromLeft = HistogramRangeMs - Math.Clamp(errorMs, -HistogramRangeMs, HistogramRangeMs);
        var bin = (int)MathF.Floor(fromLeft / BinMs);
        return Math.Clamp(bin, 0, Bins - 1);
    }

    public static int[] Histogram(IReadOnlyList<float> errorsMs)
    {
        var bins = new int[Bins];
        for (var i = 0; i < errorsMs.Count; i++) bins[Bin(errorsMs[i])]++;
        return bins;
    }

    /// <summary>The offset that would bring the median press onto the line, as a change to the song's own offset.</summary>
    public static int OffsetChange(IReadOnlyList<float> errorsMs) =>
        (int)MathF.Round(-TimingStats.Median(errorsMs), MidpointRounding.AwayFromZero);

    /// <summary>"96.2%".</summary>
    public static string Format(float accuracy) => accuracy.ToString("0.0", CultureInfo.InvariantCulture) + "%";

    /// <summary>Accuracy as it is saved: hundredths of a percent.</summary>
    public static int Stored(float accuracy) => (int)MathF.Round(accuracy * 100f);
}
