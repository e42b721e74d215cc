using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>The panel for a video that cannot be shown says why: still on its way, or no connection.</summary>
public sealed class AdMessageTests
{
    private static string Said(AdsFixture f) =>
        f.Ads.CONNECTFAIL!.Find("Title")!.RequireComponent<TextLabel>().Text + " / " + f.Ads.CONNECTFAIL.Find("Message")!.RequireComponent<TextLabel>().Text;

    // (the reward loads so far, what the panel says when a video is asked for now)
    [Theory]
    [InlineData("", "Not ready yet / The next video is not ready yet.")]
    [InlineData("fail", "Connection failed / No video ad could be loaded.")]
    [InlineData("fail fail", "Connection failed / No video ad could be loaded.")]
    [InlineData("fail load show close", "Not ready yet / The next video is not ready yet.")]
    public void The_panel_blames_the_connection_only_after_a_load_failed(string history, string said)
    {
        using var f = new AdsFixture();
        foreach (var step in history.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "fail": f.Reward.FailLoad(); break;
                case "load": f.Reward.Loaded(); break;
                case "show": f.Ads.ShowReward_TopGold(); break;
                case "close": f.Reward.Closed(); break;
            }
            f.Frame();
        }
        Assert.False(f.Reward.IsLoaded());
        f.Ads.ShowReward_TopGold();
        Assert.True(f.Ads.CONNECTFAIL!.ActiveSelf);
        Assert.Equal(said, Said(f));
    }
}
