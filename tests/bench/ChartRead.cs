using System.Diagnostics;
using Tilefall.Game;

namespace Tilefall.Bench;

/// <summary>How the chart reader grows with the chart: a player's own chart may be very long.</summary>
public static class ChartRead
{
    public static void Run()
    {
        var notes = new List<InfoDataNote>();
        NoteChart.Parse(ChartText(1000), "warm-up", notes, null, out _);
        foreach (var count in new[] { 50_000, 200_000, 1_000_000 })
        {
            var text = ChartText(count);
            var best = double.MaxValue;
            for (var run = 0; run < 3; run++)
            {
                var clock = Stopwatch.StartNew();
                NoteChart.Parse(text, "bench", notes, null, out var error);
                best = Math.Min(best, clock.Elapsed.TotalSeconds);
                if (error != null) throw new InvalidOperationException(error);
            }
            Console.WriteLine($"chart read: {count,9:N0} notes ({text.Length / 1e6:0.0} MB of text) in {best:0.000} s (best of 3)");
        }
    }

    /// <summary>A chart of <paramref name="count"/> notes 8 ticks apart, every fifth a dual and every seventh long.</summary>
    internal static string ChartText(int count)
    {
        var sb = new System.Text.StringBuilder(count * 56).Append("{\"ListNote\":[");
        for (var k = 0; k < count; k++)
        {
            if (k > 0) sb.Append(',');
            var start = k * 8;
            var type = k % 7 == 3 ? 1 : 0;
            sb.Append("{\"id\":").Append(k).Append(",\"start\":").Append(start).Append(",\"end\":").Append(type == 1 ? start + 16 : start)
                .Append(",\"multi\":").Append(k % 5 == 2 ? 1 : 0).Append(",\"type\":").Append(type).Append('}');
        }
        return sb.Append("]}").ToString();
    }
}
