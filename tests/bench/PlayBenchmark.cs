using System.Diagnostics;
using System.Text.Json;
using Tilefall.Game;
using Tilefall.Platform;

namespace Tilefall.Bench;

/// <summary>
/// A whole level played by the autoplayer on the headless host: how much faster than
/// real time it runs, what one frame of play costs, and what play allocates. Every run
/// is a fresh game that ends by its own route, as a headless --play run does.
/// </summary>
public static class PlayBenchmark
{
    private const float Frame = 1f / 60f;
    private const int StartupFrames = 60 * 30;
    // A run still going after this much game time will not end by itself: stop and say so
    // rather than let the figures grow without end.
    private const int LongestRunFrames = 60 * 60 * 20;

    public static void Run(BenchOptions options)
    {
        var assets = AssetStore.FindAssetsDir();
        var (levels, longest) = Catalogue(assets);
        var level = options.Int("level", longest);
        if (level > levels) throw new BenchUsageException($"--level: the catalogue has levels 1 to {levels}");
        var warmupRuns = options.Int("warmup-runs", 1);

        // Whole runs as warm-up: every code path of play has run once, so the measured run
        // is the steady cost a long session settles at.
        var first = PlayOnce(assets, level, measure: false);
        for (var run = 1; run < warmupRuns; run++) PlayOnce(assets, level, measure: false);
        var measured = PlayOnce(assets, level, measure: true);

        var game = measured.Frames * Frame;
        Console.WriteLine($"play benchmark: level {level}, {game:0.0} s of play to the end of the run in {measured.Wall:0.000} s of wall time: {game / measured.Wall:0} x real time");
        Console.WriteLine($"first run (cold, start-up included, {(first.StartupFrames + first.Frames) * Frame:0.0} s of game time): {first.StartupWall + first.Wall:0.000} s of wall time");
        Console.WriteLine($"run ended by {measured.Ending}; stars {measured.Stars}, score {measured.Score}; gen2 collections during the measured run: {measured.Gen2}");
        Console.WriteLine($"(figures are for a fresh game after {warmupRuns} warm-up run(s), {measured.Frames} frames)");
        Console.WriteLine($"frames that allocated: {measured.AllocatingFrames.Count}" +
            (measured.AllocatingFrames.Count == 0 ? "" : " (" + string.Join(", ", measured.AllocatingFrames.Take(8).Select(f => $"frame {f.Frame}: {f.Bytes} B")) + ")"));
        Report.Table(measured.Times, measured.Allocated, measured.Gen0, measured.Gen1, measured.Gen2);
        ChartRead.Run();
    }

    private sealed record RunFigures(
        int StartupFrames, double StartupWall, int Frames, double Wall, double[] Times,
        long Allocated, int Gen0, int Gen1, int Gen2, List<(int Frame, long Bytes)> AllocatingFrames,
        string Ending, int Stars, int Score);

    /// <summary>
    /// One launch of the game with the level opened and autoplayed, from start-up until the
    /// game itself asks to close. Play is timed from the frame the field starts to scroll.
    /// </summary>
    private static RunFigures PlayOnce(string assets, int level, bool measure)
    {
        var startup = Stopwatch.StartNew();
        // The silent device keeps no log of its operations here: that log is for tests.
        using var host = new GameHost(new HeadlessAudioDevice { RecordOperations = false }, seed: 1) { Headless = true, Assets = new AssetStore(assets) };
        GameSetup.Install(host, new GameOptions { PlayLevel = level, Autoplay = true, QuitAfterRun = true, ContentServer = BenchSongs.SongBase });

        var startupFrames = 0;
        while (SpawnNode.instance is not { isRunNode: true } && !host.QuitRequested)
        {
            if (++startupFrames > StartupFrames) throw new InvalidOperationException($"level {level}: the field did not start within {StartupFrames * Frame:0} s of launch");
            host.Step(Frame);
        }
        if (host.QuitRequested) throw new InvalidOperationException($"level {level}: the game closed before the field started (exit code {host.ExitCode})");
        var startupWall = startup.Elapsed.TotalSeconds;

        var times = new double[measure ? LongestRunFrames : 0];
        var allocatingFrames = new List<(int, long)>(64);
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!host.QuitRequested)
        {
            if (frames == LongestRunFrames) throw new InvalidOperationException($"level {level}: the run did not end within {LongestRunFrames * Frame / 60:0} minutes of play");
            if (measure)
            {
                var start = clock.ElapsedTicks;
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                host.Step(Frame);
                var b1 = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (b1 > 0 && allocatingFrames.Count < allocatingFrames.Capacity) allocatingFrames.Add((frames, b1));
                times[frames] = (clock.ElapsedTicks - start) * 1e6 / Stopwatch.Frequency;
            }
            else host.Step(Frame);
            frames++;
        }
        var wall = clock.Elapsed.TotalSeconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
        if (host.ExitCode != 0) throw new InvalidOperationException($"level {level}: the game closed with exit code {host.ExitCode}");

        var result = ResultTap.instance;
        var lost = PlayController.instance?.isDetectedContinues ?? false;
        return new RunFigures(startupFrames, startupWall, frames, wall, times.AsSpan(0, measure ? frames : 0).ToArray(),
            allocated, GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2, allocatingFrames,
            lost ? "a miss" : "the win", result?.iStar ?? 0, result?.iScore ?? 0);
    }

    /// <summary>How many levels there are, and the one whose last note comes latest: the longest run of play.</summary>
    private static (int Count, int Longest) Catalogue(string assets)
    {
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "Data", "Levels.json")));
        var levels = catalogue.RootElement.GetProperty("Level");
        var best = (id: 1, speed: 0.0);
        foreach (var entry in levels.EnumerateArray())
        {
            var speed = entry.GetProperty("speed").GetDouble();
            if (speed > best.speed) best = (entry.GetProperty("id").GetInt32(), speed);
        }
        return (levels.GetArrayLength(), best.id);
    }
}
