using System.Globalization;
using Tilefall.Content;

// tools/content: build [--charts-only] [--assets <dir>] [--out <dir>] [--soundfont <file>]
var arguments = args.ToList();
if (arguments.Count == 0 || arguments[0] != "build")
{
    Console.Error.WriteLine("usage: build [--charts-only] [--assets <dir>] [--out <dir>] [--soundfont <file>]");
    return 2;
}

string? Option(string name)
{
    var at = arguments.IndexOf(name);
    return at >= 0 && at + 1 < arguments.Count ? arguments[at + 1] : null;
}

var assets = Path.GetFullPath(Option("--assets") ?? FindAssets());
var output = Path.GetFullPath(Option("--out") ?? assets);
var builder = new ContentBuilder(assets, output, Console.Out)
{
    SoundFontPath = Option("--soundfont") ?? ContentBuilder.DefaultSoundFont,
};

var render = !arguments.Contains("--charts-only");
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
        Console.WriteLine(string.Create(inv,
            $"| {r.Id} | {r.Title} | {r.Composer} | {(int)r.LengthSeconds / 60}:{(int)r.LengthSeconds % 60:00} | {r.Notes} | {r.NotesPerSecond:0.00} | {r.MinGapMs} ms | {r.WorstErrorMs:0.00} ms | {r.DecoderOffsetSamples} | {r.PeakDb:0.0} dBFS | {(r.Price == 0 ? "free" : r.Price.ToString(inv))} |"));
    }

    return 0;
}
catch (Exception e) when (e is ScoreFormatException or InvalidOperationException or InvalidDataException or IOException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

// The tool runs from the repository root or anywhere below it.
static string FindAssets()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Tilefall.slnx")))
        {
            return Path.Combine(dir.FullName, "assets");
        }
    }

    throw new DirectoryNotFoundException("run the tool inside the repository");
}
