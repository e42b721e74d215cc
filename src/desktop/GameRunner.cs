using System.Diagnostics;
using Tilefall.Game;
using Tilefall.Platform;
using Tilefall.RaylibBackend;

namespace Tilefall.Desktop;

/// <summary>Builds the host from the options and runs it, headless or in the window.</summary>
public sealed class GameRunner
{
    public const int NoDisplay = 1;
    private const float HeadlessFrame = 1f / 60f;

    private readonly DesktopOptions _options;
    private readonly TextWriter _stderr;
    private readonly TextWriter _stdout;
    private string? _songBase;
    // The game's own songs when no content server is named: read from their folders, no web server.
    private IReadOnlyList<string>? _builtInSongs;

    public GameRunner(DesktopOptions options, TextWriter stderr, TextWriter? stdout = null)
    {
        _options = options;
        _stderr = stderr;
        _stdout = stdout ?? TextWriter.Null;
    }

    private ScriptedInput? _script;
    // Ctrl+C and SIGTERM end the loop as a closed window does.
    private StopSignals? _signals;
    private bool StopRequested => _signals?.Requested ?? false;

    public int Run()
    {
        ScriptedInput? script = null;
        if (_options.ScriptFile != null)
        {
            try
            {
                script = ScriptedInput.Load(_options.ScriptFile);
            }
            catch (ScriptException e)
            {
                return Fail(e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail($"--script: cannot read '{_options.ScriptFile}': {e.Message}");
            }
        }

        var assets = new AssetStore(AssetStore.FindAssetsDir(), _options.ContentDir, ImportedFolder.In(_options.DataDir).Root);
        if (_options.PlayLevel > 0 && PracticeLauncher.MissingLevel(assets, _options.PlayLevel) is { } missing)
            return Fail($"--play {_options.PlayLevel}: {missing}");

        try
        {
            Directory.CreateDirectory(_options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"--data-dir: cannot create '{_options.DataDir}': {e.Message}");
        }

        FileStream? events = null;
        if (_options.EventsFile != null)
        {
            try
            {
                events = new FileStream(_options.EventsFile, FileMode.Create, FileAccess.Write, FileShare.Read);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return Fail($"--events: cannot write '{_options.EventsFile}': {e.Message}");
            }
        }

        _script = script;
        // The songs come over HTTP as from a CDN. Without a server named, the downloads read the
        // game's own songs through the same client, from their folders: a session never carries a
        // web server (Kestrel and its framework are tens of megabytes) for a song or two.
        _songBase = _options.ContentServer;
        if (_songBase == null)
        {
            _builtInSongs = ServeCommand.SongFolders(_options.ContentDir);
            _songBase = BuiltInSongs.SongBase;
        }
        _signals = StopSignals.Process;
        try
        {
            var code = _options.Headless ? RunHeadless(script, events, assets) : RunWindow(script, events, assets);
            return _signals.Requested ? _signals.ExitCode : code;
        }
        finally
        {
            _signals.LoopEnded();
        }
    }

    private string StorePath => Path.Combine(_options.DataDir, "progress.db");

    private int Fail(string message)
    {
        _stderr.WriteLine($"{DesktopOptions.ProgramName}: {message}");
        _stderr.WriteLine(DesktopOptions.UsageHint);
        return DesktopParse.BadUsage;
    }

    private GameHost CreateHost(IAudioDevice audio, IInputSource? input, FileStream? events, AssetStore assets)
    {
        var host = new GameHost(audio, input, _options.Seed) { Headless = _options.Headless, Assets = assets };
        if (events != null)
            host.Events.WriteTo(events, reason => _stderr.WriteLine(
                $"{DesktopOptions.ProgramName}: --events: cannot write '{_options.EventsFile}' any more ({reason}); playing on without the event log"));
        host.Debug.Echo = true;
        host.Debug.Verbose = _options.Verbose;
        host.Files = new DataFiles(_options.DataDir);
        host.SongEncoder = new RaylibSongEncoder();
        host.Decoder = new RaylibAudioDecoder();
        // Opened while the first screen comes up; the game first reads it a few frames later.
        host.Store = new BackgroundStore(StorePath, host.Debug);
        // A headless run never opens a browser; the links it would open are still logged.
        host.Urls = new UrlOpener(host.Debug, host.Events, dryRun: _options.Headless);
        host.SongFolders = _builtInSongs;
        _script?.Attach(host);
        return host;
    }

    // What a script author needs when the run is over: why the script stopped it, and what could be tapped.
    private int Finish(GameHost host)
    {
        if (_script?.Error is { } error) _stderr.WriteLine($"{DesktopOptions.ProgramName}: {error}");
        if (_options.ListViews && host.Scenes.Current is { } scene)
            foreach (var path in ViewPaths.Pressable(scene)) _stdout.WriteLine(path);
        _stdout.Flush();
        return host.ExitCode;
    }

    private GameOptions GameOptions() => new()
    {
        PlayLevel = _options.PlayLevel,
        Autoplay = _options.Autoplay,
        Practice = _options.Practice,
        PracticeRate = _options.Rate,
        LoopA = _options.Loop?[0] ?? -1f,
        LoopB = _options.Loop?[1] ?? -1f,
        // Nobody watches a headless run without a time limit: it closes once its run has ended.
        QuitAfterRun = _options.Headless && _options.Seconds == null,
        Ads = _options.Ads,
        Seed = _options.Seed,
        ContentServer = _songBase,
    };

    private int RunHeadless(ScriptedInput? script, FileStream? events, AssetStore assets)
    {
        using var host = CreateHost(new HeadlessAudioDevice(), script, events, assets);
        GameSetup.Install(host, GameOptions());
        // Frames are counted, not timed, so a run is the same on every machine.
        var frames = _options.Seconds is { } s ? (long)Math.Round(s / HeadlessFrame) : long.MaxValue;
        for (long i = 0; i < frames && !host.QuitRequested && !StopRequested; i++) host.Step(HeadlessFrame);
        return Finish(host);
    }

    private bool Capture(RaylibWindow window, int number)
    {
        try
        {
            Directory.CreateDirectory(_options.CaptureDir!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        return window.SaveCanvasPng(Path.GetFullPath(Path.Combine(_options.CaptureDir!, $"frame_{number:D5}.png")));
    }

    private int RunWindow(ScriptedInput? script, FileStream? events, AssetStore assets)
    {
        var window = RaylibWindow.TryOpen(assets.Resolve("art/icon.png"), out var error);
        if (window == null)
        {
            events?.Dispose();
            _stderr.WriteLine($"{DesktopOptions.ProgramName}: {error}");
            return NoDisplay;
        }

        var early = new List<(string Line, bool Shown)>();
        int exitCode;
        using (window)
        {
            var input = script == null ? (IInputSource)new RaylibInput(window) : new InputChain(new RaylibInput(window), script);
            var lowLatency = DataManager.WantsLowAudioLatency(key => SqliteKeyValueStore.Peek(StorePath, key));
            var audio = new RaylibAudioDevice(line => early.Add((line, true)), line => early.Add((line, false)),
                lowLatency ? RaylibAudioDevice.LowServerLatencyMs : null);
            using var host = CreateHost(audio, input, events, assets);
            // Keysound's synthesiser plays through it; the host closes it before the device.
            host.LiveOutput = RaylibLiveOutput.Open(audio);
            foreach (var (line, shown) in early)
                if (shown) host.Debug.Log(line);
                else host.Debug.Detail(line);
            host.Clipboard = RaylibWindow.SetClipboard;
            using var renderer = new RaylibRenderer(assets, host.Debug.Log);

            GameSetup.Install(host, GameOptions());
            var place = new WindowKeeper(window, host.Store);
            var overlay = new FrameTimeOverlay();
            var fps = host.TargetFrameRate;
            RaylibWindow.SetTargetFrameRate(fps);
            var captured = 0;
            while (!window.CloseRequested && !host.QuitRequested && !StopRequested)
            {
                if (_options.Seconds is { } limit && host.Time >= limit - 1e-6) break;
                window.HandleKeys();
                // Game time is audio time, which follows the playing song (see AudioClock);
                // a capture steps evenly instead, so its frames show every 1/60 s however slowly they are saved.
                var frame = audio.BeginFrame();
                host.ClockTicks = audio.FrameStartTicks;
                host.Step(_options.CaptureDir != null ? HeadlessFrame : frame);
                // Vsync paces the frames itself: a target rate on top would only add waiting.
                var target = host.VSync ? 0 : host.TargetFrameRate;
                if (target != fps)
                {
                    fps = target;
                    RaylibWindow.SetTargetFrameRate(fps);
                }
                window.SetVSync(host.VSync);
                window.SetCursorHidden(host.HideCursor);
                overlay.Add(RaylibWindow.FrameTime);
                window.BeginCanvas();
                renderer.Draw(host);
                if (host.ShowFrameTime) overlay.Draw();
                window.EndCanvas();
                if (_options.CaptureDir != null && host.Time >= _options.CaptureFrom - 1e-6 && !Capture(window, ++captured))
                {
                    _stderr.WriteLine($"{DesktopOptions.ProgramName}: --capture: could not write into '{_options.CaptureDir}'");
                    host.ExitCode = 1;
                    break;
                }
                window.Present();
                place.Watch(host.Time);
            }

            place.Keep();
            if (host.LiveOutput != null)
                host.Debug.Detail(FormattableString.Invariant($"live output: presses' sounds scheduled {RaylibLiveOutput.ScheduleDelay * 1000:0.0} ms after their frame (blocks of {RaylibLiveOutput.LastBlockFrames} frames), {RaylibLiveOutput.LateStarts} started late"));
            if (RaylibLiveOutput.SoundThreadScheduling != null)
                host.Debug.Detail($"sound thread: {RaylibLiveOutput.SoundThreadScheduling}; song feeder: {audio.FeederScheduling ?? "not started"}; collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms; longest wait between its callbacks {RaylibLiveOutput.LongestGap.Ticks * 1000.0 / Stopwatch.Frequency:0.0} ms, ended at {RaylibLiveOutput.LongestGap.EndedAt / (double)Stopwatch.Frequency:0.000} s of the monotonic clock");
            exitCode = Finish(host);
            if (_options.ScreenshotFile != null && !window.SaveCanvasPng(Path.GetFullPath(_options.ScreenshotFile)))
            {
                _stderr.WriteLine($"{DesktopOptions.ProgramName}: --screenshot: could not write '{_options.ScreenshotFile}'");
                if (exitCode == 0) exitCode = 1;
            }
        }
        return exitCode;
    }
}
