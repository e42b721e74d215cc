namespace Tilefall.Game.Tests;

/// <summary>Every way back to the menu after a card started something leaves every card usable.</summary>
public sealed class ClickGuardTests
{
    private static void Until(MenuFixture menu, Func<bool> done, string what)
    {
        for (var i = 0; i < 60 * 20 && !done(); i++) menu.Frames(1);
        Assert.True(done(), what);
    }

    [Fact]
    public void A_level_whose_chart_is_refused_shows_why_and_its_home_button_frees_the_cards()
    {
        using var menu = new MenuFixture(ContentDir.Catalogue(3));
        // Level 1's song is built in: the refused chart is the only thing in the way.
        menu.Content.WithText("Level/Level_1.json", "{\"ListNote\": 5}");
        menu.Tap("GAMEMENU/Levels/1/ButtonPlay");
        var error = SpawnNode.instance!.txtLevelError!;
        Until(menu, () => error.Owner.ActiveInHierarchy && !LoadDataGame.instance!.BGBlackFade!.Owner.ActiveSelf, "the refusal never showed");
        Assert.Contains("Level 1 cannot be played", error.Text);
        Assert.True(InfoLevel.isClickPlay);

        menu.Tap("txtLevelError/ButtonHome");
        Until(menu, () => !LoadDataGame.instance!.BGBlackFade!.Owner.ActiveSelf, "the way home never ended");
        Assert.True(LoadDataGame.instance!.GAMEMENU!.ActiveSelf);
        Assert.False(InfoLevel.isClickPlay);
        menu.Tap("GAMEMENU/Levels/1/ButtonPlay");
        Assert.Single(menu.Host.Events.Of("level-start").Skip(1));
    }

    [Fact]
    public void A_song_that_cannot_be_downloaded_after_a_gold_unlock_leaves_every_card_usable_once_home()
    {
        using var menu = new MenuFixture(ContentDir.Catalogue(3), seed: kv => kv.SetInt("KEY_MONEY_GOLD", 500));
        // A closed port on this machine: the download fails at once.
        GAMECONFIG.instance!.urlAB = "http://127.0.0.1:9/song_";
        menu.Tap("GAMEMENU/Levels/2/ButtonLock");
        Assert.True(InfoLevel.isClickPlay);
        Until(menu, () => ASSETBUNDLE.instance!.ErrorNetwork!.ActiveInHierarchy, "the download error never showed");

        menu.Tap("ErrorNetwork/ButtonHome");
        Until(menu, () => LoadDataGame.instance!.GAMEMENU!.ActiveInHierarchy && !LoadDataGame.instance.BGBlackFade!.Owner.ActiveSelf, "never home");
        Assert.False(InfoLevel.isClickPlay);
        // The unlock was paid and kept; the next card works.
        Assert.Equal((300, 1), (menu.Store.GetInt("KEY_MONEY_GOLD"), menu.Store.GetInt("KEY_LEVEL2")));
        menu.Tap("GAMEMENU/Levels/3/ButtonLock");
        Assert.Equal(0, menu.Store.GetInt("KEY_MONEY_GOLD"));
    }
}
