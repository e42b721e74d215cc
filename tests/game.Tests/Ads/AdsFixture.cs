using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>
/// A started game, level list built, whose ad manager talks to a <see cref="FakeAdService"/>.
/// The receivers are the game's own; <see cref="Outcomes"/> reads what each of them did.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public readonly FakeAdService Sdk = new();
    public readonly ThreadStore Store = new();
    public readonly TestGame Game;
    public readonly int MainThread = Environment.CurrentManagedThreadId;

    public AdsFixture(bool isCode = false, bool finishInit = true)
    {
        Game = new TestGame(new GameOptions { AdService = Sdk }, store: Store);
        Sdk.Host = Game.Host;
        Startup.ToStep2(Game);
        for (var i = 0; i < 600 && (LevelManager.instance?.lstLevel.Count ?? 0) < DataManager.listLevels.Count; i++) Frame();
        Ads.isCode = isCode;
        if (!finishInit) return;
        Sdk.FinishInit();
        Frame();
    }

    public ADSMANAGER Ads => ADSMANAGER.instance!;
    public FakeAd Inter => Sdk.Interstitials[^1];
    public FakeAd Reward => Sdk.Rewarded[^1];
    /// <summary>A locked card, to ask for an unlock ad.</summary>
    public InfoLevel LockedCard => LevelManager.instance!.lstLevel.First(c => c.isLocked);

    public void Frame(int frames = 1) => Startup.Frames(Game, frames);

    /// <summary>What the reward receivers have done so far, in order: unlocked a level, paid gold, resumed the run, opened the box.</summary>
    public List<string> Outcomes()
    {
        var all = new List<string>();
        foreach (var e in Game.Host.Events.Lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement))
        {
            var ev = e.GetProperty("ev").GetString();
            var clip = e.TryGetProperty("clip", out var c) ? c.GetString() : null;
            if (ev == "unlock") all.Add("unlock:" + e.GetProperty("level").GetInt32());
            else if (ev == "sfx" && clip == "GoldUp") all.Add("gold");
            else if (ev == "continue") all.Add("continues");
            else if (ev == "sfx" && clip == "BoxWin") all.Add("box");
        }
        return all;
    }

    /// <summary>The end-of-level screen is up, and how many times the ad manager has handed it over.</summary>
    public (bool Shown, int Deliveries) EndScreen =>
        (GamePlayManager.instance?.ENDGAME?.ActiveSelf == true,
         Game.Host.Events.Of("ad").Count(e => e.GetProperty("op").GetString() == "delivered" && e.GetProperty("kind").GetString() == "inter"));

    /// <summary>The end screen with its reward box up, as after a finished run.</summary>
    public void OpenEndScreenBox()
    {
        GamePlayManager.instance!.ENDGAME!.SetActive(true);
        EndgameManager.instance!.objBoxReward!.SetActive(true);
    }

    public int Ops(string op) => Game.Host.Events.Of("ad").Count(e => e.GetProperty("op").GetString() == op);

    public void Dispose() => Game.Dispose();
}
