namespace Tilefall.Bench;

/// <summary>Engine benchmarks, one per subcommand; each prints its own figures.</summary>
public static class Program
{
    private const string Usage = "usage: Tilefall.Bench <benchmark> [options]\n" +
                                 "  frame [--warmup N] [--frames N]                  one headless frame of a busy scene with running tweens\n" +
                                 "  tweens [--pictures N] [--warmup N] [--frames N]   the tween engine alone, tweens ending and made anew every frame\n" +
                                 "  play [--level N] [--warmup-runs N]                 a whole level played by the autoplayer (default: the longest)\n" +
                                 "  window [--level N] [--skip S] [--seconds S]        frame time in the real window during play (needs a display or xvfb-run)";

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            switch (args[0])
            {
                case "frame":
                    FrameBenchmark.Run(new BenchOptions(args.AsSpan(1), "warmup", "frames"));
                    return 0;
                case "tweens":
                    TweenChurnBenchmark.Run(new BenchOptions(args.AsSpan(1), "pictures", "warmup", "frames"));
                    return 0;
                case "play":
                    PlayBenchmark.Run(new BenchOptions(args.AsSpan(1), "level", "warmup-runs"));
                    return 0;
                case "window":
                    WindowBenchmark.Run(new BenchOptions(args.AsSpan(1), "level", "skip", "seconds"));
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown benchmark '{args[0]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (BenchUsageException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }
}
