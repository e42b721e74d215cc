/*
 * Measures the time and the garbage of GameHost.Step with no window. Run registers a generated
 * scene, loads it, starts tweens on its objects, then steps the host through unreported warm-up
 * frames before the timed ones. The scene must be loaded before StartTweens, which walks its first
 * root and finds pictures and labels by the names Build gave them. Frame times, allocated bytes
 * and collection counts end up in Report.Table.
 */
using System.Diagnostics;
using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Bench;

/// <summary>
/// Cost of one headless frame: a scene of pictures and labels with per-frame steps,
/// routines, colliders, buttons and endless tweens, stepped at 1/60 s.
/// </summary>
public static class FrameBenchmark
{
    /// <summary>
    /// A fixed step, so game time advances equally in each frame however long the machine takes
    /// over it.
    /// </summary>
    private const float Frame = 1f / 60f;

    public static void Run(BenchOptions options)
    {
        var warmup = options.Int("warmup", 600);
        var frames = options.Int("frames", 6000);

        using var host = new GameHost(input: new DriftingMouse(), seed: 1) { Headless = true };
        // Raised by the callback on the panels' buttons and not reset after the warm-up, so the
        // printed count covers those frames too.
        var clicks = 0;
        host.Scenes.Register("Bench", scene => Build(scene, () => clicks++));
        host.Scenes.LoadNow("Bench");
        var tweens = StartTweens(host);

        // Lets the JIT compile the step's code before anything is timed.
        for (var i = 0; i < warmup; i++) host.Step(Frame);

        // Allocated before the byte counter is read, so the array is not charged to the frames.
        var times = new double[frames];
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        // Counts this thread alone; what a step allocated on another thread would not show.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var start = clock.ElapsedTicks;
            host.Step(Frame);
            // Ticks to microseconds: at a Frequency of 10,000,000, 25,000 ticks give 2,500.
            times[i] = (clock.ElapsedTicks - start) * 1e6 / Stopwatch.Frequency;
        }
        // Read before the report is written, because formatting its text allocates as well.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;

        Console.WriteLine($"frame benchmark: {ObjectCount} view objects, {tweens} endless tweens, {warmup} warm-up frames, {frames} measured");
        Console.WriteLine($"({host.Tweens.ActiveCount} tweens running at the end; {clicks} button clicks, each writes one event line)");
        Report.Table(times, allocated, gen0, gen1, gen2);
    }

    private const int Columns = 10;
    /// <summary>
    /// Includes the canvas and the wall; Build's loops stop exactly here, even in the middle of a
    /// panel.
    /// </summary>
    private const int ObjectCount = 200;

    /// <summary>
    /// 20 panels, each with 4 pictures and 5 labels under it (200 objects in all). Some
    /// pictures fall like tiles and carry colliders; one trigger spans the bottom as the
    /// lose wall does; every panel has a button and a counting label.
    /// </summary>
    private static void Build(Scene scene, Action onClick)
    {
        var root = new ViewObject(scene, "Canvas");
        var wall = new ViewObject(root, "Wall") { Tag = "walllose", LocalPosition = new Vector3(0, -600, 0) };
        var trigger = wall.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(720, 100);
        // The canvas and the wall are already made. Of the 198 left, 19 full panels of ten bring
        // the count to 192, and the twentieth gets its four tiles but only three labels.
        var made = 2;
        for (var p = 0; made < ObjectCount; p++)
        {
            // Ten to a row, 72 apart: panel 0 is at x -324, panel 9 at 324, and panel 10 starts
            // the second row at -324, with y going from -200 to 200.
            var panel = new ViewObject(root, $"Panel{p}")
            {
                LocalPosition = new Vector3(-324 + p % Columns * 72, p / Columns * 400 - 200, 0),
            };
            made++;
            var button = panel.AddComponent<Button>();
            button.Size = new Vector2(72, 72);
            button.OnClick.Add(onClick);
            for (var i = 0; i < 4 && made < ObjectCount; i++, made++)
            {
                var tile = new ViewObject(panel, $"Tile{i}") { LocalPosition = new Vector3(0, i * 90, 0) };
                var image = tile.AddComponent<Image>();
                image.Size = new Vector2(60, 80);
                if (i < 2)
                {
                    // Speeds run from 60 to 79 on the first tiles and from 90 to 109 on the
                    // second, so no two are equal.
                    tile.AddComponent<Wanderer>().Speed = 60f + 30f * i + p;
                    tile.AddComponent<BoxCollider2D>().Size = new Vector2(60, 80);
                }
            }
            for (var i = 0; i < 5 && made < ObjectCount; i++, made++)
            {
                var labelObj = new ViewObject(panel, $"Label{i}") { LocalPosition = new Vector3(0, -40 - i * 30, 0) };
                var label = labelObj.AddComponent<TextLabel>();
                label.SetNumber(i);
                if (i == 0) labelObj.AddComponent<Ticker>().Label = label;
            }
        }
    }

    /// <summary>50 endless back-and-forth tweens spread over the scene's pictures, labels and panels.</summary>
    private static int StartTweens(GameHost host)
    {
        var tweens = host.Tweens;
        var root = host.Scenes.Current!.Roots[0];
        var count = 0;
        // Child 0 is the wall. A panel takes up to four tweens, so twelve panels use 48 and the
        // thirteenth gets the last two, a fade and a move.
        for (var p = 1; p < root.Children.Count && count < 50; p++)
        {
            var panel = root.Children[p];
            // Build gives this tile neither a Wanderer nor a collider, so the tweens act on a
            // plain picture.
            var tile = panel.Find("Tile2") ?? panel;
            var image = tile.GetComponent<Image>();
            if (image != null && count < 50)
            {
                // The duration grows by 0.01 s a panel, from 0.51 s, so the fades do not all turn
                // in the same frame.
                tweens.Fade(image, 0.2f, 0.5f + 0.01f * p).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
                count++;
            }
            if (count < 50)
            {
                tweens.MoveX(tile, tile.LocalX + 20f, 0.7f).SetLoops(-1, LoopType.Yoyo);
                count++;
            }
            if (count < 50)
            {
                tweens.Scale(panel, 1.075f, 0.5f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
                count++;
            }
            var label = panel.Find("Label1")?.GetComponent<TextLabel>();
            if (label != null && count < 50)
            {
                tweens.ColorTo(label, new Color(0.5f, 1f, 0.9f), 0.3f).SetLoops(-1, LoopType.Yoyo);
                count++;
            }
        }
        return count;
    }
}
