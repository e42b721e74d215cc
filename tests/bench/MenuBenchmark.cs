/*
 * Compares the menu's speed and memory between a small and a large catalogue. Run starts this same
 * program as child processes, one for each measurement, and RunOne is what a child executes: it
 * opens the window, steps the game until the menu is usable, then measures frames at rest, while
 * scrolling and while searching. The child hands its results back as one line of text beginning
 * with "figures ", which Child parses by position, so both ends must keep the same order. Row,
 * Median and Spread then reduce the collected runs to the printed table.
 */
using System.Diagnostics;
using System.Globalization;
using Tilefall.Game;
using Tilefall.Platform;
using Tilefall.RaylibBackend;

namespace Tilefall.Bench;

/// <summary>
/// The menu in the window with a generated catalogue of N levels, against the same with 12, each in
/// a process of its own, alternating: launch to the menu taking input, frame time at rest and while
/// the list scrolls, and peak memory. Frames are paced at 60 a second as the game paces them, and
/// game time follows the clock, so a slow start shows as it would to a player.
/// </summary>
public static class MenuBenchmark
{
    public static void Run(BenchOptions options)
    {
        var levels = options.Int("levels", 5000);
        var runs = options.Int("runs", 3);
        var frames = options.Int("frames", 300);
        // The running bench's own executable, so the children measure the same build.
        var bench = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tilefall.Bench.exe" : "Tilefall.Bench");
        var small = new List<Figures>();
        var large = new List<Figures>();
        // The result is dropped, so that no counted run is the first launch, which may find files
        // not yet cached by the system.
        Child(bench, 12, frames);
        for (var i = 0; i < runs; i++)
        {
            // The order swaps with each round, so a machine that slows down or warms up over time
            // does not always favour the same size.
            if (i % 2 == 0) { small.Add(Child(bench, 12, frames)); large.Add(Child(bench, levels, frames)); }
            else { large.Add(Child(bench, levels, frames)); small.Add(Child(bench, 12, frames)); }
        }

        Console.WriteLine($"menu benchmark: the window, {frames} frames at rest and {frames} scrolling, 60 a second; {runs} runs of each, alternating");
        Console.WriteLine();
        Console.WriteLine($"| figure (median of runs)         | 12 levels   | {levels,5} levels | ratio |");
        Console.WriteLine("|---------------------------------|-------------|-------------|-------|");
        Row("launch to menu usable", small, large, f => f.UsableS, "s");
        Row("frames a second, at rest", small, large, f => f.IdleFps, "");
        Row("frames a second, scrolling", small, large, f => f.ScrollFps, "");
        Row("main thread a frame, at rest*", small, large, f => f.IdleMs, "ms");
        Row("main thread a frame, scrolling*", small, large, f => f.ScrollMs, "ms");
        Row("  of it the game's step, at rest*", small, large, f => f.IdleStepMs, "ms");
        Row("slowest frame, scrolling", small, large, f => f.ScrollMaxMs, "ms");
        Row("search: key press to results", small, large, f => f.SearchMs, "ms");
        if (OperatingSystem.IsLinux()) Row("peak resident memory", small, large, f => f.PeakMiB, "MiB");
        Console.WriteLine("* median frame: the step, drawing and the draw calls handed to the GPU, before the frame is presented");
        Console.WriteLine();
        Console.WriteLine($"launch to menu usable, every run: 12: {Spread(small, f => f.UsableS)} s; {levels}: {Spread(large, f => f.UsableS)} s");
        if (OperatingSystem.IsLinux()) Console.WriteLine($"peak memory, every run: 12: {Spread(small, f => f.PeakMiB)} MiB; {levels}: {Spread(large, f => f.PeakMiB)} MiB; difference {Median(large, f => f.PeakMiB) - Median(small, f => f.PeakMiB):0.0} MiB");
    }

    /// <summary>
    /// The names end in their units. PeakMiB alone is not in the child's line; it comes from
    /// BenchProcess, and Run prints it only on Linux.
    /// </summary>
    private readonly record struct Figures(double UsableS, double IdleFps, double IdleMs, double ScrollFps, double ScrollMs, double ScrollMaxMs, double SearchMs, double IdleStepMs, double PeakMiB);

    private static Figures Child(string bench, int levels, int frames)
    {
        var (stdout, peak) = BenchProcess.Run(bench, ["menu-run", "--levels", levels.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture)]);
        // The child may print other lines too, so only the last one with the prefix is read; a run
        // without one fails with its whole output in the message.
        var line = stdout.Split('\n').LastOrDefault(l => l.StartsWith("figures ", StringComparison.Ordinal))
                   ?? throw new InvalidOperationException("the menu run printed no figures:\n" + stdout);
        // Skips the eight characters of "figures ". The positions below must match the order in
        // which RunOne prints its numbers.
        var v = line[8..].Split(' ').Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        return new Figures(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], peak);
    }

    /// <summary>One run, in this process: prints "figures" and the numbers, for <see cref="Run"/> to read.</summary>
    public static void RunOne(BenchOptions options)
    {
        var levels = options.Int("levels", 12);
        var frames = options.Int("frames", 300);
        // The process's own start time, so the launch figure includes the runtime's startup and
        // making the catalogue, not just the game's loading.
        var launched = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        using var catalogue = new BenchCatalogue(levels);
        var assets = new AssetStore(AssetStore.FindAssetsDir(), catalogue.Dir);
        using var window = RaylibWindow.TryOpen(assets.Resolve("art/icon.png"), out var error)
            ?? throw new InvalidOperationException("no window: " + error);
        GameStatics.ResetAll();
        var data = Path.Combine(Path.GetTempPath(), "tilefall-bench-" + Guid.NewGuid().ToString("N"));
        // The host and the renderer are disposed as this block ends, before the data folder is
        // deleted and before the window and the catalogue go.
        try
        {
            using var host = new GameHost(new HeadlessAudioDevice { RecordOperations = false }, seed: 1) { Assets = assets, Files = new DataFiles(data) };
            using var renderer = new RaylibRenderer(assets, _ => { });
            // Nothing is downloaded in the menu: the address is never asked.
            GameSetup.Install(host, new GameOptions { ContentServer = "http://127.0.0.1:9/song_" });
            RaylibWindow.SetTargetFrameRate(60);

            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalSeconds;
            // Both are rewritten by each call of Frame and read through the small lambdas handed
            // to Block and SearchMs, so they must be read after the frame and before the next one.
            var work = 0.0;
            var step = 0.0;
            // As the game's loop: one step of the time that passed, drawn, presented at the rate cap.
            void Frame()
            {
                var now = clock.Elapsed.TotalSeconds;
                // Bounds the step: after a frame of 0.25 s the game moves on by only 0.1 s, and
                // two readings very close together still give a step above zero.
                var dt = (float)Math.Clamp(now - last, 1e-4, 0.1);
                last = now;
                var t0 = clock.Elapsed.TotalMilliseconds;
                host.Step(dt);
                step = clock.Elapsed.TotalMilliseconds - t0;
                window.BeginCanvas();
                renderer.Draw(host);
                window.EndCanvas();
                // Taken before Present, so waiting for the 60-a-second cap is not counted as work.
                work = clock.Elapsed.TotalMilliseconds - t0;
                window.Present();
            }

            // The patterns fail on null, so a LoadOpen not yet assigned counts as still loading;
            // it must exist and have been destroyed, and the black cover must be switched off.
            bool Usable() => LoadDataGame.instance is { } l && l.LoadOpen is { IsDestroyed: true } && l.BGBlackFade is { } b && !b.Owner.ActiveSelf;
            while (!Usable())
            {
                Frame();
                if (clock.Elapsed > TimeSpan.FromMinutes(10)) throw new TimeoutException("the menu did not come up within ten minutes");
            }
            // Wall-clock time, because the process start is known only as a date; the stopwatch
            // began later.
            var usable = (DateTime.UtcNow - launched).TotalSeconds;

            var (idleFps, idleMs, _) = Block(Frame, () => work, frames, null);
            // A second stretch at rest, for the step alone. Its median comes from other frames
            // than idleMs, so the difference between the two only approximates the drawing time.
            var (_, idleStep, _) = Block(Frame, () => step, frames, null);
            var list = host.Scenes.Current!.Find("Canvas/GAMEMENU/LevelList")!.RequireComponent<ScrollView>();
            var direction = 1f;
            // The push comes before each frame, so that same frame's step and drawing deal with
            // the moved list.
            var (scrollFps, scrollMs, scrollMax) = Block(Frame, () => work, frames, () =>
            {
                // A steady drag of 30 canvas pixels a frame, turning at either end.
                if (list.Scroll >= list.MaxScroll && direction > 0) direction = -1;
                else if (list.Scroll <= 0 && direction < 0) direction = 1;
                list.ScrollBy(30 * direction);
            });
            // Comes last because typing filters the list that the scrolling needs whole.
            var search = SearchMs(Frame, () => work);
            // The invariant culture keeps decimal points whatever the locale, as Child parses with
            // it. A missing search field travels as NaN.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"figures {usable:0.000} {idleFps:0.0} {idleMs:0.00} {scrollFps:0.0} {scrollMs:0.00} {scrollMax:0.00} {search:0.00} {idleStep:0.000}"));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <returns>Frames a second, the median main-thread time of a frame, and the slowest.</returns>
    private static (double Fps, double MedianMs, double MaxMs) Block(Action frame, Func<double> work, int frames, Action? before)
    {
        var wall = Stopwatch.StartNew();
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            before?.Invoke();
            frame();
            times[i] = work();
        }
        Array.Sort(times);
        return (frames / wall.Elapsed.TotalSeconds, times[frames / 2], times[^1]);
    }

    /// <summary>The frame after a typed letter: the step and drawing of that frame, where the list is filtered.</summary>
    private static double SearchMs(Action frame, Func<double> work)
    {
        var search = SearchField.instance;
        if (search == null) return double.NaN;
        var worst = 0.0;
        // Each letter gets a frame of its own, and the slowest of the eight is the result.
        foreach (var c in "nocturne")
        {
            search.Type(c.ToString());
            frame();
            worst = Math.Max(worst, work());
        }
        // The frame after clearing is not measured; it lets the game process the emptied search.
        search.Clear();
        frame();
        return worst;
    }

    private static void Row(string name, List<Figures> small, List<Figures> large, Func<Figures, double> figure, string unit)
    {
        var s = Median(small, figure);
        var l = Median(large, figure);
        // The ratio is large over small, so its meaning depends on the figure: 30 against 60
        // frames a second gives 0.50 and is slower, while 8 ms against 4 ms gives 2.00 and is
        // slower too.
        Console.WriteLine($"| {name,-31} | {s,7:0.00} {unit,-3} | {l,7:0.00} {unit,-3} | {l / s,5:0.00} |");
    }

    /// <summary>
    /// Three runs give the middle value, four the mean of the second and third. The list must not
    /// be empty, or the index falls to -1.
    /// </summary>
    private static double Median(List<Figures> runs, Func<Figures, double> figure)
    {
        var values = runs.Select(figure).Order().ToArray();
        return values.Length % 2 == 1 ? values[values.Length / 2] : (values[values.Length / 2 - 1] + values[values.Length / 2]) / 2;
    }

    /// <summary>
    /// Keeps the order in which the runs were made, so a drift from run to run stays visible.
    /// </summary>
    private static string Spread(List<Figures> runs, Func<Figures, double> figure) =>
        string.Join(", ", runs.Select(r => figure(r).ToString("0.00", CultureInfo.InvariantCulture)));
}
