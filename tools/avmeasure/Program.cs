/*
 * Runs the game one or more times against a private sound server and prints how far its sound lies
 * from its own event log. Options, game build, clips and song are settled first, since all runs
 * share them. Each RunOnce records the sink while the game plays, converts event times to sample
 * positions and lets Measurement fill a RunResult. The loop prints each result and pools them when
 * there are several. The sink variable is replaced if its server dies, and both the signal
 * handlers and the finally block clean up whatever it then holds.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Runtime.InteropServices;
using Tilefall.AvMeasure;
using Tilefall.Tools;

// Measures what the player hears against what the game shows, through a real (virtual) sound
// device: a null sink's monitor recorded and tied to the clock, the game's events stamped as they
// are written, the song found in the recording by cross-correlation.

var options = MeasureOptions.Parse(args);
if (options == null) return 2;
var root = RepoRoot.Find();
var game = options.Game ?? FindGame(root);
if (game == null)
{
    Console.Error.WriteLine("avmeasure: no game build found; run `dotnet build -c Release src/desktop` first or pass --game PATH");
    return 2;
}
if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
{
    Console.Error.WriteLine("avmeasure: the game needs a display; run the tool under xvfb-run -a");
    return 2;
}

var clips = new Dictionary<string, float[]>();
foreach (var file in Directory.GetFiles(Path.Combine(root, "assets", "sounds"), "*.wav"))
    clips[Path.GetFileNameWithoutExtension(file)] = Decoder.Mono(File.ReadAllBytes(file), ".wav");
// Null in the effects and hits modes, which makes RunOnce skip the song measurement. Otherwise a
// song file from the options wins over the level's own.
var song = options.Effects > 0 || options.Hits ? null
    : options.Song != null ? Decoder.Mono(File.ReadAllBytes(options.Song), Path.GetExtension(options.Song))
    : Decoder.Mono(SongBytes(root, options.Level), ".mp3");

var results = new List<RunResult>();
var sink = StartSink(options);
var load = StartLoad(options.Load);
// Stopped from outside (Ctrl+C, kill), the busy processes and the private server must not outlive the tool.
void CleanUp(PosixSignalContext _)
{
    StopLoad(load);
    sink.Dispose();
}
// CleanUp captures the variable sink, not its first value, so it disposes the current server even
// after a replacement. It leaves the signal uncancelled, so the process still ends afterwards.
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, CleanUp);
using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, CleanUp);
using var onHup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, CleanUp);
try
{
    // The run number is also the game's seed. A left-out run is not repeated: its number is used
    // up and fewer results are pooled.
    for (var run = 1; run <= options.Runs; run++)
    {
        var result = RunOnce(options, game, sink, song, clips, run);
        if (sink.Stopped() is { } stopped)
        {
            // A run without its server recorded nothing: say so, leave it out, go on with a new server.
            Console.WriteLine($"run {run}: left out, {stopped}");
            // The old sink has to go before the new one starts. Both use the same folder, named
            // after this process, so a later Dispose would delete the new server's socket, and a
            // leftover socket file would end the new sink's wait too early.
            sink.Dispose();
            sink = StartSink(options);
            continue;
        }
        results.Add(result);
        Console.WriteLine(Line($"run {run}", result));
        if (options.Points)
            for (var i = 0; i < result.SongMs.Count; i++)
                Console.WriteLine($"  at {F(result.SongAtSeconds[i])} s: {F(result.SongMs[i])} ms");
        if (options.Points)
            for (var i = 0; i < result.Dropouts.Count; i++)
                Console.WriteLine($"  dropout at {F(result.DropoutAtSeconds[i])} s: {result.Dropouts[i]} samples");
        if (options.Points)
            for (var i = 0; i < result.Effects.Count; i++)
                Console.WriteLine($"  {result.Effects[i].Clip} at {F(result.EffectAt[i])} s: {F(result.Effects[i].Ms)} ms");
        if (options.Points && result.UnmatchedScores.Count > 0)
            Console.WriteLine($"  unmatched, best correlation {string.Join(" ", result.UnmatchedScores.Select(v => v.ToString("0.00", CultureInfo.InvariantCulture)))}");
    }
}
finally
{
    StopLoad(load);
    sink.Dispose();
}
if (results.Count > 1)
{
    // Song times count from the start of each run's own recording, so SongAtSeconds is not merged.
    // The pooled drift is therefore NaN, printed as "-", and the drift of each run is appended to
    // the line instead.
    var all = new RunResult { RecordJitterMs = results.Average(r => r.RecordJitterMs) };
    foreach (var r in results)
    {
        all.SongMs.AddRange(r.SongMs);
        all.Effects.AddRange(r.Effects);
        all.Dropouts.AddRange(r.Dropouts);
        all.LatencyMs.AddRange(r.LatencyMs);
        all.Unmatched += r.Unmatched;
    }
    Console.WriteLine(Line($"all {results.Count}", all) + $"; drift per run {string.Join(" ", results.Select(r => F(r.DriftMsPerMinute)))} ms/min");
}
return 0;

static string Line(string label, RunResult r)
{
    var parts = new List<string> { label + ":" };
    // A run with only unmatched points still gets the song section, its medians shown as "-", so a
    // failed match is not mistaken for a run without a song.
    if (r.SongMs.Count > 0 || r.Unmatched > 0)
        parts.Add($"song heard - tile on line: median {F(Percentiles.Of(r.SongMs, 50))} ms, p5 {F(Percentiles.Of(r.SongMs, 5))}, p95 {F(Percentiles.Of(r.SongMs, 95))} ({r.SongMs.Count} points, {r.Unmatched} unmatched), drift {F(r.DriftMsPerMinute)} ms/min, compensated latency {F(Percentiles.Of(r.LatencyMs, 50))} ms;");
    var effects = r.Effects.Select(e => e.Ms).ToList();
    if (effects.Count > 0)
        parts.Add($"effects: median {F(Percentiles.Of(effects, 50))} ms, p5 {F(Percentiles.Of(effects, 5))}, p95 {F(Percentiles.Of(effects, 95))}, jitter p95-p5 {F(Percentiles.Of(effects, 95) - Percentiles.Of(effects, 5))} ({effects.Count}: {string.Join(", ", r.Effects.GroupBy(e => e.Clip).Select(g => Clip(g.Key, g.Select(e => e.Ms).ToList())))});");
    parts.Add($"dropouts {r.Dropouts.Count} ({r.Dropouts.Sum()} samples); recording tie jitter {F(r.RecordJitterMs)} ms, recorded minus elapsed {F(r.RecordLostMs)} ms, sink {F(r.RecordRatePpm)} ppm slow");
    return string.Join(" ", parts);
}

// One clip's median, and its own spread where it was heard often enough to have one.
static string Clip(string name, List<double> ms) => ms.Count < 10
    ? $"{name} {F(Percentiles.Of(ms, 50))}"
    : $"{name} {F(Percentiles.Of(ms, 50))} (p5 {F(Percentiles.Of(ms, 5))}, p95 {F(Percentiles.Of(ms, 95))}, jitter {F(Percentiles.Of(ms, 95) - Percentiles.Of(ms, 5))}, {ms.Count})";

// Percentiles answers NaN for too little data, and this is where it becomes "-". The invariant
// culture keeps a decimal point on every machine.
static string F(double v) => double.IsNaN(v) ? "-" : v.ToString("0.0", CultureInfo.InvariantCulture);

// One complete run: prepare the arguments, start the recorder, play the game to its end, then
// measure. The order matters, because event times can only be placed in the recording once the
// recorder has finished and fitted its clock.
static RunResult RunOnce(MeasureOptions o, string game, NullSink sink, float[]? song, Dictionary<string, float[]> clips, int run)
{
    var work = Directory.CreateTempSubdirectory("tf-avrun-");
    try
    {
        var tap = new EventTap(Path.Combine(work.FullName, "events"));
        var gameArgs = new List<string> { "--data-dir", o.DataDir ?? Path.Combine(work.FullName, "data"), "--events", tap.Path, "--seed", run.ToString(CultureInfo.InvariantCulture) };
        if (o.Effects > 0)
        {
            var script = Path.Combine(work.FullName, "script.txt");
            var lines = new List<string>
            {
                "3 tap GAMEMENU/TopBar/ButtonSetting",
                "3.5 tap GAMEMENU/SETTING/Panel/ButtonMusicRow/ButtonMusic",
                "4 tap GAMEMENU/SETTING/Panel/ButtonX",
            };
            // Spaced off the frame and device periods, so every phase of both is sampled.
            for (var i = 0; i < o.Effects; i++) lines.Add((5 + i * 0.371).ToString("0.000", CultureInfo.InvariantCulture) + " tap GAMEMENU/Tabs/TabAll");
            File.WriteAllLines(script, lines);
            // The limit leaves time for the last sound to be heard. With 20 effects the last tap
            // comes at 5 + 19 * 0.371 = 12.049 s and the game is told to stop at 13.4 s.
            gameArgs.AddRange(new[] { "--script", script, "--seconds", (6 + o.Effects * 0.371).ToString("0.0", CultureInfo.InvariantCulture) });
        }
        else if (o.Hits)
        {
            // The music off, the hit sound up to full, then the level from its card, autoplayed.
            var script = Path.Combine(work.FullName, "script.txt");
            var lines = new List<string>
            {
                "3 tap GAMEMENU/TopBar/ButtonSetting",
                "3.5 tap GAMEMENU/SETTING/ButtonMusic",
            };
            // Ten taps from 4.0 to 4.9 s, all before the panel is closed at 5.5 s.
            for (var i = 0; i < 10; i++) lines.Add((4 + i * 0.1).ToString("0.0", CultureInfo.InvariantCulture) + " tap GAMEMENU/SETTING/ButtonHitPlus");
            lines.Add("5.5 tap GAMEMENU/SETTING/ButtonX");
            lines.Add($"6.5 tap GAMEMENU/Levels/{o.Level.ToString(CultureInfo.InvariantCulture)}/ButtonPlay");
            File.WriteAllLines(script, lines);
            gameArgs.AddRange(new[] { "--script", script, "--autoplay" });
            // Seconds counts from the tap on the level's card at 6.5 s, so 30 is passed on as
            // 36.5. At 0 no limit is passed, and the game runs until it exits by itself or the
            // wait below gives up.
            if (o.Seconds > 0) gameArgs.AddRange(new[] { "--seconds", (6.5 + o.Seconds).ToString(CultureInfo.InvariantCulture) });
        }
        else
        {
            gameArgs.AddRange(new[] { "--play", o.Level.ToString(CultureInfo.InvariantCulture) });
            // A script from the options replaces autoplay rather than adding to it.
            gameArgs.AddRange(o.Script != null ? new[] { "--script", o.Script } : new[] { "--autoplay" });
            if (o.Seconds > 0) gameArgs.AddRange(new[] { "--seconds", o.Seconds.ToString(CultureInfo.InvariantCulture) });
        }
        gameArgs.AddRange(o.GameArgs);

        // The recorder starts before the game, with a pause for parec to connect, because a sound
        // played before recording begins has no samples to be found in.
        using var recorder = new Recorder(sink.Server);
        Thread.Sleep(300);
        // A .dll build runs through dotnet, which needs the path as its first argument, so it goes
        // in ahead of the game's own arguments.
        var start = game.EndsWith(".dll", StringComparison.Ordinal) ? new ProcessStartInfo("dotnet") { ArgumentList = { game } } : new ProcessStartInfo(game);
        foreach (var a in gameArgs) start.ArgumentList.Add(a);
        start.Environment["PULSE_SERVER"] = sink.Server;
        // Applied after PULSE_SERVER, so an entry of that name in the options takes its place.
        foreach (var (key, value) in o.Environment) start.Environment[key] = value;
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        // Both pipes are read even when nothing is shown; a full pipe would block the game in the
        // middle of a write and disturb the timing.
        process.ErrorDataReceived += (_, e) => { if (e.Data != null && o.Verbose) Console.Error.WriteLine("game: " + e.Data); };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        // A game still running after 30 minutes is killed with its child processes, and what it
        // logged and played until then is still measured.
        if (!process.WaitForExit(TimeSpan.FromMinutes(30))) process.Kill(true);
        var events = tap.Finish();
        // Finish makes the reader stop after its next read, so the last rendered samples need this
        // pause before it to reach the recording.
        Thread.Sleep(300);
        var (recording, recordStart, jitter) = recorder.Finish();
        var result = new RunResult { RecordJitterMs = jitter, RecordLostMs = recorder.LostSeconds * 1000, RecordRatePpm = recorder.RatePpm };
        // Usable only after Finish, which sets the clock slope that the recorder's IndexAt
        // applies. With slope 0 and recordStart 100.0, an event at 102.5 s falls on sample 2.5 *
        // 44100 = 110250.
        double IndexAt(double seconds) => recorder.IndexAt(seconds, recordStart);
        if (song != null) Measurement.Song(result, recording, IndexAt, song, events.Where(e => e.Name == "sync"));
        Measurement.Effects(result, recording, IndexAt, clips, events.Where(e => e.Name == "sfx"));
        if (o.Keep != null)
        {
            Directory.CreateDirectory(o.Keep);
            var raw = new byte[recording.Length * 2];
            // Scales the floats back to 16 bits, two bytes a sample: 0.5 becomes 16384. The clamp
            // holds 1.0 at 32767, the largest value a short can take.
            for (var i = 0; i < recording.Length; i++) BitConverter.TryWriteBytes(raw.AsSpan(2 * i), (short)Math.Clamp(recording[i] * 32768, -32768, 32767));
            File.WriteAllBytes(Path.Combine(o.Keep, $"run{run}.s16le-mono-44100.raw"), raw);
            // Each line is prefixed with its time in seconds into the recording, so it can be
            // looked up directly in the raw file beside it.
            File.WriteAllLines(Path.Combine(o.Keep, $"run{run}.events.jsonl"), events.Select(e => $"{(IndexAt(e.Seconds) / NullSink.Rate).ToString("0.000000", CultureInfo.InvariantCulture)} {e.Line.GetRawText()}"));
        }
        return result;
    }
    finally
    {
        // Removes script, event log and default data folder even after a failure. A DataDir from
        // the options and the Keep folder are not created under it.
        work.Delete(true);
    }
}

// The order is the preference: a Release build wins over a Debug one. Null makes the tool stop
// with exit code 2.
static string? FindGame(string root)
{
    foreach (var candidate in new[]
    {
        "src/desktop/bin/Release/net10.0/tilefall.dll",
        "src/desktop/bin/Debug/net10.0/tilefall.dll",
    })
    {
        var path = Path.Combine(root, candidate);
        if (File.Exists(path)) return path;
    }
    return null;
}

static byte[] SongBytes(string root, int level)
{
    if (level == 1) return File.ReadAllBytes(Path.Combine(root, "assets", "songs", "Song_1.mp3"));
    using var bundle = ZipFile.OpenRead(Path.Combine(root, "assets", "bundles", $"song_{level}"));
    // A bundle without an mp3 makes First throw, which ends the tool before any server or load
    // process has been started.
    var entry = bundle.Entries.First(e => e.Name.EndsWith(".mp3", StringComparison.OrdinalIgnoreCase));
    using var stream = entry.Open();
    using var copy = new MemoryStream();
    stream.CopyTo(copy);
    return copy.ToArray();
}

// Replacement servers come through here too, so the real-time option holds for them as well as for
// the first.
static NullSink StartSink(MeasureOptions options)
{
    var sink = new NullSink();
    if (options.ServerRealtime) Console.WriteLine(sink.RaiseServer());
    return sink;
}

// Can run twice, from a signal and from the finally block, so processes that have already ended
// are skipped.
static void StopLoad(List<Process> load)
{
    foreach (var busy in load)
    {
        try
        {
            if (!busy.HasExited) busy.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }
}

// These shells spin without sleeping and never end by themselves, so the returned list must reach
// StopLoad. A count of 0 gives an empty list.
static List<Process> StartLoad(int count)
{
    var busy = new List<Process>();
    for (var i = 0; i < count; i++)
        busy.Add(Process.Start(new ProcessStartInfo("sh") { ArgumentList = { "-c", "while :; do :; done" } })!);
    return busy;
}
