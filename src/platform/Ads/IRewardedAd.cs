namespace Tilefall.Platform;

/// <summary>
/// A full-screen ad the player chooses to watch for a reward. Load it once; once shown, it is
/// spent. The earned event comes at most once per show, only when the reward is earned, before
/// or after the closed event. Events may come on any thread.
/// </summary>
public interface IRewardedAd
{
    event Action? OnAdLoaded;
    event Action<AdError>? OnAdFailedToLoad;
    event Action<AdError>? OnAdFailedToShow;
    event Action? OnAdClosed;
    event Action<Reward>? OnUserEarnedReward;

    void LoadAd(AdRequest request);

    /// <summary>True only while a show can start.</summary>
    bool IsLoaded();

    void Show();

    /// <summary>Releases the ad; it raises nothing more.</summary>
    void Destroy();
}
