/*
 * Compares the cost of a full game frame with that of a bare drawing loop sharing one window. Run
 * sets up the window, host and renderer, plays past the level's opening, then has Measure time
 * alternating blocks of both kinds. Each block becomes a Block of per-frame figures, and the table
 * shows medians over the rounds. GameFrame also adds up its step time in stepTicks, which Run
 * clears before each game block.
 */
using System.Diagnostics;
using Tilefall.Game;
using Tilefall.Platform;
using Tilefall.RaylibBackend;

namespace Tilefall.Bench;

/// <summary>
/// Frame cost in the real window while the autoplayer plays a level, side by side with
/// <see cref="BareScene"/> in the same window: blocks of game frames and bare frames
/// alternate, so both see the same machine at the same moments. No frame cap, so the cost
/// itself shows. CPU time counts every thread of the process, which under Xvfb includes
/// the software renderer's.
/// </summary>
public static class WindowBenchmark
{
    private const float Frame = 1f / 60f;

    public static void Run(BenchOptions options)
    {
        var level = options.Int("level", 12);
        // Seconds of game time to play before measuring; at 60 steps a second the default 20 is
        // about 1200 frames.
        var skip = options.Int("skip", 20);
        var rounds = options.Int("rounds", 6);
        var blockFrames = options.Int("frames", 300);
        var assetsDir = AssetStore.FindAssetsDir();
        var assets = new AssetStore(assetsDir);

        // Opened before the renderer and bare scene, which draw into it. Using declarations are
        // disposed in reverse order, so the window closes last.
        using var window = RaylibWindow.TryOpen(assets.Resolve("art/icon.png"), out var error)
            ?? throw new InvalidOperationException("no window: " + error);
        GameStatics.ResetAll();
        using var host = new GameHost(new HeadlessAudioDevice { RecordOperations = false }, seed: 1) { Assets = assets };
        using var renderer = new RaylibRenderer(assets, _ => { });
        using var bare = new BareScene(assetsDir);
        GameSetup.Install(host, new GameOptions { PlayLevel = level, Autoplay = true, ContentServer = BenchSongs.SongBase });
        RaylibWindow.SetTargetFrameRate(0);

        var stepTicks = 0L;
        var clock = Stopwatch.StartNew();
        // One whole game frame: step, draw, present. Only the step is added to stepTicks, so its
        // share can be told apart from drawing.
        void GameFrame()
        {
            var t0 = clock.ElapsedTicks;
            host.Step(Frame);
            stepTicks += clock.ElapsedTicks - t0;
            window.BeginCanvas();
            renderer.Draw(host);
            window.EndCanvas();
            window.Present();
        }
        void BareFrame() => bare.Frame(Frame);

        // Game time advances in fixed frames, so the same moments of the level are measured each time.
        for (var i = 0; i < skip / Frame && !window.CloseRequested; i++) GameFrame();
        // The bare loop gets its own warm-up, so its first measured block does not carry first-use
        // costs.
        for (var i = 0; i < 120 && !window.CloseRequested; i++) BareFrame();

        var game = new List<Block>();
        var plain = new List<Block>();
        var playStep = 0.0;
        // A close request is looked at between rounds only. A round that has begun finishes both
        // halves, so the two lists stay equally long and pair up by index.
        for (var round = 0; round < rounds && !window.CloseRequested; round++)
        {
            // Which goes first alternates, so a machine that slows or speeds up favours neither.
            var gameFirst = round % 2 == 0;
            for (var half = 0; half < 2; half++)
            {
                // In round 0 gameFirst is true, so half 0 runs the game and half 1 the bare loop.
                // In round 1 it is false: half 0 fails the test and runs bare, half 1 passes and
                // runs the game.
                if ((half == 0) == gameFirst)
                {
                    // Drops the ticks gathered while skipping ahead or in earlier blocks, as those
                    // are already in playStep or not wanted.
                    stepTicks = 0;
                    game.Add(Measure(GameFrame, blockFrames));
                    playStep += stepTicks * 1e6 / Stopwatch.Frequency;
                }
                else plain.Add(Measure(BareFrame, blockFrames));
            }
        }

        var (pictures, texts) = CountGraphics(host);
        var measuredFrames = game.Sum(b => b.Frames);
        Console.WriteLine($"window benchmark: level {level} from {skip} s in, {rounds} rounds of {blockFrames} frames each for the game and for the bare loop, alternating, no frame cap");
        Console.WriteLine($"the game drew {pictures} pictures and {texts} texts in its last frame; the bare loop draws 14 pictures and 1 text");
        // With no measured frames the divisor becomes 1, so the mean prints as 0.
        Console.WriteLine($"the game's own step: mean {playStep / Math.Max(1, measuredFrames):0} µs a frame");
        Console.WriteLine();
        Console.WriteLine("| figure (median of rounds)  | Tilefall   | bare loop  | ratio |");
        Console.WriteLine("|----------------------------|------------|------------|-------|");
        Row("CPU per frame, all threads", game, plain, b => b.CpuMs, "ms");
        Row("wall time per frame", game, plain, b => b.WallMs, "ms");
        Console.WriteLine($"| bytes allocated per frame  | {Median(game, b => b.Bytes),10:0.#} | {Median(plain, b => b.Bytes),10:0.#} |       |");
        Console.WriteLine($"| collections gen0/1/2, all  | {Sum(game, b => b.Gen0)} / {Sum(game, b => b.Gen1)} / {Sum(game, b => b.Gen2),-4} | {Sum(plain, b => b.Gen0)} / {Sum(plain, b => b.Gen1)} / {Sum(plain, b => b.Gen2),-4} |       |");
        Console.WriteLine();
        // Pairs blocks of the same round, which ran back to back, then sorts the ratios so the
        // first and last are the spread. The list printed below keeps round order.
        var ratios = game.Zip(plain, (g, p) => g.CpuMs / p.CpuMs).Order().ToArray();
        Console.WriteLine($"CPU ratio round by round: {string.Join(", ", game.Zip(plain, (g, p) => (g.CpuMs / p.CpuMs).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))} (spread {ratios[0]:0.00} to {ratios[^1]:0.00})");
        Console.WriteLine($"game CPU per frame by round: {string.Join(", ", game.Select(b => b.CpuMs.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} ms; bare: {string.Join(", ", plain.Select(b => b.CpuMs.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} ms");
    }

    /// <summary>
    /// The three doubles are averages per frame, while the collection counts are totals for the
    /// whole block.
    /// </summary>
    private readonly record struct Block(int Frames, double CpuMs, double WallMs, double Bytes, int Gen0, int Gen1, int Gen2);

    /// <summary>
    /// Runs one block and averages over it, since processor time is too coarse to read frame by
    /// frame. Processor time and collections cover the whole process, but allocated bytes only the
    /// calling thread.
    /// </summary>
    private static Block Measure(Action frame, int frames)
    {
        using var self = Process.GetCurrentProcess();
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        // Process can keep figures it has already read, so it is refreshed before each reading of
        // processor time.
        self.Refresh();
        var cpu = self.TotalProcessorTime;
        // Started last and read first, so the wall time leaves out the process queries around the
        // loop.
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        var elapsed = wall.Elapsed.TotalMilliseconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        self.Refresh();
        var used = (self.TotalProcessorTime - cpu).TotalMilliseconds;
        return new Block(frames, used / frames, elapsed / frames, (double)allocated / frames,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
    }

    private static void Row(string name, List<Block> game, List<Block> plain, Func<Block, double> figure, string unit)
    {
        var g = Median(game, figure);
        var p = Median(plain, figure);
        // The ratio is between the two medians, so it can differ from the middle of the
        // round-by-round ratios.
        Console.WriteLine($"| {name,-26} | {g,7:0.00} {unit} | {p,7:0.00} {unit} | {g / p,5:0.00} |");
    }

    /// <summary>
    /// Sorts a copy of the figures. With six rounds it averages the third and fourth values, with
    /// five it takes the third, and an empty list gives NaN. One disturbed round therefore moves
    /// the result little.
    /// </summary>
    private static double Median(List<Block> blocks, Func<Block, double> figure)
    {
        var values = blocks.Select(figure).Order().ToArray();
        if (values.Length == 0) return double.NaN;
        return values.Length % 2 == 1 ? values[values.Length / 2] : (values[values.Length / 2 - 1] + values[values.Length / 2]) / 2;
    }

    private static int Sum(List<Block> blocks, Func<Block, int> figure) => blocks.Sum(figure);

    /// <summary>
    /// Counts what the host's draw list would show now, leaving out disabled and fully transparent
    /// graphics. A label without characters counts neither as a text nor as a picture.
    /// </summary>
    private static (int Pictures, int Texts) CountGraphics(GameHost host)
    {
        var objects = new List<ViewObject>();
        host.CollectDrawList(objects);
        int pictures = 0, texts = 0;
        foreach (var obj in objects)
            foreach (var component in obj.Components)
            {
                if (component is not Graphic { Enabled: true } g || g.Color.A <= 0f) continue;
                if (g is TextLabel label) { if (!label.Chars.IsEmpty) texts++; }
                else pictures++;
            }
        return (pictures, texts);
    }
}
