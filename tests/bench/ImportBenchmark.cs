/*
 * Measures the song import in one of two ways, chosen by the single argument. Given a file, Time
 * decodes and analyses it twice, leaves the first pass unreported, and prints the duration of each
 * step of the second and the memory used. Given --accuracy, Accuracy decodes each of twelve songs
 * once, analyses it at each difficulty and prints a table row on how far the tiles lie from the
 * expected onsets. Both go through RaylibAudioDecoder and SongAnalyser, and format their figures
 * with the invariant culture so the output does not vary with the machine's locale.
 */
using System.Diagnostics;
using System.Globalization;
using Tilefall.Game;
using Tilefall.Platform;
using Tilefall.RaylibBackend;

namespace Tilefall.Bench;

/// <summary>
/// The audio import: <c>import FILE</c> times each step of one analysis and its memory;
/// <c>import --accuracy</c> imports the twelve shipped songs at every difficulty and
/// compares the tiles with the onsets their scores put there.
/// </summary>
public static class ImportBenchmark
{
    public static void Run(ReadOnlySpan<string> args)
    {
        if (args.Length == 1 && args[0] == "--accuracy")
        {
            Accuracy();
            return;
        }
        // An unknown option must not be taken for a file name, so it ends as a usage error, as do
        // no arguments or two.
        if (args.Length != 1 || args[0].StartsWith("--", StringComparison.Ordinal))
            throw new BenchUsageException("import takes a song file, or --accuracy");
        Time(args[0]);
    }

    private static void Time(string file)
    {
        var bytes = File.ReadAllBytes(file);
        var format = SongImport.Sniff(bytes) ?? throw new BenchUsageException($"{file}: not MP3, OGG or WAV");
        var decoder = new RaylibAudioDecoder();
        // One warm-up run so the figures are the code's, not the JIT's.
        var warm = decoder.Decode(bytes, format, out _, halve: true) ?? throw new BenchUsageException($"{file}: does not decode");
        SongAnalyser.Analyse(warm, Difficulty.Normal);
        // Lets the collection below free the warm-up audio, which could otherwise be counted in
        // the baseline.
        warm = null;
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        var before = Process.GetCurrentProcess();
        before.Refresh();
        var baseline = before.WorkingSet64;
        var peakBefore = before.PeakWorkingSet64;

        // One clock runs through both steps, so the total includes decoding: 400 ms of decoding
        // and 900 ms of analysis print a total of 1300 ms.
        var clock = Stopwatch.StartNew();
        // The same bytes decoded in the warm-up, hence no second null check.
        var audio = decoder.Decode(bytes, format, out _, halve: true)!;
        var decode = clock.Elapsed.TotalSeconds;
        // Filled in by Analyse, in seconds; the printing below turns them into milliseconds.
        var timings = new AnalysisTimings();
        var analysis = SongAnalyser.Analyse(audio, Difficulty.Normal, null, timings);
        var total = clock.Elapsed.TotalSeconds;
        var p = Process.GetCurrentProcess();
        p.Refresh();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileName(file)}: {audio.Seconds:0.0} s of audio at {audio.SampleRate} Hz, {analysis.Notes.Count} notes (normal), {analysis.Bpm:0.0} BPM"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  decode   {decode * 1000,7:0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  spectrum {timings.Spectrum * 1000,7:0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  onsets   {timings.Onsets * 1000,7:0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  tempo    {timings.Tempo * 1000,7:0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  chart    {timings.Chart * 1000,7:0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  total    {total * 1000,7:0} ms"));
        var peak = Math.Max(p.PeakWorkingSet64, peakBefore);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  memory   {(p.PeakWorkingSet64 - baseline) / 1048576.0:0.0} MB above the {baseline / 1048576.0:0.0} MB before the run (peak working set {peak / 1048576.0:0.0} MB)"));
        // Keeps the result reachable until the memory figures have been taken.
        GC.KeepAlive(analysis);
    }

    private static void Accuracy()
    {
        var decoder = new RaylibAudioDecoder();
        Console.WriteLine("| id | difficulty | tiles | within 50 ms | median error | BPM found | score tempo |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- |");
        // Summed over all rows, so the last line weighs tiles and not songs: 90 of 100 and 300 of
        // 400 give 78.0 %, where the mean of the two shares would be 82.5 %.
        var totalTiles = 0;
        var totalWithin = 0;
        for (var id = 1; id <= 12; id++)
        {
            // Decoded outside the difficulty loop, as the same audio serves each difficulty.
            var audio = decoder.Decode(ShippedSongs.Mp3(id), "mp3", out var error, halve: true) ?? throw new InvalidOperationException(error);
            var truth = ShippedSongs.Onsets(id);
            var (tempo, steady) = ShippedSongs.Tempo(id);
            foreach (var d in Enum.GetValues<Difficulty>())
            {
                var analysis = SongAnalyser.Analyse(audio, d);
                // The length of this result also serves as the tile count, in the row and in the
                // total.
                var errors = ShippedSongs.Errors(analysis.Notes.Select(n => n.Time), truth);
                // Errors are in seconds, and one of exactly 50 ms still counts as within.
                var within = errors.Count(e => e <= 0.050);
                totalTiles += errors.Length;
                totalWithin += within;
                var sorted = errors.OrderBy(e => e).ToArray();
                // With an even count this takes the upper of the two middle values: of four
                // errors, the third smallest.
                var median = sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
                // With no tiles the divisor becomes 1, so the share prints as 0.0 % while the
                // median is NaN.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {id} | {DifficultyRules.Name(d)} | {errors.Length} | {100.0 * within / Math.Max(1, errors.Length):0.0} % | {median * 1000:0.0} ms | {analysis.Bpm:0.0} | {tempo:0}{(steady ? "" : " (changes)")} |"));
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"all: {totalTiles} tiles, {100.0 * totalWithin / Math.Max(1, totalTiles):0.0} % within 50 ms"));
    }
}
