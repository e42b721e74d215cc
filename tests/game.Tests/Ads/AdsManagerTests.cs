using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public sealed class AdsManagerTests
{
    public static TheoryData<int, string> Kinds => new()
    {
        { 0, "unlock:GAMECONFIG" },
        { 1, "gold" },
        { 2, "continues" },
        { 3, "box" },
    };

    private static void Request(ADSMANAGER ads, int kind)
    {
        switch (kind)
        {
            // Any component stands in for the level card here.
            case 0: ads.ShowReward_Level(GAMECONFIG.instance); break;
            case 1: ads.ShowReward_TopGold(); break;
            case 2: ads.ShowReward_Continues(); break;
            case 3: ads.ShowReward_BoxEG(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Development_mode_delivers_each_reward_in_the_next_frame_without_showing_an_ad(int kind, string receiver)
    {
        using var f = new AdsFixture(isCode: true);
        Request(f.Ads, kind);
        Assert.Empty(f.Delivered);
        f.Frame();
        Assert.Equal([receiver], f.Delivered);
        f.Frame(3);
        Assert.Single(f.Delivered);
        Assert.All(f.Sdk.All, ad => Assert.Equal(0, ad.Shows));
    }

    [Fact]
    public void Development_mode_ends_the_run_in_the_next_frame_without_an_interstitial()
    {
        using var f = new AdsFixture(isCode: true);
        f.Ads.ShowInter_EndGame();
        Assert.Empty(f.Delivered);
        f.Frame();
        Assert.Equal(["endgame"], f.Delivered);
        Assert.Equal(0, f.Inter.Shows);
    }
}
