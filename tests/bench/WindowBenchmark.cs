using System.Diagnostics;
using Tilefall.Game;
using Tilefall.Platform;
using Tilefall.RaylibBackend;

namespace Tilefall.Bench;

/// <summary>
/// Frame time in the real window while the autoplayer plays a level: the game's step,
/// then drawing and presenting, with no frame cap so the cost itself shows.
/// Under Xvfb this measures software OpenGL.
/// </summary>
public static class WindowBenchmark
{
    private const float Frame = 1f / 60f;

    public static void Run(BenchOptions options)
    {
        var level = options.Int("level", 12);
        var skip = options.Int("skip", 20);
        var seconds = options.Int("seconds", 20);
        var assets = new AssetStore(AssetStore.FindAssetsDir());

        using var window = RaylibWindow.TryOpen(assets.Resolve("art/icon.png"), out var error)
            ?? throw new InvalidOperationException("no window: " + error);
        GameStatics.ResetAll();
        using var host = new GameHost(new HeadlessAudioDevice { RecordOperations = false }, seed: 1) { Assets = assets };
        using var renderer = new RaylibRenderer(assets, _ => { });
        GameSetup.Install(host, new GameOptions { PlayLevel = level, Autoplay = true });
        RaylibWindow.SetTargetFrameRate(0);

        // Game time advances in fixed frames so the same moment of the level is measured each run.
        var skipFrames = (int)(skip / Frame);
        var frames = (int)(seconds / Frame);
        var step = new double[frames];
        var draw = new double[frames];
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < skipFrames + frames && !window.CloseRequested; i++)
        {
            var t0 = clock.ElapsedTicks;
            host.Step(Frame);
            var t1 = clock.ElapsedTicks;
            window.BeginCanvas();
            renderer.Draw(host);
            window.EndCanvas();
            window.Present();
            var t2 = clock.ElapsedTicks;
            if (i < skipFrames) continue;
            step[i - skipFrames] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            draw[i - skipFrames] = (t2 - t1) * 1e6 / Stopwatch.Frequency;
        }

        var objects = new List<ViewObject>();
        host.CollectDrawList(objects);
        Console.WriteLine($"window benchmark: level {level}, {seconds} s of play from {skip} s in, {objects.Count} objects drawn at the end, no frame cap");
        Console.WriteLine($"step:  mean {step.Average():0} µs, p99 {Percentile(step, 0.99):0} µs");
        Console.WriteLine($"draw and present: mean {draw.Average():0} µs, p99 {Percentile(draw, 0.99):0} µs");
        var total = step.Zip(draw, (a, b) => a + b).ToArray();
        Console.WriteLine($"whole frame: mean {total.Average() / 1000:0.00} ms ({1e6 / total.Average():0} frames a second), p99 {Percentile(total, 0.99) / 1000:0.00} ms, max {total.Max() / 1000:0.00} ms");
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * p) - 1)];
    }
}
