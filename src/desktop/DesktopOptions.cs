/*
 * Turns the command line into one checked set of options for the game, the song server or an
 * import. Parse declares the options, has System.CommandLine read the arguments, and then takes
 * one of three branches: serve, import or the plain game. Each branch fills a new instance through
 * the private init setters and hands it to its own check method, which returns the first problem
 * as text, or null. The Parse* callbacks judge a single value while the library reads it; the
 * check methods judge ranges, combinations and the disk afterwards. A problem leaves as
 * DesktopParse.Fail, so callers get a message instead of an exception.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.Globalization;
using Tilefall.Platform;

namespace Tilefall.Desktop;

/// <summary>What the command line asked for, checked: every path that must exist exists.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Prefix of the error lines here and in GameRunner. UsageHint spells the name out again, so
    /// the two have to change together.
    /// </summary>
    public const string ProgramName = "tilefall";
    public const string UsageHint = "Try 'tilefall --help' for the options.";

    /// <summary>
    /// Stays empty for serve, whose check does not look at it. The game and import branches refuse
    /// an empty one.
    /// </summary>
    public string DataDir { get; private init; } = "";
    public string? ContentDir { get; private init; }
    public bool Headless { get; private init; }
    /// <summary>Game seconds to run; null runs until the game or the player quits.</summary>
    public double? Seconds { get; private init; }
    public string? ScriptFile { get; private init; }
    public string? EventsFile { get; private init; }
    public string? ScreenshotFile { get; private init; }
    /// <summary>With the window: every frame from <see cref="CaptureFrom"/> on is saved here, and frames last exactly 1/60 s.</summary>
    public string? CaptureDir { get; private init; }
    /// <summary>
    /// 0 also stands for "not given", which is how Check tells whether --capture-from was used
    /// without --capture.
    /// </summary>
    public double CaptureFrom { get; private init; }
    public int Seed { get; private init; } = 1;
    /// <summary>
    /// 0 means the menu, and CheckPractice reads it as "no level chosen". Whether a positive number
    /// has a level is found out in GameRunner.Run, which has the assets.
    /// </summary>
    public int PlayLevel { get; private init; }
    public bool Autoplay { get; private init; }
    public bool Practice { get; private init; }
    /// <summary>
    /// Exactly 1 means normal speed; CheckPractice takes any other value as a sign that --rate was
    /// used.
    /// </summary>
    public float Rate { get; private init; } = 1f;
    /// <summary>The section loop's A and B in seconds of the song; null without a loop.</summary>
    public float[]? Loop { get; private init; }
    public bool ListViews { get; private init; }
    /// <summary>The game's own trace lines ("AB", song paths, counters) also go to standard error.</summary>
    public bool Verbose { get; private init; }
    public HouseAdMode Ads { get; private init; } = HouseAdMode.House;
    /// <summary>Base address of the songs on another server, ending in "song_"; null reads the game's own songs from their folders.</summary>
    public string? ContentServer { get; private init; }
    /// <summary>True for <c>tilefall serve</c>: the content server alone, no game.</summary>
    public bool Serve { get; private init; }
    /// <summary>
    /// 0 is a valid value and asks for any free port.
    /// </summary>
    public int ServePort { get; private init; }
    /// <summary>The folder <c>serve</c> hands out; null for the game's own songs.</summary>
    public string? ServeDir { get; private init; }
    /// <summary>For <c>tilefall import FILE</c>: the song file to make a level of; null otherwise.</summary>
    public string? ImportFile { get; private init; }
    public Tilefall.Game.Difficulty ImportDifficulty { get; private init; } = Tilefall.Game.Difficulty.Normal;
    /// <summary>The imported level's name; null takes the file's tags, else its name.</summary>
    public string? ImportName { get; private init; }
    /// <summary>For a MIDI import: the melody's track (from 1), or null to let the import choose.</summary>
    public int? ImportTrack { get; private init; }
    /// <summary>For a MIDI import: the player's own General MIDI soundfont, or null for the game's.</summary>
    public string? ImportSoundFont { get; private init; }

    /// <summary>
    /// Reads the command line. Options come back when the game should run; otherwise
    /// the text to print (help on standard output, an error on standard error) and the exit code.
    /// </summary>
    public static DesktopParse Parse(IReadOnlyList<string> args)
    {
        var dataDir = new Option<string>("--data-dir")
        {
            Description = "Folder for saved progress (progress.db) and downloaded songs (song_<id>)",
            HelpName = "DIR",
            DefaultValueFactory = _ => DataFiles.DefaultDataDir(),
        };
        var content = new Option<string?>("--content")
        {
            Description = "Folder of extra or replacement game files, searched before the built-in assets",
            HelpName = "DIR",
        };
        var headless = new Option<bool>("--headless")
        {
            Description = "No window and no sound: fixed 1/60 s frames as fast as possible (use with --seconds)",
        };
        // Nullable, so that leaving it out (no limit) differs from every number typed, 0 included;
        // Check then refuses 0.
        var seconds = new Option<double?>("--seconds")
        {
            Description = "Stop after N seconds of game time (default: run until the game quits)",
            HelpName = "N",
            CustomParser = r => ParseDouble(r.Tokens[0].Value, "--seconds", r),
        };
        // Only the path is handled here. Check tests that the file exists, and its steps are read
        // later by GameRunner.Run, which reports a bad script itself.
        var script = new Option<string?>("--script")
        {
            Description = "Scripted input, one step a line: SECONDS click|down|up X Y (canvas pixels from the top left), SECONDS tap PATH (a button by its path) or SECONDS key down|up NAME",
            HelpName = "FILE",
        };
        var events = new Option<string?>("--events")
        {
            Description = "Write the event log (one JSON object a line) to FILE",
            HelpName = "FILE",
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Save the last frame as a PNG before exiting (needs the window)",
            HelpName = "FILE",
        };
        var capture = new Option<string?>("--capture")
        {
            Description = "Save every frame as a PNG in DIR, frames of exactly 1/60 s however long saving takes (needs the window)",
            HelpName = "DIR",
        };
        var captureFrom = new Option<double?>("--capture-from")
        {
            Description = "With --capture: start saving frames at this game time",
            HelpName = "SECONDS",
            CustomParser = r => ParseDouble(r.Tokens[0].Value, "--capture-from", r),
        };
        // The default repeats the property's initial value; keep both at 1. Negative seeds are
        // accepted, as no check limits the range.
        var seed = new Option<int>("--seed")
        {
            Description = "Seed of the game's random numbers",
            HelpName = "N",
            DefaultValueFactory = _ => 1,
            CustomParser = r => ParseInt(r.Tokens[0].Value, "--seed", r),
        };
        var play = new Option<int>("--play")
        {
            Description = "Open level N straight after start-up (0: the menu)",
            HelpName = "N",
            DefaultValueFactory = _ => 0,
            CustomParser = r => ParseInt(r.Tokens[0].Value, "--play", r),
        };
        var autoplay = new Option<bool>("--autoplay")
        {
            Description = "Let the game tap every tile itself",
        };

        var practice = new Option<bool>("--practice")
        {
            Description = "With --play: practise the level (no fail, no stars, gold or ads, nothing saved)",
        };
        // Read as a double, then narrowed to float. The 1 after ?? only fills the return value
        // when the text is no number: the error already recorded ends Parse before the rate is
        // read.
        var rate = new Option<float>("--rate")
        {
            Description = "With --practice: playback rate, 0.5 to 1.5 in steps of 0.05 (pitch kept)",
            HelpName = "R",
            DefaultValueFactory = _ => 1f,
            CustomParser = r => (float)(ParseDouble(r.Tokens[0].Value, "--rate", r) ?? 1),
        };
        // The arity of exactly two, with several values allowed after one option name, lets
        // "--loop 12 20.5" arrive as the array 12, 20.5. A single value is a parse error from the
        // library. The order and distance of A and B are judged later, in CheckPractice.
        var loop = new Option<float[]?>("--loop")
        {
            Description = "With --practice: loop the section from A to B seconds of the song, starting a few beats before A",
            HelpName = "A B",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
            CustomParser = r => r.Tokens.Select(t => (float)(ParseDouble(t.Value, "--loop", r) ?? 0)).ToArray(),
        };
        var listViews = new Option<bool>("--list-views")
        {
            Description = "When the run ends, print the paths of the buttons that could be pressed, one a line (for tap steps)",
        };
        var verbose = new Option<bool>("--verbose")
        {
            Description = "Also print the game's trace lines (song requests and paths, counters) on standard error",
        };
        var ads = new Option<HouseAdMode>("--ads")
        {
            Description = "Ads: house (our own ads, default), instant (none shown, every request done at once), fail (every load fails), flaky (seeded failures)",
            HelpName = "house|instant|fail|flaky",
            DefaultValueFactory = _ => HouseAdMode.House,
            CustomParser = r => ParseAds(r.Tokens[0].Value, r),
        };
        var contentServer = new Option<string?>("--content-server")
        {
            Description = "Fetch songs from URL + level id (a base ending in song_) instead of the game's own folders",
            HelpName = "URL",
        };
        // The callback only demands a whole number; the range 0 to 65535 is tested in CheckServe.
        var port = new Option<int>("--port")
        {
            Description = "Port to listen on, on every interface (default 0: any free port, printed)",
            HelpName = "P",
            DefaultValueFactory = _ => 0,
            CustomParser = r => ParseInt(r.Tokens[0].Value, "--port", r),
        };
        var dir = new Option<string?>("--dir")
        {
            Description = "Folder of song files (song_2, song_3, ...) to serve (default: the game's own)",
            HelpName = "DIR",
        };
        var serve = new Command("serve", "Run the songs' content server alone, so other machines can play from it (Ctrl+C stops)")
        {
            port, dir,
        };

        // Has no default value, so the library itself reports an import without a file.
        // CheckImport still has to catch one given as blank text.
        var importFile = new Argument<string>("FILE") { Description = "The song: an MP3, OGG or WAV file, or a MIDI file (.mid, .midi, .kar)" };
        var difficulty = new Option<Tilefall.Game.Difficulty>("--difficulty")
        {
            Description = "How many tiles: easy (at least 500 ms apart), normal (300 ms, default) or hard (180 ms)",
            HelpName = "easy|normal|hard",
            DefaultValueFactory = _ => Tilefall.Game.Difficulty.Normal,
            CustomParser = r => ParseDifficulty(r.Tokens[0].Value, r),
        };
        var name = new Option<string?>("--name")
        {
            Description = "The level's name (default: the file's tags, else its name)",
            HelpName = "TEXT",
        };
        // A separate option from the game's --data-dir, though the name is the same. The import
        // branch reads this one, so the folder has to be typed after the word import. The same
        // holds for --content below.
        var importDataDir = new Option<string>("--data-dir")
        {
            Description = "The data folder the level goes into (under imported/)",
            HelpName = "DIR",
            DefaultValueFactory = _ => DataFiles.DefaultDataDir(),
        };
        var importContent = new Option<string?>("--content")
        {
            Description = "The content folder the game runs with, so the new id follows its levels too",
            HelpName = "DIR",
        };
        // Left out it is null, which leaves the choice to the import. A number below 1 passes this
        // callback and is refused in CheckImport.
        var track = new Option<int?>("--track")
        {
            Description = "MIDI: the track the melody is taken from, counted from 1 (in a one-track file: its channel, 1 to 16); default: the busiest melodic one",
            HelpName = "N",
            CustomParser = r => ParseInt(r.Tokens[0].Value, "--track", r),
        };
        var soundFont = new Option<string?>("--soundfont")
        {
            Description = "MIDI: render the song with this General MIDI soundfont (.sf2) instead of the game's own",
            HelpName = "FILE",
        };
        var import = new Command("import", "Make a level of a song file: its tiles on the onsets heard (or a MIDI file's notes), saved in the data folder's imported/ folder")
        {
            importFile, difficulty, name, importDataDir, importContent, track, soundFont,
        };

        // An option has to be listed here, or under its command above, to be recognised; declaring
        // the variable alone does not add it. A new one also needs its line in the matching object
        // initialiser below.
        var root = new RootCommand("Tilefall, a four-lane falling-tile rhythm game.")
        {
            dataDir, content, headless, seconds, script, events, screenshot, capture, captureFrom, seed, play, autoplay, practice, rate, loop, listViews, verbose, ads, contentServer, serve, import,
        };

        // When an action that clears parse errors is chosen, the library drops the errors found in
        // the rest of the line, and the test of result.Errors below would see none. The swap must
        // therefore come before root.Parse. Going through the root's options is enough for help on
        // the subcommands too, since the library's help option is recursive.
        foreach (var option in root.Options)
            if (option.Action is SynchronousCommandLineAction { ClearsParseErrors: true } action) option.Action = new HelpAfterChecks(action);
        // Both run here, not through the library: an action of their own only marks them as commands.
        root.SetAction(_ => 0);
        serve.SetAction(_ => 0);
        import.SetAction(_ => 0);

        // Bad input does not throw here: the library and the callbacks collect their errors in the
        // result. They must be tested before any value is read, because the callbacks return mere
        // fillers (0, House, Normal) along with an error.
        var result = root.Parse(args);
        // Only the first error is shown, even when several were collected.
        if (result.Errors.Count > 0) return DesktopParse.Fail(result.Errors[0].Message);

        // CommandResult is the innermost command on the line, so for serve the game's own options
        // are not looked at.
        if (result.CommandResult.Command == serve)
        {
            // The action set above serves as a marker: a different one in the result means that an
            // option such as --help took over. Help is answered before CheckServe, so "serve
            // --help" works even with a --dir that does not exist.
            if (result.Action != serve.Action) return Help(result);
            // The other properties keep their initial values; CheckServe looks at these two alone.
            var served = new DesktopOptions { Serve = true, ServePort = result.GetValue(port), ServeDir = result.GetValue(dir) };
            var wrong = served.CheckServe();
            return wrong == null ? new DesktopParse(served, 0, null) : DesktopParse.Fail(wrong);
        }

        if (result.CommandResult.Command == import)
        {
            // As with serve, help comes before the checks, so it does not depend on the files
            // named.
            if (result.Action != import.Action) return Help(result);
            // The data folder is non-null here because its option has a default factory. Name,
            // content folder, track and soundfont stay null when left out, and CheckImport skips
            // its tests for them.
            var imported = new DesktopOptions
            {
                ImportFile = result.GetValue(importFile),
                ImportDifficulty = result.GetValue(difficulty),
                ImportName = result.GetValue(name),
                DataDir = result.GetValue(importDataDir)!,
                ContentDir = result.GetValue(importContent),
                ImportTrack = result.GetValue(track),
                ImportSoundFont = result.GetValue(soundFont),
            };
            var bad = imported.CheckImport();
            return bad == null ? new DesktopParse(imported, 0, null) : DesktopParse.Fail(bad);
        }

        // Loop is kept only as a pair; an array of any other length counts as no loop.
        // CheckPractice and GameRunner rely on this when they index 0 and 1 without testing the
        // length.
        var options = new DesktopOptions
        {
            DataDir = result.GetValue(dataDir)!,
            ContentDir = result.GetValue(content),
            Headless = result.GetValue(headless),
            Seconds = result.GetValue(seconds),
            ScriptFile = result.GetValue(script),
            EventsFile = result.GetValue(events),
            ScreenshotFile = result.GetValue(screenshot),
            CaptureDir = result.GetValue(capture),
            CaptureFrom = result.GetValue(captureFrom) ?? 0,
            Seed = result.GetValue(seed),
            PlayLevel = result.GetValue(play),
            Autoplay = result.GetValue(autoplay),
            Practice = result.GetValue(practice),
            Rate = result.GetValue(rate),
            Loop = result.GetValue(loop) is { Length: 2 } ab ? ab : null,
            ListViews = result.GetValue(listViews),
            Verbose = result.GetValue(verbose),
            Ads = result.GetValue(ads),
            ContentServer = result.GetValue(contentServer),
        };
        // Runs before the help test, the other way round from the subcommands: "--headless
        // --screenshot a.png --help" reports the clash and exits with 2 instead of printing help.
        var problem = options.Check();
        if (problem != null) return DesktopParse.Fail(problem);
        if (result.Action != null && result.Action != root.Action) return Help(result);
        return new DesktopParse(options, 0, null);
    }

    // --help (and --version): let the library print its own text.
    private static DesktopParse Help(ParseResult result)
    {
        // The library's text is caught in a string, because Parse prints nothing itself: the
        // caller gets it as the message, with exit code 0 and null options.
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        result.Invoke(new InvocationConfiguration { Output = output, Error = output });
        return new DesktopParse(null, 0, output.ToString());
    }

    /// <summary>
    /// Invariant culture makes "0.5" mean the same on every machine, and "1,5" is refused. The
    /// Float style accepts exponents, so "1e2" gives 100. "NaN" and "Infinity" parse as well, which
    /// is why the checks test for finite values.
    /// </summary>
    private static double? ParseDouble(string text, string name, System.CommandLine.Parsing.ArgumentResult r)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        r.AddError($"{name}: '{text}' is not a number");
        return null;
    }

    /// <summary>
    /// Compares names without regard to case, so "HOUSE" works. Enum.TryParse would also let
    /// through plain numbers and comma-separated lists.
    /// </summary>
    private static HouseAdMode ParseAds(string text, System.CommandLine.Parsing.ArgumentResult r)
    {
        foreach (var mode in Enum.GetValues<HouseAdMode>())
            if (string.Equals(text, mode.ToString(), StringComparison.OrdinalIgnoreCase)) return mode;
        r.AddError($"--ads: '{text}' is not one of house, instant, fail, flaky");
        return HouseAdMode.House;
    }

    /// <summary>
    /// Normal is returned on failure only because a value is needed; the recorded error stops
    /// Parse.
    /// </summary>
    private static Tilefall.Game.Difficulty ParseDifficulty(string text, System.CommandLine.Parsing.ArgumentResult r)
    {
        if (Tilefall.Game.DifficultyRules.TryParse(text, out var d)) return d;
        r.AddError($"--difficulty: '{text}' is not one of easy, normal, hard");
        return Tilefall.Game.Difficulty.Normal;
    }

    /// <summary>
    /// Takes a leading sign but no decimals or separators. Overflow fails like any other bad text:
    /// 2147483648 is one too many and gets the same message.
    /// </summary>
    private static int ParseInt(string text, string name, System.CommandLine.Parsing.ArgumentResult r)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        r.AddError($"{name}: '{text}' is not a whole number (32-bit)");
        return 0;
    }

    /// <summary>
    /// Returns the first problem found, so the order of the tests decides which message a line with
    /// several mistakes gets.
    /// </summary>
    private string? Check()
    {
        // Only blank names are refused. The folder need not exist yet, since GameRunner.Run
        // creates it.
        if (string.IsNullOrWhiteSpace(DataDir)) return "--data-dir: the folder name is empty";
        if (ContentDir != null && !Directory.Exists(ContentDir)) return $"--content: folder '{ContentDir}' does not exist";
        // The finite test is needed for NaN, for which "s <= 0" is false. A headless run turns the
        // value into a count of frames, so 2 s becomes 120.
        if (Seconds is { } s && (!double.IsFinite(s) || s <= 0)) return $"--seconds: {s.ToString(CultureInfo.InvariantCulture)} is not a positive number of seconds";
        if (ScriptFile != null && !File.Exists(ScriptFile)) return $"--script: file '{ScriptFile}' does not exist";
        // Null means the option was left out and is fine; blank text means it was given without a
        // usable name.
        if (EventsFile != null && string.IsNullOrWhiteSpace(EventsFile)) return "--events: the file name is empty";
        if (ScreenshotFile != null && Headless) return "--screenshot needs the window; leave out --headless";
        if (ScreenshotFile != null && string.IsNullOrWhiteSpace(ScreenshotFile)) return "--screenshot: the file name is empty";
        if (CaptureDir != null && Headless) return "--capture needs the window; leave out --headless";
        if (CaptureDir != null && string.IsNullOrWhiteSpace(CaptureDir)) return "--capture: the folder name is empty";
        // Typing "--capture-from 0" without --capture passes, as 0 is also the value when it is
        // left out.
        if (CaptureDir == null && CaptureFrom != 0) return "--capture-from needs --capture";
        if (!double.IsFinite(CaptureFrom) || CaptureFrom < 0) return "--capture-from: not a time of 0 s or later";
        if (PlayLevel < 0) return $"--play: level {PlayLevel} is not 0 or a level number";
        if (CheckPractice() is { } practice) return practice;
        // The scheme is tested as well because an absolute address can be of another kind: on Unix
        // a plain path such as /songs parses as a file address. The order matters, since uri is
        // only set once TryCreate succeeds.
        if (ContentServer != null && (!Uri.TryCreate(ContentServer, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)))
            return $"--content-server: '{ContentServer}' is not an http or https address";
        return null;
    }

    /// <summary>
    /// The counterpart of Check for import; it returns the first problem or null.
    /// </summary>
    private string? CheckImport()
    {
        if (string.IsNullOrWhiteSpace(ImportFile)) return "import: name the song file";
        if (string.IsNullOrWhiteSpace(DataDir)) return "--data-dir: the folder name is empty";
        if (ContentDir != null && !Directory.Exists(ContentDir)) return $"--content: folder '{ContentDir}' does not exist";
        if (ImportName != null && ImportName.Trim().Length == 0) return "--name: the name is empty";
        // Null does not match "is < 1", so a track left out passes. Only the lower bound is
        // tested, without opening the file.
        if (ImportTrack is < 1) return $"--track: {ImportTrack} is not a track number (from 1)";
        if (ImportSoundFont != null && !File.Exists(ImportSoundFont)) return $"--soundfont: file '{ImportSoundFont}' does not exist";
        // Comes after the test for a blank ImportFile, which the null-forgiving mark here relies
        // on.
        if ((ImportTrack != null || ImportSoundFont != null) && !Tilefall.Game.MidiImport.IsMidi(ImportFile!))
            return "--track and --soundfont are for MIDI files only";
        return null;
    }

    /// <summary>
    /// Called from Check after negative levels are refused, so a PlayLevel that is not 0 is
    /// positive here.
    /// </summary>
    private string? CheckPractice()
    {
        // Without --practice, a loop or a changed rate is an error rather than being ignored.
        // "--rate 1" passes, because it equals the default.
        if (!Practice)
            return Loop != null ? "--loop needs --practice" : Rate != 1f ? "--rate needs --practice" : null;
        if (PlayLevel == 0) return "--practice needs --play N";
        // The rule for allowed rates lives in PracticeMath.Rate, where null means refused; the
        // message repeats its limits in words and has to follow them.
        if (Tilefall.Game.PracticeMath.Rate(Rate) == null)
            return $"--rate: {Rate.ToString(CultureInfo.InvariantCulture)} is not 0.5 to 1.5 in steps of 0.05";
        if (Loop is { } ab)
        {
            // The song is not open yet, so float.MaxValue is passed as the last argument instead
            // of a real limit. The result must also keep A exactly as typed: a section moved to
            // another start is refused, not quietly accepted. A negative A is refused whatever
            // Loop returns, and so is NaN, which differs even from itself.
            if (Tilefall.Game.PracticeMath.Loop(ab[0], ab[1], float.MaxValue) is not { } section || section.a != ab[0] || ab[0] < 0)
                return $"--loop: {Figure(ab[0])} {Figure(ab[1])} is not A then B in seconds of the song, B at least {Figure(Tilefall.Game.PracticeMath.ShortestLoopSeconds)} s after A";
            // Nobody can press Stop in a headless run, and a loop never ends by itself.
            if (Headless && Seconds == null) return "--loop in a headless run needs --seconds: a loop never ends by itself";
        }
        return null;
    }

    /// <summary>
    /// Prints with a point as the decimal sign, the form in which ParseDouble reads numbers, so a
    /// figure from a message can be typed back.
    /// </summary>
    private static string Figure(float value) => value.ToString(CultureInfo.InvariantCulture);

    private string? CheckServe()
    {
        // 0 passes and 65536 does not. Whether the port is free only shows once the server tries
        // to listen.
        if (ServePort is < 0 or > 65535) return $"--port: {ServePort} is not a port number (0 to 65535)";
        if (ServeDir != null && !Directory.Exists(ServeDir)) return $"--dir: folder '{ServeDir}' does not exist";
        return null;
    }
}
