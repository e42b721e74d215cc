using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>
/// A started game whose ad manager talks to a <see cref="FakeAdService"/>, with a recorder
/// plugged into every receiver: what was delivered, and on which thread.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public readonly FakeAdService Sdk = new();
    public readonly TestGame Game;
    public readonly List<string> Delivered = new();
    public readonly List<int> DeliveredOnThread = new();
    public readonly int MainThread = Environment.CurrentManagedThreadId;
    public int CardReleases;

    public AdsFixture(bool isCode = false, bool finishInit = true)
    {
        Game = new TestGame(new GameOptions { AdService = Sdk });
        Sdk.Host = Game.Host;
        Startup.ToStep2(Game);
        var ads = Ads;
        ads.isCode = isCode;
        ads.receiveUnlockLevel = card => Record("unlock:" + (card?.GetType().Name ?? "none"));
        ads.receiveGold = () => Record("gold");
        ads.receiveContinues = () => Record("continues");
        ads.receiveBoxReward = () => Record("box");
        ads.receiveEndGame = () => Record("endgame");
        ads.releaseCardClick = () => CardReleases++;
        if (!finishInit) return;
        Sdk.FinishInit();
        Frame();
    }

    public ADSMANAGER Ads => ADSMANAGER.instance!;
    public FakeAd Inter => Sdk.Interstitials[^1];
    public FakeAd Reward => Sdk.Rewarded[^1];

    public void Frame(int frames = 1) => Startup.Frames(Game, frames);

    private void Record(string what)
    {
        Delivered.Add(what);
        DeliveredOnThread.Add(Environment.CurrentManagedThreadId);
    }

    public void Dispose() => Game.Dispose();
}
