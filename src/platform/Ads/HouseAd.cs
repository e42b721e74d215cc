/*
 * Takes one ad through loading, showing and closing as a small state machine shared by both kinds.
 * LoadAd has to reach Loaded before Show can open the ad, and each show uses that load up, so
 * another LoadAd must come before the next. Events go out through the service's Later on worker
 * threads, so _lock guards _state, and handlers run outside it.
 */
namespace Tilefall.Platform;

/// <summary>One interstitial or rewarded unit of the house ad service.</summary>
internal sealed class HouseAd : IInterstitialAd, IRewardedAd
{
    private enum State { Idle, Loading, Loaded, Showing, Spent, Destroyed }

    private readonly HouseAdService _service;
    private readonly bool _rewarded;
    private readonly object _lock = new();
    private State _state;

    public HouseAd(HouseAdService service, string adUnitId, bool rewarded)
    {
        _service = service;
        AdUnitId = adUnitId;
        _rewarded = rewarded;
    }

    public string AdUnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action<AdError>? OnAdFailedToShow;
    public event Action? OnAdClosed;
    public event Action<Reward>? OnUserEarnedReward;

    private string Kind => _rewarded ? "rewarded" : "interstitial";

    public void LoadAd(AdRequest request)
    {
        lock (_lock)
        {
            if (_state == State.Destroyed) return;
            if (_state is State.Loading or State.Showing)
            {
                var busy = new AdError(3, _state == State.Loading ? "a load is already under way" : "the ad is showing");
                _service.Later($"ads: {Kind} load refused", 0f, () => RaiseIfLive(() => OnAdFailedToLoad?.Invoke(busy)));
                return;
            }
            // A loaded ad may be loaded again: it stops being ready at once, and a failed reload
            // leaves Idle.
            _state = State.Loading;
        }
        // Both outcomes are drawn here in the caller, not in the worker; swapping the two draws
        // would change what a seeded run sees.
        var seconds = _service.LoadSeconds();
        var fails = _service.LoadFails();
        _service.Later($"ads: {Kind} load", seconds, () =>
        {
            lock (_lock)
            {
                // Destroy may have come during the wait; without this check the ad would return to
                // Loaded.
                if (_state != State.Loading) return;
                _state = fails ? State.Idle : State.Loaded;
            }
            if (fails) OnAdFailedToLoad?.Invoke(new AdError(2, "no ad to show (no fill or no connection)"));
            else OnAdLoaded?.Invoke();
        });
    }

    public bool IsLoaded()
    {
        lock (_lock) return _state == State.Loaded;
    }

    public void Show()
    {
        string? problem = null;
        lock (_lock)
        {
            if (_state == State.Destroyed) return;
            if (_state != State.Loaded) problem = "the ad is not ready";
            else
            {
                // Shown or not, a loaded ad is spent by a show.
                _state = State.Spent;
                // A failure here leaves the state at Spent, so a retry needs a new load.
                if (_service.ShowFails()) problem = "the ad could not be shown";
                else if (_service.Screen == null) problem = "nowhere to show the ad";
                else _state = State.Showing;
            }
        }
        if (problem != null)
        {
            var error = new AdError(1, problem);
            _service.Later($"ads: {Kind} show failed", 0f, () => RaiseIfLive(() => OnAdFailedToShow?.Invoke(error)));
            return;
        }

        // An interstitial stops at the first test and takes no random draw.
        var earnedAfterClose = _rewarded && _service.EarnedAfterClose();
        var earned = false;
        var wait = _rewarded ? HouseAdService.RewardSeconds : HouseAdService.InterstitialSeconds;
        var show = new HouseAdShow(_rewarded, wait, _service.Pick(),
            earned: () =>
            {
                earned = true;
                if (!earnedAfterClose) RaiseEarned();
            },
            closed: () =>
            {
                lock (_lock)
                {
                    // Only Showing moves on to Spent, so an ad destroyed while open stays
                    // Destroyed.
                    if (_state == State.Showing) _state = State.Spent;
                }
                _service.Later($"ads: {Kind} closed", 0f, () => RaiseIfLive(() => OnAdClosed?.Invoke()));
                // A held-back reward is queued after the close, and only if the show reported it
                // earned.
                if (earned && earnedAfterClose) RaiseEarned();
            });
        _service.Screen!.Open(show);
    }

    private void RaiseEarned() =>
        _service.Later("ads: reward earned", 0f, () => RaiseIfLive(() => OnUserEarnedReward?.Invoke(new Reward("reward", 1))));

    public void Destroy()
    {
        lock (_lock) _state = State.Destroyed;
    }

    /// <summary>
    /// Looks at the state when the event is delivered, not when it was queued, so Destroy also
    /// silences events already waiting.
    /// </summary>
    private void RaiseIfLive(Action raise)
    {
        lock (_lock)
        {
            if (_state == State.Destroyed) return;
        }
        raise();
    }
}
