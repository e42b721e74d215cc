/*
 * Picks a benchmark by the first argument and hands it the remaining ones, mostly wrapped in a
 * BenchOptions that is given the option names of that subcommand. Main returns 0 once the
 * benchmark comes back, and 2, with Usage on standard error, when the subcommand is missing or
 * unknown or a BenchUsageException reaches it. Other exceptions are not caught here, so a
 * benchmark that fails midway does not return 0. StartupBenchmark also launches this program as a
 * child process, so its exit code is read by code too.
 */
namespace Tilefall.Bench;

/// <summary>Engine benchmarks, one per subcommand; each prints its own figures.</summary>
public static class Program
{
    /// <summary>
    /// Kept by hand beside the switch in Main: a renamed subcommand or option has to change in
    /// both. Defaults named here, such as the longest level for play, are set where the option is
    /// read.
    /// </summary>
    private const string Usage = "usage: Tilefall.Bench <benchmark> [options]\n" +
                                 "  frame [--warmup N] [--frames N]                  one headless frame of a busy scene with running tweens\n" +
                                 "  tweens [--pictures N] [--warmup N] [--frames N]   the tween engine alone, tweens ending and made anew every frame\n" +
                                 "  play [--level N] [--warmup-runs N]                 a whole level played by the autoplayer (default: the longest)\n" +
                                 "  window [--level N] [--skip S] [--rounds N] [--frames N]\n" +
                                 "                                                    frame cost in the window during play against a bare raylib loop, alternating (needs a display or xvfb-run)\n" +
                                 "  startup [--runs N] [--memory-runs N] [--memory-seconds S] [--level N] [--headless-level N]\n" +
                                 "                                                    launch to first frame and peak memory of each build of the game against the bare loop built alike; a whole headless level\n" +
                                 "  bare [--frames N]                                  the bare raylib loop on its own, N frames at 60 a second\n" +
                                 "  download [--rounds N] [--seconds S]                the song server over loopback: throughput, Play press to start tile, 4 clients at once\n" +
                                 "  midi [FILE.mid] [--soundfont FILE] [--rounds N] [--save FILE.mid]\n" +
                                 "                                                    a MIDI file read, charted, rendered and encoded (default: a made-up 3-minute piece, which --save keeps)\n" +
                                 "  keysound [--presses N]                            keysound's tap-to-sound latency on the sound device (e.g. a PulseAudio null sink)\n" +
                                 "  import FILE | --accuracy                          one song's analysis step by step with its memory; or the shipped songs' tiles against their true onsets\n" +
                                 "  menu [--levels N] [--runs N] [--frames N]          the menu in the window with N generated levels against 12: launch to menu usable, frame time at rest and scrolling, search, peak memory\n" +
                                 "  chart [--notes N] [--runs N] [--seconds S]         a level with an N-note chart, headless, against the shipped chart: read time, peak and resident memory\n" +
                                 "  stretch [--level N]                               a practice's rendering: the level's song decoded and stretched to 0.5, 0.75, 1.25 and 1.5";

    public static int Main(string[] args)
    {
        // The switch reads args[0], which would throw on an empty array. One argument is enough
        // for the code below, as AsSpan(1) then gives an empty span.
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
                    // PlayBenchmark.Run asks for its values by these same two names, so a name
                    // changed on one side must change on the other.
                    PlayBenchmark.Run(new BenchOptions(args.AsSpan(1), "level", "warmup-runs"));
                    return 0;
                case "window":
                    WindowBenchmark.Run(new BenchOptions(args.AsSpan(1), "level", "skip", "rounds", "frames"));
                    return 0;
                case "startup":
                    // Here level is the one played while memory is measured, 12 by default;
                    // headless-level is the one timed without a window, 4 by default.
                    StartupBenchmark.Run(new BenchOptions(args.AsSpan(1), "runs", "memory-runs", "memory-seconds", "level", "headless-level"));
                    return 0;
                case "download":
                    DownloadBenchmark.Run(new BenchOptions(args.AsSpan(1), "rounds", "seconds"));
                    return 0;
                case "midi":
                {
                    var rest = args.AsSpan(1);
                    string? file = null;
                    // The file counts only as the first argument after midi. "midi song.mid
                    // --rounds 5" takes song.mid and leaves "--rounds 5" for the options; "midi
                    // --rounds 5" leaves file null, and the made-up piece is used.
                    if (rest.Length > 0 && !rest[0].StartsWith("--", StringComparison.Ordinal))
                    {
                        file = rest[0];
                        rest = rest[1..];
                    }
                    var opts = new BenchOptions(rest, "soundfont", "rounds", "save");
                    MidiImportBenchmark.Run(file, opts.Text("soundfont"), opts.Int("rounds", 3), opts.Text("save"));
                    return 0;
                }
                case "import":
                    // Gets the raw arguments, since its usage is a bare file name or --accuracy
                    // rather than options with values.
                    ImportBenchmark.Run(args.AsSpan(1));
                    return 0;
                case "menu":
                    MenuBenchmark.Run(new BenchOptions(args.AsSpan(1), "levels", "runs", "frames"));
                    return 0;
                case "menu-run":
                    MenuBenchmark.RunOne(new BenchOptions(args.AsSpan(1), "levels", "frames"));
                    return 0;
                case "chart":
                    ChartBenchmark.Run(new BenchOptions(args.AsSpan(1), "notes", "runs", "seconds"));
                    return 0;
                case "stretch":
                    StretchBenchmark.Run(new BenchOptions(args.AsSpan(1), "level"));
                    return 0;
                case "keysound":
                    KeysoundLatencyBenchmark.Run(new BenchOptions(args.AsSpan(1), "presses").Int("presses", 100));
                    return 0;
                case "bare":
                    // StartupBenchmark runs this same program as "bare --frames N" to set against
                    // the development build, and throws if it exits with anything but 0. The
                    // subcommand's name, its option and its exit code are therefore relied on
                    // there.
                    BareProgram.Run(new BenchOptions(args.AsSpan(1), "frames").Int("frames", 1));
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown benchmark '{args[0]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (BenchUsageException e)
        {
            // Benchmarks throw this as well: play for a --level above the catalogue's count,
            // startup when it has no build to measure.
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }
}
