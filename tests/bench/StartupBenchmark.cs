using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tilefall.Bench;

/// <summary>
/// The game as a player launches it, against <see cref="BareProgram"/> built the same way, in
/// alternating runs of separate processes: launch to the first frame shown and exit, and peak
/// resident memory over a stretch of play. The players' build (published, native) is set against
/// the bare loop published the same way (tests/bare), the development build against the bare loop
/// on the runtime (<c>bench bare</c>); a build that is missing is said so and skipped. Also a whole
/// level played headless, start-up included. Needs a display (or xvfb-run); memory figures need Linux.
/// </summary>
public static class StartupBenchmark
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    // One build of the game and the bare loop built as it is, with the peak-memory ratio it should keep.
    private sealed record Build(string Name, string Game, string Bare, string[] BareArgs, double Goal)
    {
        public readonly List<double> GameStart = [];
        public readonly List<double> BareStart = [];
        public readonly List<double> GameMemory = [];
        public readonly List<double> BareMemory = [];
    }

    public static void Run(BenchOptions options)
    {
        var runs = options.Int("runs", 9);
        var memoryRuns = options.Int("memory-runs", 3);
        var memorySeconds = options.Int("memory-seconds", 60);
        var memoryLevel = options.Int("level", 12);
        var headlessLevel = options.Int("headless-level", 4);

        var root = RepoRoot();
        var bench = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tilefall.Bench.exe" : "Tilefall.Bench");
        var builds = new List<Build>();
        var published = PublishedGame(root);
        if (published == null)
            Console.WriteLine($"no published program at {PublishedPath(root)} (dotnet publish -c {Configuration} src/desktop): the players' build is skipped");
        else if (NativeBare(root) is { } nativeBare)
            builds.Add(new Build("players' build (native)", published, nativeBare, [], 1.15));
        var development = DevelopmentPath(root);
        if (File.Exists(development)) builds.Add(new Build("development build", development, bench, ["bare"], 1.2));
        else Console.WriteLine($"no development build at {development} (dotnet build -c {Configuration} src/desktop): it is skipped");
        if (builds.Count == 0) throw new BenchUsageException("nothing to measure: build or publish the game first");

        var data = Path.Combine(Path.GetTempPath(), "tilefall-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            foreach (var build in builds) Console.WriteLine($"start-up benchmark, {build.Name}: {build.Game} against {string.Join(' ', [build.Bare, .. build.BareArgs])}");
            string[] gameFirstFrame = ["--data-dir", data, "--seconds", "0.001"];
            string[] bareFirstFrame = ["--frames", "1"];
            foreach (var build in builds)
            {
                // One untimed launch of each: the first after a build reads everything from disk.
                Launch(build.Game, gameFirstFrame);
                Launch(build.Bare, [.. build.BareArgs, .. bareFirstFrame]);
                for (var i = 0; i < runs; i++)
                {
                    // Alternating, and which goes first alternating too, so drift in the machine favours neither.
                    var game = () => build.GameStart.Add(Launch(build.Game, gameFirstFrame).Seconds);
                    var bare = () => build.BareStart.Add(Launch(build.Bare, [.. build.BareArgs, .. bareFirstFrame]).Seconds);
                    if (i % 2 == 0) { game(); bare(); }
                    else { bare(); game(); }
                }
            }

            // The song is fetched once and kept, as after a player's first play of the level: later launches read the kept copy.
            Launch(builds[0].Game, ["--data-dir", data, "--headless", "--play", memoryLevel.ToString(CultureInfo.InvariantCulture), "--autoplay"]);
            string[] gamePlay = ["--data-dir", data, "--play", memoryLevel.ToString(CultureInfo.InvariantCulture), "--autoplay", "--seconds", memorySeconds.ToString(CultureInfo.InvariantCulture)];
            string[] barePlay = ["--frames", (memorySeconds * 60).ToString(CultureInfo.InvariantCulture)];
            foreach (var build in builds)
                for (var i = 0; i < memoryRuns; i++)
                {
                    var game = () => build.GameMemory.Add(Launch(build.Game, gamePlay).PeakMiB);
                    var bare = () => build.BareMemory.Add(Launch(build.Bare, [.. build.BareArgs, .. barePlay]).PeakMiB);
                    if (i % 2 == 0) { game(); bare(); }
                    else { bare(); game(); }
                }

            // How much game time a whole headless level is: read once from its event log (which also keeps its song), then timed without one.
            var events = Path.Combine(data, "events.jsonl");
            string[] headless = ["--data-dir", data, "--headless", "--play", headlessLevel.ToString(CultureInfo.InvariantCulture), "--autoplay"];
            Launch(builds[0].Game, [.. headless, "--events", events]);
            var gameSeconds = LastEventTime(events);
            var headlessWall = new List<double>();
            for (var i = 0; i < runs; i++) headlessWall.Add(Launch(builds[0].Game, headless).Seconds);

            Console.WriteLine();
            Console.WriteLine("| figure (median of runs)                                        | Tilefall    | bare loop   | ratio | goal   |");
            Console.WriteLine("|----------------------------------------------------------------|-------------|-------------|-------|--------|");
            foreach (var build in builds)
            {
                Console.WriteLine($"| {build.Name + ": launch to first frame and exit",-62} | {Median(build.GameStart),8:0.000} s  | {Median(build.BareStart),8:0.000} s  | {Median(build.GameStart) / Median(build.BareStart),5:0.00} |        |");
                if (OperatingSystem.IsLinux())
                    Console.WriteLine($"| {build.Name + $": peak resident memory, {memorySeconds} s level {memoryLevel}",-62} | {Median(build.GameMemory),7:0.0} MiB | {Median(build.BareMemory),7:0.0} MiB | {Median(build.GameMemory) / Median(build.BareMemory),5:0.00} | <= {build.Goal:0.00} |");
            }
            Console.WriteLine($"| {$"{builds[0].Name}: headless level {headlessLevel}, whole process",-62} | {Median(headlessWall),8:0.000} s  |             |       |        |");
            Console.WriteLine();
            Console.WriteLine($"headless level {headlessLevel}: {gameSeconds:0.0} s of game time, {gameSeconds / Median(headlessWall):0} x real time (median), runs from {headlessWall.Min():0.000} to {headlessWall.Max():0.000} s");
            foreach (var build in builds)
            {
                Console.WriteLine($"{build.Name}, launch to first frame, every run: Tilefall {Spread(build.GameStart)}; bare {Spread(build.BareStart)}");
                if (OperatingSystem.IsLinux())
                    Console.WriteLine($"{build.Name}, peak memory, every run: Tilefall {MiB(build.GameMemory)}; bare {MiB(build.BareMemory)}");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The program built beside this benchmark, in the same configuration: the published one when there is one.</summary>
    internal static string GameProgram()
    {
        var root = RepoRoot();
        // What players run is the published program; the development build is measured only without it.
        if (PublishedGame(root) is { } published) return published;
        var built = DevelopmentPath(root);
        if (!File.Exists(built))
            throw new BenchUsageException($"the game is not built: {built} is missing (dotnet publish -c {Configuration} src/desktop)");
        Console.WriteLine($"no published program at {PublishedPath(root)} (dotnet publish -c {Configuration} src/desktop): measuring the development build");
        return built;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tilefall.slnx"))) return dir.FullName;
        throw new BenchUsageException("no Tilefall.slnx above " + AppContext.BaseDirectory + ": run the benchmark from its build folder in the repository");
    }

    private static string Executable(string name) => OperatingSystem.IsWindows() ? name + ".exe" : name;

    private static string DevelopmentPath(string root) => Path.Combine(root, "src", "desktop", "bin", Configuration, "net10.0", Executable("tilefall"));

    private static string PublishedPath(string root) =>
        Path.Combine(root, "src", "desktop", "bin", Configuration, "net10.0", RuntimeInformation.RuntimeIdentifier, "publish", Executable("tilefall"));

    private static string? PublishedGame(string root) => File.Exists(PublishedPath(root)) ? PublishedPath(root) : null;

    /// <summary>
    /// The bare loop published as the players' build is, brought up to date here (a no-op when it is);
    /// null, having said why, when it cannot be: compiling to native code needs the platform's C toolchain.
    /// </summary>
    private static string? NativeBare(string root)
    {
        var project = Path.Combine(root, "tests", "bare", "Tilefall.Bare.csproj");
        var program = Path.Combine(root, "tests", "bare", "bin", Configuration, "net10.0", RuntimeInformation.RuntimeIdentifier, "publish", Executable("tilefall-bare"));
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "publish", "-c", Configuration, project, "-nologo", "-v", "quiet" }) start.ArgumentList.Add(a);
        Console.WriteLine($"publishing the native bare loop: dotnet publish -c {Configuration} tests/bare");
        string output;
        int exit;
        try
        {
            using var publish = Process.Start(start) ?? throw new InvalidOperationException("could not start dotnet");
            var stderr = publish.StandardError.ReadToEndAsync();
            output = publish.StandardOutput.ReadToEnd();
            publish.WaitForExit();
            output += stderr.Result;
            exit = publish.ExitCode;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            output = e.Message;
            exit = -1;
        }
        if (exit == 0 && File.Exists(program)) return program;
        var why = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault(l => l.Contains("error", StringComparison.OrdinalIgnoreCase)) ?? output.Trim();
        Console.WriteLine($"no native bare loop (compiling to native code needs the platform's C toolchain: gcc or clang on Linux): {why}");
        Console.WriteLine("the players' build is skipped: it has nothing built alike to be measured against");
        return null;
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

    private static string MiB(List<double> values) =>
        string.Join(", ", values.Select(m => m.ToString("0.0", CultureInfo.InvariantCulture))) + " MiB";

    private static string Spread(List<double> values) =>
        string.Join(", ", values.Select(v => v.ToString("0.000", CultureInfo.InvariantCulture))) + " s";
}
