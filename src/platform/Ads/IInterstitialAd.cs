namespace Tilefall.Platform;

/// <summary>
/// A full-screen ad between two screens of the game. Load it once; once shown, it is spent.
/// Events may come on any thread.
/// </summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;
    event Action<AdError>? OnAdFailedToLoad;
    event Action<AdError>? OnAdFailedToShow;
    /// <summary>The player has closed the shown ad.</summary>
    event Action? OnAdClosed;

    void LoadAd(AdRequest request);

    /// <summary>True only while a show can start.</summary>
    bool IsLoaded();

    void Show();

    /// <summary>Releases the ad; it raises nothing more.</summary>
    void Destroy();
}
