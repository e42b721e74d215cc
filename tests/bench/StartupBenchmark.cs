using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tilefall.Bench;

/// <summary>
/// The game as a player launches it, against <see cref="BareProgram"/>, in alternating runs
/// of separate processes: launch to the first frame shown and exit, and peak resident
/// memory over a stretch of play. Also a whole level played headless, start-up included.
/// Needs a display (or xvfb-run); memory figures need Linux.
/// </summary>
public static class StartupBenchmark
{
    public static void Run(BenchOptions options)
    {
        var runs = options.Int("runs", 9);
        var memoryRuns = options.Int("memory-runs", 3);
        var memorySeconds = options.Int("memory-seconds", 60);
        var memoryLevel = options.Int("level", 12);
        var headlessLevel = options.Int("headless-level", 4);

        var game = GameProgram();
        var bench = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tilefall.Bench.exe" : "Tilefall.Bench");
        var data = Path.Combine(Path.GetTempPath(), "tilefall-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            Console.WriteLine($"start-up benchmark: {game}");
            string[] gameFirstFrame = ["--data-dir", data, "--seconds", "0.001"];
            string[] bareFirstFrame = ["bare", "--frames", "1"];
            // One untimed launch of each: the first after a build reads everything from disk.
            Launch(game, gameFirstFrame);
            Launch(bench, bareFirstFrame);
            var gameStart = new List<double>();
            var bareStart = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                // Alternating, and which goes first alternating too, so drift in the machine favours neither.
                if (i % 2 == 0) { gameStart.Add(Launch(game, gameFirstFrame).Seconds); bareStart.Add(Launch(bench, bareFirstFrame).Seconds); }
                else { bareStart.Add(Launch(bench, bareFirstFrame).Seconds); gameStart.Add(Launch(game, gameFirstFrame).Seconds); }
            }

            // The song is fetched once and kept, as after a player's first play of the level: later launches read the kept copy.
            Launch(game, ["--data-dir", data, "--headless", "--play", memoryLevel.ToString(CultureInfo.InvariantCulture), "--autoplay"]);
            var gameMemory = new List<double>();
            var bareMemory = new List<double>();
            string[] gamePlay = ["--data-dir", data, "--play", memoryLevel.ToString(CultureInfo.InvariantCulture), "--autoplay", "--seconds", memorySeconds.ToString(CultureInfo.InvariantCulture)];
            string[] barePlay = ["bare", "--frames", (memorySeconds * 60).ToString(CultureInfo.InvariantCulture)];
            for (var i = 0; i < memoryRuns; i++)
            {
                if (i % 2 == 0) { gameMemory.Add(Launch(game, gamePlay).PeakMiB); bareMemory.Add(Launch(bench, barePlay).PeakMiB); }
                else { bareMemory.Add(Launch(bench, barePlay).PeakMiB); gameMemory.Add(Launch(game, gamePlay).PeakMiB); }
            }

            // How much game time a whole headless level is: read once from its event log (which also keeps its song), then timed without one.
            var events = Path.Combine(data, "events.jsonl");
            string[] headless = ["--data-dir", data, "--headless", "--play", headlessLevel.ToString(CultureInfo.InvariantCulture), "--autoplay"];
            Launch(game, [.. headless, "--events", events]);
            var gameSeconds = LastEventTime(events);
            var headlessWall = new List<double>();
            for (var i = 0; i < runs; i++) headlessWall.Add(Launch(game, headless).Seconds);

            Console.WriteLine();
            Console.WriteLine("| figure (median of runs)             | Tilefall    | bare loop   | ratio |");
            Console.WriteLine("|-------------------------------------|-------------|-------------|-------|");
            Console.WriteLine($"| launch to first frame and exit      | {Median(gameStart),8:0.000} s  | {Median(bareStart),8:0.000} s  | {Median(gameStart) / Median(bareStart),5:0.00} |");
            if (OperatingSystem.IsLinux())
                Console.WriteLine($"| peak resident memory, {memorySeconds,3} s level {memoryLevel,-2} | {Median(gameMemory),7:0.0} MiB | {Median(bareMemory),7:0.0} MiB | {Median(gameMemory) / Median(bareMemory),5:0.00} |");
            Console.WriteLine($"| headless level {headlessLevel,-2}, whole process    | {Median(headlessWall),8:0.000} s  |             |       |");
            Console.WriteLine();
            Console.WriteLine($"headless level {headlessLevel}: {gameSeconds:0.0} s of game time, {gameSeconds / Median(headlessWall):0} x real time (median), runs from {headlessWall.Min():0.000} to {headlessWall.Max():0.000} s");
            Console.WriteLine($"launch to first frame, every run: Tilefall {Spread(gameStart)}; bare {Spread(bareStart)}");
            if (OperatingSystem.IsLinux())
                Console.WriteLine($"peak memory, every run: Tilefall {string.Join(", ", gameMemory.Select(m => m.ToString("0.0", CultureInfo.InvariantCulture)))} MiB; bare {string.Join(", ", bareMemory.Select(m => m.ToString("0.0", CultureInfo.InvariantCulture)))} MiB");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The program built beside this benchmark, in the same configuration.</summary>
    internal static string GameProgram()
    {
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        var program = OperatingSystem.IsWindows() ? "tilefall.exe" : "tilefall";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Tilefall.slnx"))) continue;
            var output = Path.Combine(dir.FullName, "src", "desktop", "bin", configuration, "net10.0");
            // What players run is the published program; the development build is measured only without it.
            var published = Path.Combine(output, RuntimeInformation.RuntimeIdentifier, "publish", program);
            if (File.Exists(published)) return published;
            var built = Path.Combine(output, program);
            if (File.Exists(built))
            {
                Console.WriteLine($"no published program at {published} (dotnet publish -c {configuration} src/desktop): measuring the development build");
                return built;
            }
            throw new BenchUsageException($"the game is not built: {built} is missing (dotnet publish -c {configuration} src/desktop)");
        }
        throw new BenchUsageException("no Tilefall.slnx above " + AppContext.BaseDirectory + ": run the benchmark from its build folder in the repository");
    }

    private readonly record struct Launched(double Seconds, double PeakMiB);

    /// <summary>Runs a program to its end: wall time from launch to exit, and its peak resident memory (Linux).</summary>
    private static Launched Launch(string program, string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program)!,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + program);
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var peak = 0.0;
        var status = $"/proc/{process.Id}/status";
        // The peak only grows, so the last reading before the process ends is its peak to within a few milliseconds.
        while (!process.WaitForExit(OperatingSystem.IsLinux() ? 5 : 100))
        {
            if (OperatingSystem.IsLinux()) peak = Math.Max(peak, BenchProcess.Read(status).Hwm);
            if (clock.Elapsed > TimeSpan.FromMinutes(10))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{program} {string.Join(' ', args)} did not exit within ten minutes");
            }
        }
        var seconds = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} exited with {process.ExitCode}: {stderr.Result.Trim()}");
        _ = stdout.Result;
        return new Launched(seconds, peak);
    }

    private static double LastEventTime(string events)
    {
        var last = File.ReadLines(events).Last();
        using var doc = System.Text.Json.JsonDocument.Parse(last);
        return doc.RootElement.GetProperty("t").GetDouble();
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string Spread(List<double> values) =>
        string.Join(", ", values.Select(v => v.ToString("0.000", CultureInfo.InvariantCulture))) + " s";
}
