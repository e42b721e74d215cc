/*
 * Prints frame times, allocation and collection counts once a measurement is over; times needs at
 * least one entry, since Average throws on an empty array.
 */
namespace Tilefall.Bench;

/// <summary>The figures every frame benchmark prints, in one table shape.</summary>
public static class Report
{
    /// <param name="times">Microseconds per Step, one per measured frame; sorted in place.</param>
    public static void Table(double[] times, long allocated, int gen0, int gen1, int gen2)
    {
        // Must come first: the median, p99 and maximum are read by position.
        Array.Sort(times);
        var frames = times.Length;
        var mean = times.Average();
        // Nearest rank: 150 frames give ceil(148.5) - 1 = 148, the 149th smallest time. Below 100
        // frames it is the maximum.
        var p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        Console.WriteLine();
        Console.WriteLine("| figure              | value      |");
        Console.WriteLine("|---------------------|------------|");
        Console.WriteLine($"| mean per Step       | {mean,7:0.00} µs |");
        Console.WriteLine($"| median per Step     | {times[frames / 2],7:0.00} µs |");
        Console.WriteLine($"| p99 per Step        | {p99,7:0.00} µs |");
        Console.WriteLine($"| max per Step        | {times[^1],7:0.00} µs |");
        Console.WriteLine($"| bytes per frame     | {(double)allocated / frames,10:0.##} |");
        Console.WriteLine($"| gen0 / gen1 / gen2  | {gen0,3} / {gen1} / {gen2} |");
        Console.WriteLine();
        Console.WriteLine($"(total allocated while measuring: {allocated} bytes)");
    }
}
