/*
 * Turns the command line into the settings for a measuring run. Parse walks the arguments once,
 * filling an object that starts with the defaults, and returns it, or null when the caller should
 * stop, after help or a bad argument. The setters are private, so single values are fixed once
 * Parse returns, though the two lists can still be added to.
 */
using System.Globalization;

namespace Tilefall.AvMeasure;

internal sealed class MeasureOptions
{
    public int Level { get; private set; } = 1;
    public int Runs { get; private set; } = 1;
    /// <summary>
    /// Stays 0 when --seconds is not given, which the usage text describes as playing to the
    /// level's end.
    /// </summary>
    public double Seconds { get; private set; }
    public int Effects { get; private set; }
    public bool Hits { get; private set; }
    public int Load { get; private set; }
    public string? Game { get; private set; }
    public string? Keep { get; private set; }
    public string? Song { get; private set; }
    public string? DataDir { get; private set; }
    public string? Script { get; private set; }
    public bool Verbose { get; private set; }
    public bool Points { get; private set; }
    public bool ServerRealtime { get; private set; }
    /// <summary>
    /// A list, not a dictionary: repeated --env options are kept in the order given, even for the
    /// same key.
    /// </summary>
    public List<(string Key, string Value)> Environment { get; } = new();
    public List<string> GameArgs { get; } = new();

    private const string Usage = """
        usage: avmeasure [--level N [--hits] | --effects N] [--runs R] [--seconds S] [--load N] [--env KEY=VALUE]...
                         [--script FILE] [--game PATH] [--data-dir DIR --song FILE] [--keep DIR] [--points] [--verbose] [--server-realtime]
                         [-- GAME OPTIONS...]
          --level N     autoplay level N (1, or 2..12 from the built-in bundles) and measure the song against the tiles
          --hits        with --level: the music off and the hit sound at full volume, each judged press's hit measured
          --effects N   instead, tap a menu tab N times with the music off and measure each click's latency
          --script FILE with --level: play the level by this input script instead of the autoplayer
          --seconds S   stop the level after S seconds of play (default: to its end)
          --runs R      repeat R times, each from a fresh data folder
          --load N      keep N busy processes running during the runs
          --env K=V     an environment variable for the game (e.g. PULSE_LATENCY_MSEC=40)
          --game PATH   the game to run (tilefall.dll or a published tilefall); default: the Release, else Debug build
          --data-dir D  play with this data folder (kept) instead of a fresh one a run: for imported levels
          --song FILE   the level's song as the game plays it (an imported level's imported/songs/Song_<id>.*)
          --keep DIR    keep each run's recording (raw s16le mono 44.1 kHz) and stamped events
          --points      print every song and effect measurement, not only the summary
          --verbose     echo the game's standard error
          --server-realtime  the sink's server main thread at real-time priority too (its mixing thread has it
                        already): tells dropouts the game causes from those of a server held up by the load
          -- OPTIONS    the rest goes to the game as it stands (e.g. -- --practice --rate 0.75 --loop 20 30)
        """;

    /// <summary>
    /// A single-value option given twice keeps the last value. The first bad argument ends the
    /// parse and the half-filled object is dropped.
    /// </summary>
    public static MeasureOptions? Parse(string[] args)
    {
        var o = new MeasureOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Next moves the loop's own counter, so the value is not read again as an option: for
            // "--level 3" it steps i from 0 to 1, and the loop goes on at 2. It takes whatever
            // follows, so "--level --hits" fails as a malformed number.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--level": o.Level = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    // Zero or a negative count becomes 1, so at least one run is asked for.
                    case "--runs": o.Runs = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                    case "--seconds": o.Seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--hits": o.Hits = true; break;
                    case "--effects": o.Effects = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--load": o.Load = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    // Paths are made absolute against the current folder at once, so they still
                    // hold if a process with another working folder uses them. An empty path
                    // throws an ArgumentException, handled below.
                    case "--game": o.Game = Path.GetFullPath(Next()); break;
                    case "--keep": o.Keep = Path.GetFullPath(Next()); break;
                    case "--song": o.Song = Path.GetFullPath(Next()); break;
                    case "--data-dir": o.DataDir = Path.GetFullPath(Next()); break;
                    case "--script": o.Script = Path.GetFullPath(Next()); break;
                    case "--verbose": o.Verbose = true; break;
                    case "--points": o.Points = true; break;
                    case "--server-realtime": o.ServerRealtime = true; break;
                    case "--env":
                        var pair = Next();
                        var eq = pair.IndexOf('=');
                        // This rejects both a missing sign (-1) and an empty key (0). Only the
                        // first sign splits, so "A=b=c" gives key A and value "b=c", and "A="
                        // gives an empty value.
                        if (eq <= 0) throw new ArgumentException("--env needs KEY=VALUE");
                        o.Environment.Add((pair[..eq], pair[(eq + 1)..]));
                        break;
                    case "--":
                        // Everything after the bare dashes is passed on unread, even words that
                        // match options here, so the parse must return at once. With nothing after
                        // them the range is empty.
                        o.GameArgs.AddRange(args[(i + 1)..]);
                        return o;
                    case "--help":
                        // Help that was asked for goes to standard output, while errors go to
                        // standard error; both return null.
                        Console.WriteLine(Usage);
                        return null;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                Console.Error.WriteLine("avmeasure: " + e.Message);
                Console.Error.WriteLine(Usage);
                return null;
            }
        }
        return o;
    }
}
