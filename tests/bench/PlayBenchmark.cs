using System.Diagnostics;
using System.Text.Json;
using Tilefall.Game;
using Tilefall.Platform;

namespace Tilefall.Bench;

/// <summary>
/// A whole level played by the autoplayer on the headless host: how much faster than
/// real time it runs, what one frame of play costs, and what play allocates.
/// </summary>
public static class PlayBenchmark
{
    private const float Frame = 1f / 60f;

    public static void Run(BenchOptions options)
    {
        var assets = AssetStore.FindAssetsDir();
        var level = options.Int("level", LongestLevel(assets));
        var warmupRuns = options.Int("warmup-runs", 1);

        GameStatics.ResetAll();
        // The silent device keeps no log of its operations here: that log is for tests.
        using var host = new GameHost(new HeadlessAudioDevice { RecordOperations = false }, seed: 1) { Headless = true, Assets = new AssetStore(assets) };
        GameSetup.Install(host, new GameOptions { PlayLevel = level, Autoplay = true });

        // Start-up and layout are not play; the clock starts with the first scrolled frame.
        var guard = 0;
        while ((SpawnNode.instance is not { isRunNode: true }) && guard++ < 60 * 30 && !host.QuitRequested) host.Step(Frame);
        var spawn = SpawnNode.instance ?? throw new InvalidOperationException($"level {level} never started");

        // Whole runs as warm-up: every code path of play has run once and every pool has
        // reached its high-water mark; the measured run is a replay, as a player would make.
        var warmupWall = Stopwatch.StartNew();
        var warmupFrames = 0;
        for (var run = 0; run < warmupRuns; run++)
        {
            while (spawn.isRunNode && !host.QuitRequested) { host.Step(Frame); warmupFrames++; }
            spawn.SetReplay();
            while (!spawn.isRunNode && !host.QuitRequested) host.Step(Frame);
        }
        var firstRun = warmupWall.Elapsed.TotalSeconds;

        var times = new List<double>(60 * 200);
        var clock = Stopwatch.StartNew();
        var gen2AtStart = GC.CollectionCount(2);
        var bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var frames = 0;
        var allocatingFrames = new List<(int frame, long bytes)>(64);
        while (spawn.isRunNode && !host.QuitRequested)
        {
            var start = clock.ElapsedTicks;
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step(Frame);
            var b1 = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (b1 > 0) allocatingFrames.Add((frames, b1));
            times.Add((clock.ElapsedTicks - start) * 1e6 / Stopwatch.Frequency);
            frames++;
        }
        var wall = clock.Elapsed.TotalSeconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
        var gen2 = GC.CollectionCount(2) - gen2AtStart;

        var result = ResultTap.instance;
        var game = frames * Frame;
        Console.WriteLine($"play benchmark: level {level}, {game:0.0} s of play in {wall:0.000} s of wall time: {game / wall:0} x real time");
        Console.WriteLine($"first run (cold, {warmupFrames * Frame:0.0} s of play): {firstRun:0.000} s of wall time");
        Console.WriteLine($"stars {result?.iStar}, score {result?.iScore}; gen2 collections during the measured run: {gen2}");
        Console.WriteLine($"(figures are for the replay after {warmupRuns} warm-up run(s), {frames} frames)");
        Console.WriteLine($"frames that allocated: {allocatingFrames.Count}" +
            (allocatingFrames.Count == 0 ? "" : " (" + string.Join(", ", allocatingFrames.Take(8).Select(f => $"frame {f.frame}: {f.bytes} B")) + ")"));
        Report.Table(times.ToArray(), allocated, GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, gen2);
    }

    /// <summary>The level whose last note comes latest: the longest run of play.</summary>
    private static int LongestLevel(string assets)
    {
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "Data", "Levels.json")));
        var best = (id: 1, speed: 0.0);
        foreach (var entry in catalogue.RootElement.GetProperty("Level").EnumerateArray())
        {
            var speed = entry.GetProperty("speed").GetDouble();
            if (speed > best.speed) best = (entry.GetProperty("id").GetInt32(), speed);
        }
        return best.id;
    }
}
