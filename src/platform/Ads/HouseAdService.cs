namespace Tilefall.Platform;

/// <summary>
/// The desktop's ad service: our own house ads, behaving as a real SDK does. Loads take time
/// and may fail; every event is raised on a thread of its own, never the main thread. Each
/// load, show outcome and start-up is begun through the host's hand-over with a due time drawn
/// here, on the main thread, from a random source of its own: a headless run with a seed sees
/// the same events on the same frames every time, and the game's own random numbers are untouched.
/// </summary>
public sealed class HouseAdService : IAdService
{
    public const float InitSeconds = 0.3f;
    /// <summary>How long a rewarded ad counts down before it pays.</summary>
    public const float RewardSeconds = 5f;
    /// <summary>How long an interstitial stays before it may be closed.</summary>
    public const float InterstitialSeconds = 3f;
    /// <summary>Chance that a load fails in <see cref="HouseAdMode.Flaky"/>.</summary>
    public const float FlakyLoadFailure = 0.5f;
    /// <summary>Chance that a show fails in <see cref="HouseAdMode.Flaky"/>.</summary>
    public const float FlakyShowFailure = 0.25f;

    private readonly GameHost _host;
    private readonly GameRandom _random;

    public HouseAdService(GameHost host, HouseAdMode mode, int seed)
    {
        _host = host;
        Mode = mode;
        _random = new GameRandom(seed);
    }

    public HouseAdMode Mode { get; }
    /// <summary>Where shown ads are drawn; without one, every show fails.</summary>
    public IHouseAdScreen? Screen { get; set; }
    public bool PauseOnBackground { get; private set; }
    public RequestConfiguration Configuration { get; private set; } = new();

    public void SetiOSAppPauseOnBackground(bool pause) => PauseOnBackground = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        var status = new InitializationStatus(new Dictionary<string, bool> { ["house"] = true });
        Later("ads: start", Mode == HouseAdMode.Instant ? 0f : InitSeconds, () => onComplete(status));
    }

    public void ExecuteInUpdate(Action action) => _host.HandOver.Post(action);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseAd(this, adUnitId, rewarded: false);

    public IRewardedAd CreateRewarded(string adUnitId) => new HouseAd(this, adUnitId, rewarded: true);

    // ----- drawn on the main thread, in call order, so a seed fixes them all -----

    internal float LoadSeconds() => Mode switch
    {
        HouseAdMode.Instant => 0f,
        HouseAdMode.Fail => _random.Range(0.5f, 1.5f),
        HouseAdMode.Flaky => _random.Range(0.4f, 2.5f),
        _ => _random.Range(0.6f, 2f),
    };

    internal bool LoadFails() => Mode switch
    {
        HouseAdMode.Fail => true,
        HouseAdMode.Flaky => _random.Range(0f, 1f) < FlakyLoadFailure,
        _ => false,
    };

    internal bool ShowFails() => Mode == HouseAdMode.Flaky && _random.Range(0f, 1f) < FlakyShowFailure;

    /// <summary>In flaky mode some rewarded ads tell of the reward only after they have closed.</summary>
    internal bool EarnedAfterClose() => Mode == HouseAdMode.Flaky && _random.Range(0, 2) == 1;

    internal int Pick() => _random.Range(0, int.MaxValue);

    /// <summary>
    /// Raises <paramref name="raise"/> on a worker thread once <paramref name="seconds"/> have
    /// passed: in a window the worker waits the real time; headless, the hand-over lets it
    /// through on the due frame. Begun on the main thread.
    /// </summary>
    internal void Later(string what, float seconds, Action raise)
    {
        var work = _host.HandOver.Begin(what, seconds);
        var wait = _host.Headless ? TimeSpan.Zero : TimeSpan.FromSeconds(seconds);
        var worker = new Thread(() =>
        {
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            work.Reveal(raise);
        })
        { IsBackground = true, Name = "house ads" };
        worker.Start();
    }
}
