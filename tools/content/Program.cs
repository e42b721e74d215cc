/*
 * Command line for building the level content or checking the scores. Both commands share the
 * option parsing and one ContentBuilder; check charts the scores in memory and returns early,
 * while build writes files and prints a Markdown table. The exit code is 0 on success, 1 when a
 * handled error stops the work, and 2 for a missing or unknown command.
 */
using System.Globalization;
using Tilefall.Content;

// tools/content: build [--charts-only] [--assets <dir>] [--out <dir>] [--soundfont <file>]
// tools/content: check [--assets <dir>]   reads the scores and prints their charts' figures, touching no files
var arguments = args.ToList();
if (arguments.Count == 0 || arguments[0] is not ("build" or "check"))
{
    Console.Error.WriteLine("usage: build [--charts-only] [--assets <dir>] [--out <dir>] [--soundfont <file>] | check [--assets <dir>]");
    return 2;
}

// Gives null when the option is absent or is the last argument, and the caller's default then
// applies.
string? Option(string name)
{
    var at = arguments.IndexOf(name);
    return at >= 0 && at + 1 < arguments.Count ? arguments[at + 1] : null;
}

var assets = Path.GetFullPath(Option("--assets") ?? Path.Combine(Tilefall.Tools.RepoRoot.Find(), "assets"));
// Without --out the build writes over the assets it reads from.
var output = Path.GetFullPath(Option("--out") ?? assets);
var builder = new ContentBuilder(assets, output, Console.Out)
{
    SoundFontPath = Option("--soundfont") ?? ContentBuilder.DefaultSoundFont,
};

if (arguments[0] == "check")
{
    try
    {
        foreach (var score in builder.LoadScores())
        {
            var charted = score.ChartedNotes;
            // Uses plain score times with no decoder offset, since no song is loaded here, so
            // figures can differ slightly from those of a build.
            var chart = ChartBuilder.Build(charted.Select(n => new ChartSource(n.StartSeconds * 1000, n.IsDual, n.IsLong, (n.EndSeconds - n.StartSeconds) * 1000)).ToList());
            var span = charted[^1].StartSeconds - charted[0].StartSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{score.Id,3} {score.Title,-36} {score.EndSeconds + SongRenderer.TailSeconds,6:0.0} s {charted.Count,4} notes {(charted.Count - 1) / span,5:0.00}/s gap {chart.MinGap,4} ms  duals {charted.Count(n => n.IsDual),3}  long {chart.Notes.Count(n => n.Type == 1),3}"));
        }

        return 0;
    }
    catch (Exception e) when (e is ScoreFormatException or InvalidOperationException)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
}

var render = !arguments.Contains("--charts-only");
// A missing tool is not an error: the build falls back to the committed songs, which must then be
// present under the assets.
if (render && builder.MissingRenderDependency() is { } missing)
{
    Console.WriteLine($"not rendering songs ({missing}); rebuilding charts and bundles from the committed songs");
    render = false;
}

try
{
    var reports = builder.Build(render);
    var inv = CultureInfo.InvariantCulture;
    Console.WriteLine("| id | title | composer | length | notes | notes/s | smallest gap | worst timing error | decoder offset | peak | price |");
    Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
    foreach (var r in reports)
    {
        // Seconds are cut, not rounded, before being split: 125.9 becomes 125 and prints as 2:05.
        // Numbers use the invariant culture, so the table looks the same on any machine.
        Console.WriteLine(string.Create(inv,
            $"| {r.Id} | {r.Title} | {r.Composer} | {(int)r.LengthSeconds / 60}:{(int)r.LengthSeconds % 60:00} | {r.Notes} | {r.NotesPerSecond:0.00} | {r.MinGapMs} ms | {r.WorstErrorMs:0.00} ms | {r.DecoderOffsetSamples} | {r.PeakDb:0.0} dBFS | {(r.Price == 0 ? "free" : r.Price.ToString(inv))} |"));
    }

    return 0;
}
catch (Exception e) when (e is ScoreFormatException or InvalidOperationException or InvalidDataException or FormatException or IOException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

