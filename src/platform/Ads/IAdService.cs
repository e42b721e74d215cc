namespace Tilefall.Platform;

/// <summary>
/// The advertising SDK as the game sees it. Ad objects raise their events on a thread of
/// the SDK's choosing; <see cref="ExecuteInUpdate"/> is the way back to the main loop.
/// </summary>
public interface IAdService
{
    /// <summary>Whether the app pauses while a full-screen ad covers it (an iOS switch; other platforms ignore it).</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>Starts the SDK; <paramref name="onComplete"/> may run on any thread.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame; safe from any thread.</summary>
    void ExecuteInUpdate(Action action);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewarded(string adUnitId);
}
