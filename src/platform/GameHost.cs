namespace Tilefall.Platform;

/// <summary>
/// Owns the live scene and every engine service, and runs the frame. The order of
/// work within one frame is fixed here and nowhere else:
/// <list type="number">
/// <item>time advances by the frame's duration; the audio device is fed;</item>
/// <item>input is read and routed to buttons and scroll views;</item>
/// <item>hand-over: work finished on other threads reaches the game (<see cref="HandOver"/>);</item>
/// <item>start steps of components on their first frame, then per-frame steps, each in tree order;</item>
/// <item>timed routines;</item>
/// <item>delayed calls;</item>
/// <item>tweens;</item>
/// <item>physics: trigger exits after everything has moved;</item>
/// <item>a scene load asked for during the frame takes effect.</item>
/// </list>
/// Drawing is the backend's, after <see cref="Step"/> returns.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly List<ViewObject> _activeObjects = new();
    private readonly List<Component> _frameComponents = new();
    private readonly PointerDispatcher _pointer;

    public GameHost(IAudioDevice? audio = null, IInputSource? input = null, int seed = 1)
    {
        Events = new EventLog(() => Time);
        Debug = new DebugLog(Events);
        Audio = audio ?? new HeadlessAudioDevice();
        InputSource = input;
        Random = new GameRandom(seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Delays = new DelayedCalls(this);
        Tweens = new TweenEngine(this);
        Physics = new PhysicsWorld(this);
        HandOver = new HandOver(this);
        _pointer = new PointerDispatcher(this);
    }

    /// <summary>Game seconds since the host started.</summary>
    public double Time { get; private set; }
    /// <summary>Duration of the current frame in game seconds.</summary>
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    /// <summary>
    /// Stopwatch ticks when this frame read its input: when a press handled in it is taken to have
    /// happened, for sounds scheduled on the live output. Logged only beside such a sound, so headless runs stay the same.
    /// </summary>
    public long FrameTicks { get; private set; }

    /// <summary>
    /// Stopwatch ticks at which the host's driver read this frame's clock (the moment the frame's
    /// positions are for); 0 where nobody sets it (headless runs). Never logged headless.
    /// </summary>
    public long ClockTicks { get; set; }
    /// <summary>Frames per second the program should aim for; the window honours it.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>The window waits for the display's refresh instead of a target rate.</summary>
    public bool VSync { get; set; }
    /// <summary>The window draws its frame time in a corner of the canvas.</summary>
    public bool ShowFrameTime { get; set; }
    /// <summary>The game asks the window to hide the mouse pointer (during play, while it is still).</summary>
    public bool HideCursor { get; set; }
    /// <summary>Set by the game to ask the program to close after this frame.</summary>
    public bool QuitRequested { get; set; }
    /// <summary>
    /// Raised by the game once it has switched a screen off behind the black (the menu when play
    /// starts): the window then lets go of every picture its next frame does not draw, small ones
    /// too, before that frame loads any, and lowers it again. Each loads again when next drawn.
    /// </summary>
    public bool ReleaseHiddenPictures { get; set; }
    /// <summary>True when no window or sound device exists (tests, --headless runs).</summary>
    public bool Headless { get; set; }
    /// <summary>The program's exit code once it closes; the game sets it non-zero on a fatal content error.</summary>
    public int ExitCode { get; set; }

    /// <summary>
    /// Content the game cannot run with: logged, and in a headless run the program
    /// closes with exit code 1. A window keeps running so the message stays on screen.
    /// </summary>
    public void Fail(string message)
    {
        Debug.Log(message);
        Events.Event("fatal").Field("msg", message).End();
        if (Headless)
        {
            ExitCode = 1;
            QuitRequested = true;
        }
    }

    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls Delays { get; }
    public TweenEngine Tweens { get; }
    public PhysicsWorld Physics { get; }
    public HandOver HandOver { get; }
    public Input Input { get; } = new();
    public IInputSource? InputSource { get; set; }
    public IAudioDevice Audio { get; }
    /// <summary>A stream the game can render into from the device's callback; null without a sound device.</summary>
    public ILiveOutput? LiveOutput { get; set; }
    /// <summary>How a rendered song is written for a level (a MIDI import); null writes WAV.</summary>
    public ISongEncoder? SongEncoder { get; set; }
    /// <summary>Decodes whole songs: an import's analysis, a practice's time-stretch; null where the program gives none.</summary>
    public IAudioDecoder? Decoder { get; set; }
    public EventLog Events { get; }
    public DebugLog Debug { get; }
    public GameRandom Random { get; }
    public IKeyValueStore Store { get; set; } = new MemoryKeyValueStore();
    public AssetStore Assets { get; set; } = new(AssetStore.FindAssetsDir());

    /// <summary>The persistent data folder. Unless the program sets the player's own, a fresh
    /// temporary folder (made only when first written), so tests never touch real data.</summary>
    public DataFiles Files
    {
        get => field ??= new DataFiles(Path.Combine(Path.GetTempPath(), "tilefall-" + Guid.NewGuid().ToString("N")));
        set;
    }

    /// <summary>
    /// The client every download goes through. A connect that does not complete, or a server
    /// that accepts and then sends nothing, ends the request instead of holding it for ever.
    /// </summary>
    public HttpClient Http
    {
        get => field ??= SongFolders != null ? BuiltInSongs.Client(SongFolders) : new HttpClient(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10) })
        {
            Timeout = HttpGet.DefaultStallTimeout,
        };
        set;
    }

    /// <summary>
    /// Set when the songs are the game's own: <see cref="Http"/> then reads them from these folders
    /// (<see cref="BuiltInSongs"/>). The client is made at the first download, so a session that
    /// downloads nothing loads no HTTP code at all.
    /// </summary>
    public IReadOnlyList<string>? SongFolders { get; set; }

    /// <summary>Opens web links; records them only, unless the program sets a real opener.</summary>
    public UrlOpener Urls
    {
        get => field ??= new UrlOpener(Debug, Events, dryRun: true);
        set;
    }

    /// <summary>Puts text on the system clipboard; null where there is none (headless runs, tests).</summary>
    public Action<string>? Clipboard { get; set; }

    /// <summary>The button a pointer press at a canvas point would click, or null when none would or something covers it.</summary>
    public Button? ButtonAt(System.Numerics.Vector2 screen) => _pointer.ButtonAt(screen);

    /// <summary>Runs one frame of <paramref name="deltaTime"/> game seconds.</summary>
    public void Step(float deltaTime)
    {
        FrameCount++;
        DeltaTime = deltaTime;
        Time += deltaTime;
        Audio.Update(deltaTime);

        Input.Frame.Clear();
        FrameTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        InputSource?.Poll(Input.Frame, Time);
        Input.Frame.Stamp(Time);
        _pointer.Process(Input);
        HandOver.Run();

        RunComponents();
        Routines.Update();
        Delays.Update();
        Tweens.Update(deltaTime);
        Physics.Step();
        Scenes.ApplyPending();
    }

    /// <summary>Runs frames of a fixed length until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds, float frame = 1f / 60f)
    {
        var frames = (int)Math.Round(seconds / frame);
        for (var i = 0; i < frames && !QuitRequested; i++) Step(frame);
    }

    private void RunComponents()
    {
        _activeObjects.Clear();
        _frameComponents.Clear();
        Scenes.Current?.CollectActive(_activeObjects);
        foreach (var obj in _activeObjects)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i].HasUpdate) _frameComponents.Add(components[i]);
        }
        // Every start step of the frame runs before any per-frame step, so a manager may read
        // in its per-frame step what another one set up in its start step, whatever the tree order.
        // Objects switched on during this pass get their first frame next time.
        foreach (var c in _frameComponents)
            if (!c.IsStarted && c.IsAwake && c.ActiveAndEnabled) c.RunStart();
        foreach (var c in _frameComponents)
            if (c.IsStarted && c.ActiveAndEnabled) c.RunUpdate();
    }

    /// <summary>
    /// Every active object in drawing order: parents before children, in child order; what an
    /// opaque picture over the whole canvas hides (a loading screen, the black between two
    /// screens) is left out.
    /// </summary>
    public void CollectDrawList(List<ViewObject> into)
    {
        into.Clear();
        Scenes.Current?.CollectActive(into);
        for (var i = into.Count - 1; i > 0; i--)
        {
            if (!CoversCanvas(into[i])) continue;
            into.RemoveRange(0, i);
            break;
        }
    }

    private static bool CoversCanvas(ViewObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Image { Enabled: true, Opaque: true } image || image.Color.A < 1f || image.FillAmount < 1f) continue;
            // Clipped by a list or a mask, it covers only that.
            for (var p = obj.Parent; p != null; p = p.Parent)
                if (p.GetComponent<ScrollView>() is { Enabled: true } || p.GetComponent<Mask>() is { Enabled: true }) return false;
            var scale = obj.WorldScale;
            var w = image.Size.X * MathF.Abs(scale.X);
            var h = image.Size.Y * MathF.Abs(scale.Y);
            var at = obj.WorldPosition;
            var left = at.X + image.Offset.X * scale.X - image.Pivot.X * w;
            var bottom = at.Y + image.Offset.Y * scale.Y - image.Pivot.Y * h;
            if (left <= -Canvas.Width / 2f && bottom <= -Canvas.Height / 2f
                && left + w >= Canvas.Width / 2f && bottom + h >= Canvas.Height / 2f) return true;
        }
        return false;
    }

    public void Dispose()
    {
        HandOver.Abandon();
        Events.Dispose();
        LiveOutput?.Dispose();
        Audio.Dispose();
        (Store as IDisposable)?.Dispose();
    }
}
