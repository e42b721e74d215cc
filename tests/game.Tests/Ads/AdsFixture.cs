using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>
/// A started game, level list built, whose ad manager talks to a <see cref="FakeAdService"/>.
/// The play field's receivers are recorded with the thread they ran on; the menu's are real.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public readonly FakeAdService Sdk = new();
    public readonly TestGame Game;
    public readonly List<string> Delivered = new();
    public readonly List<int> DeliveredOnThread = new();
    public readonly int MainThread = Environment.CurrentManagedThreadId;
    private readonly int _goldAtStart;

    public AdsFixture(bool isCode = false, bool finishInit = true)
    {
        Game = new TestGame(new GameOptions { AdService = Sdk });
        Sdk.Host = Game.Host;
        Startup.ToStep2(Game);
        for (var i = 0; i < 600 && (LevelManager.instance?.lstLevel.Count ?? 0) < DataManager.listLevels.Count; i++) Frame();
        var ads = Ads;
        ads.isCode = isCode;
        ads.receiveContinues = () => Record("continues");
        ads.receiveBoxReward = () => Record("box");
        ads.receiveEndGame = () => Record("endgame");
        _goldAtStart = DataManager.instance!.Get_Money_Gold();
        if (!finishInit) return;
        Sdk.FinishInit();
        Frame();
    }

    public ADSMANAGER Ads => ADSMANAGER.instance!;
    public FakeAd Inter => Sdk.Interstitials[^1];
    public FakeAd Reward => Sdk.Rewarded[^1];
    /// <summary>A locked card, to ask for an unlock ad.</summary>
    public InfoLevel LockedCard => LevelManager.instance!.lstLevel.First(c => c.ButtonAds != null);

    public void Frame(int frames = 1) => Startup.Frames(Game, frames);

    /// <summary>Outcomes so far: the recorded receivers, levels unlocked and gold rewards.</summary>
    public List<string> Outcomes()
    {
        var all = new List<string>(Delivered);
        foreach (var e in Game.Host.Events.Of("unlock")) all.Add("unlock:" + e.GetProperty("level").GetInt32());
        var gold = DataManager.instance!.Get_Money_Gold() - _goldAtStart;
        for (var g = 0; g < gold / 20; g++) all.Add("gold");
        return all;
    }

    public int Ops(string op) => Game.Host.Events.Of("ad").Count(e => e.GetProperty("op").GetString() == op);

    private void Record(string what)
    {
        Delivered.Add(what);
        DeliveredOnThread.Add(Environment.CurrentManagedThreadId);
    }

    public void Dispose() => Game.Dispose();
}
