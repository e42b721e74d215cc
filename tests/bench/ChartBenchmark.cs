/*
 * Measures what a very large chart costs the game in memory, by running the built game as a child
 * process with and without a generated content folder. Run writes that folder, times the chart
 * parser on the same text in this process, then collects one pair of figures per run from Measure
 * and prints their medians through Row. The memory figures come from the child processes, so what
 * this process allocates does not enter them. Both temporary folders are shared by the runs and
 * deleted at the end, even after a failure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Tilefall.Game;
using Tilefall.Platform;

namespace Tilefall.Bench;

/// <summary>
/// A level whose chart holds N notes, played headless by the autoplayer in the built game, against
/// the same level with its shipped chart, alternating: peak memory and memory resident during play.
/// Also how long the chart takes to read in this process.
/// </summary>
public static class ChartBenchmark
{
    public static void Run(BenchOptions options)
    {
        var notes = options.Int("notes", 1_000_000);
        var runs = options.Int("runs", 3);
        var seconds = options.Int("seconds", 1200);
        var game = StartupBenchmark.GameProgram();
        var content = Path.Combine(Path.GetTempPath(), "tilefall-bench-chart-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(Path.GetTempPath(), "tilefall-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var text = WriteContent(content, notes);
            ReadTime(text, notes);
            // Lets the collector reclaim the chart text, which would otherwise stay reachable
            // while the games run.
            text = null;

            Console.WriteLine($"chart benchmark: {game}, headless, level 1 for {seconds} s of game time by the autoplayer, {runs} runs of each, alternating");
            string[] shipped = ["--data-dir", data, "--headless", "--play", "1", "--autoplay", "--ads", "instant", "--seconds", seconds.ToString(CultureInfo.InvariantCulture)];
            // The two command lines differ only in the content folder, so a difference in memory
            // comes from what it holds.
            string[] large = [.. shipped, "--content", content];
            // A run whose figures are thrown away, so that the first measured run is not the one
            // that meets an empty data folder.
            BenchProcess.Run(game, shipped);
            var baseline = new List<(double Peak, double During)>();
            var big = new List<(double Peak, double During)>();
            for (var i = 0; i < runs; i++)
            {
                // The order flips on each pass, so three runs go shipped, large, large, shipped,
                // shipped, large, and a slow drift of the machine does not fall on one side only.
                if (i % 2 == 0) { baseline.Add(Measure(game, shipped)); big.Add(Measure(game, large)); }
                else { big.Add(Measure(game, large)); baseline.Add(Measure(game, shipped)); }
            }
            Console.WriteLine();
            Console.WriteLine($"| figure (median of runs)       | shipped chart | {notes,9:N0} notes | difference |");
            Console.WriteLine("|-------------------------------|---------------|-----------------|------------|");
            Row("peak resident memory", baseline.Select(b => b.Peak), big.Select(b => b.Peak));
            Row("resident during play", baseline.Select(b => b.During), big.Select(b => b.During));
            Console.WriteLine();
            Console.WriteLine($"peak, every run: shipped {string.Join(", ", baseline.Select(b => b.Peak.ToString("0.0", CultureInfo.InvariantCulture)))} MiB; large {string.Join(", ", big.Select(b => b.Peak.ToString("0.0", CultureInfo.InvariantCulture)))} MiB");
        }
        finally
        {
            // A folder that was never created raises a kind of IOException too, so an early
            // failure is not hidden by its own clean-up. Separate tries let the second delete run
            // when the first fails.
            try { Directory.Delete(content, true); } catch (IOException) { }
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Level 1 with the generated chart, and a length that lets one cell pass in 80 ms so the field takes it.</summary>
    private static string WriteContent(string dir, int notes)
    {
        Directory.CreateDirectory(Path.Combine(dir, "Level"));
        Directory.CreateDirectory(Path.Combine(dir, "Data"));
        var text = ChartRead.ChartText(notes);
        File.WriteAllText(Path.Combine(dir, "Level", "Level_1.json"), text);
        var catalogue = JsonNode.Parse(new AssetStore(AssetStore.FindAssetsDir()).LoadText("Data/Levels") ?? throw new InvalidOperationException("no shipped catalogue"))!;
        // Only the first catalogue entry is changed. N notes have N - 1 gaps, so a million notes
        // give 999,999 * 0.08 = 79,999.92.
        catalogue["Level"]![0]!["speed"] = (notes - 1) * 0.08;
        File.WriteAllText(Path.Combine(dir, "Data", "Levels.json"), catalogue.ToJsonString());
        return text;
    }

    private static void ReadTime(string text, int notes)
    {
        var path = Path.Combine(Path.GetTempPath(), "tilefall-bench-chart-read-" + Environment.ProcessId);
        File.WriteAllText(path, text);
        try
        {
            var list = new List<InfoDataNote>();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var best = double.MaxValue;
            for (var run = 0; run < 3; run++)
            {
                // Collects what the previous pass left behind before the clock starts, so that its
                // garbage weighs less on this timing.
                GC.Collect();
                var clock = Stopwatch.StartNew();
                // The file is read inside the timed span, so the result covers disk and parsing
                // together. A null gap means the chart was refused, and error then says why.
                var minGap = NoteChart.Parse(File.ReadAllBytes(path), "bench", list, null, out var error);
                best = Math.Min(best, clock.Elapsed.TotalSeconds);
                if (minGap == null) throw new InvalidOperationException(error);
            }
            // Counts this thread's allocations over all three passes, file bytes included, and
            // averages them, whereas the time is the best single pass.
            var allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / 3.0 / (1 << 20);
            Console.WriteLine($"chart read: {notes:N0} notes, {new FileInfo(path).Length / 1e6:0.0} MB file, read and checked in {best:0.000} s (best of 3), {allocated:0} MiB allocated a read");
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static (double Peak, double During) Measure(string game, string[] args)
    {
        var readings = new List<double>();
        var (_, peak) = BenchProcess.Run(game, args, readings.Add);
        // A headless run reads the chart in its first second or so and then plays as fast as it can:
        // the last quarter of the readings is the level in play.
        var tail = readings.Skip(readings.Count * 3 / 4).Order().ToArray();
        // With ten readings the first seven are skipped and the middle of the last three is taken.
        // No readings at all, as on systems other than Linux, gives 0.
        var during = tail.Length == 0 ? 0 : tail[tail.Length / 2];
        return (peak, during);
    }

    private static void Row(string name, IEnumerable<double> baseline, IEnumerable<double> large)
    {
        var b = Median(baseline);
        var l = Median(large);
        // The sign is always printed, and a plus means the large chart takes more memory.
        Console.WriteLine($"| {name,-29} | {b,9:0.0} MiB | {l,11:0.0} MiB | {l - b,+7:+0.0;-0.0} MiB |");
    }

    /// <summary>
    /// An even count averages the middle two, so 1, 2, 3, 10 gives 2.5. An empty sequence would
    /// throw, but the options refuse a run count below one.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
