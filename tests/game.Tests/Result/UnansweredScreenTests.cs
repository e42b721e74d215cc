using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>
/// A run nobody watches (headless, no time limit) ends once a screen that waits for the player
/// has waited ten seconds unanswered, whichever screen it is.
/// </summary>
public class UnansweredScreenTests
{
    private static FieldFixture Lost(HouseAdMode ads)
    {
        var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(20, 100)).Open(1, ads: ads, quitAfterRun: true);
        f.Spawn.ButtonStart_Click();
        f.Play.TapLoseOrNotTap();
        f.Run(3f);
        return f;
    }

    private static void QuitsTenSecondsOn(FieldFixture f)
    {
        f.Run(9.8f);
        Assert.False(f.Host.QuitRequested, "quit before the screen had waited ten seconds");
        f.Run(0.4f);
        Assert.True(f.Host.QuitRequested, "still waiting after ten seconds");
        Assert.Equal(0, f.Host.ExitCode);
    }

    private static bool Shown(string path) => GamePlayManager.instance!.Owner.Scene.Find(path)!.ActiveInHierarchy;

    [Theory]
    // The interstitial after a decline, left open.
    [InlineData(HouseAdMode.House, false)]
    // The rewarded ad of an accepted continue, left open after its reward.
    [InlineData(HouseAdMode.House, true)]
    // No ad to be had: the connection-failed panel, never closed.
    [InlineData(HouseAdMode.Fail, true)]
    public void An_ad_or_panel_left_unanswered_ends_the_run_ten_seconds_after_it_came_up(HouseAdMode ads, bool accept)
    {
        using var f = Lost(ads);
        if (accept) f.Flow.ButtonContinues_Click();
        else f.Flow.ButtonContinuesX_Click();
        f.Host.Step(1f / 60f);
        Assert.True(Shown(ads == HouseAdMode.Fail ? "Canvas/CONNECTFAIL" : "Canvas/HouseAd"));

        QuitsTenSecondsOn(f);
    }

    [Fact]
    public void The_offer_left_again_after_the_connection_failed_panel_ends_the_run_ten_seconds_later()
    {
        using var f = Lost(HouseAdMode.Fail);
        f.Flow.ButtonContinues_Click();
        f.Run(5f);
        ADSMANAGER.instance!.CloseConnectFail();
        Assert.True(f.Flow.CONTINUES!.ActiveSelf);

        QuitsTenSecondsOn(f);
    }
}
