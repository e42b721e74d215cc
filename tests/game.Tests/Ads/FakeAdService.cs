/*
 * Stands in for the ad service and its ads in the manager's tests, doing nothing on its own. The
 * service records its configuration, keeps the start-up callback and lists each ad it creates; a
 * test then raises the ad's events, which run the manager's handlers on the calling thread. Work
 * the manager wants on the main loop goes through ExecuteInUpdate to the host's hand-over queue
 * and runs when the host takes a frame.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>An ad service whose every event the test raises itself, on whichever thread it likes.</summary>
public sealed class FakeAdService : IAdService
{
    /// <summary>
    /// Must be set before the first ExecuteInUpdate, which dereferences it without a check.
    /// </summary>
    public GameHost? Host;
    /// <summary>
    /// Held until FinishInit calls it. A test can set it to null to see whether a later start-up
    /// registers a new one.
    /// </summary>
    public Action<InitializationStatus>? InitDone;
    public RequestConfiguration? Configuration;
    public bool Paused;
    public readonly List<FakeAd> Interstitials = new();
    public readonly List<FakeAd> Rewarded = new();
    public readonly List<FakeAd> All = new();

    public void SetiOSAppPauseOnBackground(bool pause) => Paused = pause;
    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;
    public void Initialize(Action<InitializationStatus> onComplete) => InitDone = onComplete;
    public void ExecuteInUpdate(Action action) => Host!.HandOver.Post(action);

    public IInterstitialAd CreateInterstitial(string adUnitId) => Add(new FakeAd(adUnitId, false), Interstitials);
    public IRewardedAd CreateRewarded(string adUnitId) => Add(new FakeAd(adUnitId, true), Rewarded);

    /// <summary>Completes the start-up as the service's own thread would.</summary>
    public void FinishInit() => InitDone!(new InitializationStatus(new Dictionary<string, bool>()));

    /// <summary>
    /// The same object goes into the list of its kind and into All, both in creation order, so the
    /// last entry of a list is the newest ad.
    /// </summary>
    private FakeAd Add(FakeAd ad, List<FakeAd> into)
    {
        into.Add(ad);
        All.Add(ad);
        return ad;
    }
}

/// <summary>
/// One class serves both kinds, and IsRewarded tells which kind was asked for.
/// </summary>
public sealed class FakeAd : IInterstitialAd, IRewardedAd
{
    public readonly string AdUnitId;
    public readonly bool IsRewarded;
    /// <summary>
    /// Loads counts calls to LoadAd, whether or not an answer was ever raised.
    /// </summary>
    public int Loads, Shows;
    public bool Ready, Destroyed;
    public AdRequest? Request;

    public FakeAd(string adUnitId, bool rewarded)
    {
        AdUnitId = adUnitId;
        IsRewarded = rewarded;
    }

    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action<AdError>? OnAdFailedToShow;
    public event Action? OnAdClosed;
    public event Action<Reward>? OnUserEarnedReward;

    public void LoadAd(AdRequest request)
    {
        Loads++;
        Request = request;
    }

    public bool IsLoaded() => Ready;

    /// <summary>
    /// Uses up the ad, so IsLoaded is false afterwards, and raises no event: the test decides
    /// whether a close, a reward or a failure follows.
    /// </summary>
    public void Show()
    {
        Shows++;
        Ready = false;
    }

    /// <summary>
    /// Just leaves a mark; events can still be raised on a destroyed ad.
    /// </summary>
    public void Destroy() => Destroyed = true;

    public void Loaded()
    {
        // Set before the event, so a handler that asks IsLoaded already gets true.
        Ready = true;
        OnAdLoaded?.Invoke();
    }

    public void FailLoad() => OnAdFailedToLoad?.Invoke(new AdError(2, "no fill"));
    public void FailShow() => OnAdFailedToShow?.Invoke(new AdError(1, "not shown"));
    public void Closed() => OnAdClosed?.Invoke();
    public void Earned() => OnUserEarnedReward?.Invoke(new Reward("reward", 1));
}
