namespace Tilefall.Platform;

/// <summary>
/// One showing of a house ad, driven by its screen on the main thread. A rewarded ad counts
/// down before the reward is earned, and closing it earlier forfeits the reward; an
/// interstitial can be closed once its short wait is over.
/// </summary>
public sealed class HouseAdShow
{
    private readonly Action _earned;
    private readonly Action _closed;

    internal HouseAdShow(bool rewarded, float wait, int pick, Action earned, Action closed)
    {
        Rewarded = rewarded;
        Wait = wait;
        Pick = pick;
        _earned = earned;
        _closed = closed;
    }

    public bool Rewarded { get; }
    /// <summary>Seconds before the reward is earned (rewarded) or the ad may be closed (interstitial).</summary>
    public float Wait { get; }
    /// <summary>A number drawn for this showing, for the screen to choose what it promotes.</summary>
    public int Pick { get; }
    public float Elapsed { get; private set; }
    public bool Earned { get; private set; }
    public bool IsClosed { get; private set; }

    public float SecondsLeft => Math.Max(0f, Wait - Elapsed);
    /// <summary>A rewarded ad may be closed at any time (early, it pays nothing); an interstitial after its wait.</summary>
    public bool CanClose => !IsClosed && (Rewarded || Elapsed >= Wait);

    /// <summary>Game time passes while the ad is up.</summary>
    public void Advance(float seconds)
    {
        if (IsClosed || seconds <= 0) return;
        Elapsed += seconds;
        if (Rewarded && !Earned && Elapsed >= Wait)
        {
            Earned = true;
            _earned();
        }
    }

    /// <summary>The player closes the ad; false while it cannot be closed yet.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        IsClosed = true;
        _closed();
        return true;
    }
}
