/*
 * Steps a headless host through fixed frames while a set of pulsers keeps ending and restarting
 * tweens. Run builds the scene, starts one pulser per picture and lets a warm-up pass. It then
 * takes its baselines, times each measured frame and hands the differences to Report.
 */
using System.Diagnostics;
using Tilefall.Platform;

namespace Tilefall.Bench;

/// <summary>
/// The tween engine under churn: pictures whose fades and sequences end every few
/// frames and are made again from their completion steps, so the pools are exercised.
/// </summary>
public static class TweenChurnBenchmark
{
    private const float Frame = 1f / 60f;

    public static void Run(BenchOptions options)
    {
        var pictures = options.Int("pictures", 100);
        var warmup = options.Int("warmup", 600);
        var frames = options.Int("frames", 6000);

        using var host = new GameHost(seed: 1) { Headless = true };
        host.Scenes.Register("Churn", _ => { });
        var scene = host.Scenes.LoadNow("Churn");
        var pulsers = new Pulser[pictures];
        for (var i = 0; i < pictures; i++)
        {
            var image = new ViewObject(scene, $"Pic{i}").AddComponent<Image>();
            // The last argument cycles through twenty values from 0.05 to 0.24, so pictures 0 and
            // 20 get the same one and the pulsers do not all run in step.
            pulsers[i] = new Pulser(host.Tweens, image, 0.05f + 0.01f * (i % 20));
            pulsers[i].Begin();
        }

        for (var i = 0; i < warmup; i++) host.Step(Frame);
        var restartsBefore = pulsers.Sum(p => p.Restarts);

        // Allocated before the byte counter is read, so the array does not show up as the engine's
        // memory.
        var times = new double[frames];
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var start = clock.ElapsedTicks;
            host.Step(Frame);
            // Stopwatch ticks become microseconds here.
            times[i] = (clock.ElapsedTicks - start) * 1e6 / Stopwatch.Frequency;
        }
        // Read before the sums and printing below, whose own allocations would otherwise be
        // counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;
        var restarts = pulsers.Sum(p => p.Restarts) - restartsBefore;

        Console.WriteLine($"tween churn benchmark: {pictures} pictures, each a fade chain and a sequence chain; {warmup} warm-up frames, {frames} measured");
        Console.WriteLine($"({restarts / (double)frames:0.0} fades made per frame, {host.Tweens.ActiveCount} tweens and sequences running at the end)");
        Report.Table(times, allocated, gen0, gen1, gen2);
    }
}
