/*
 * Checks that a press the menu can't carry out explains itself on screen: a link that won't open,
 * or a lock the player can't afford. Each test starts its own MenuFixture, presses a button or
 * opens the panel directly, then reads the panel, notice and sound events through their static
 * instances. The instances belong to the running game, so the fixture has to be built first.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>Presses that cannot do what they promise say why on screen.</summary>
public sealed class HonestMessageTests
{
    [Fact]
    public void A_link_that_cannot_be_opened_shows_its_address_and_Esc_or_OK_closes_the_panel()
    {
        using var menu = new MenuFixture();
        GAMECONFIG.instance!.urlPolicy = "policy.example/privacy";
        menu.Tap("TopBar/ButtonSetting");
        menu.Tap("SETTING/ButtonPrivacy");
        menu.Frames(1);
        var panel = LinkPanel.instance!;
        Assert.True(panel.LINKFAIL!.ActiveSelf);
        Assert.Equal("policy.example/privacy", panel.txtUrl!.Text);
        // No clipboard in a test run: nothing offers to copy.
        Assert.False(panel.ButtonCopy!.ActiveSelf);
        Assert.Equal("link-failed", BackKey.instance!.Back());
        Assert.False(panel.LINKFAIL.ActiveSelf);
        // Back closes one layer at a time: the link panel goes while the settings beneath it stay
        // open.
        Assert.True(menu.Menu.SETTING!.ActiveInHierarchy);
    }

    [Fact]
    public void Copy_puts_the_whole_address_on_the_clipboard()
    {
        using var menu = new MenuFixture();
        string? copied = null;
        menu.Host.Clipboard = text => copied = text;
        // 20 characters plus 120 make 140, too long for one line; the panel breaks it into three,
        // yet the copied text must hold no breaks.
        var url = "https://example.com/" + new string('a', 120);
        LinkPanel.instance!.Open(url);
        menu.Frames(1);
        menu.Tap("LINKFAIL/ButtonCopy");
        Assert.Equal(url, copied);
        Assert.Equal(3, LinkPanel.instance.txtUrl!.Text.Split('\n').Length);
        menu.Tap("LINKFAIL/ButtonOK");
        Assert.False(LinkPanel.instance.LINKFAIL!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 200, "Not enough gold: 200 more needed")]
    [InlineData(199, 200, "Not enough gold: 1 more needed")]
    public void Too_little_gold_for_a_level_says_how_much_more_and_lights_the_gold_button(int gold, int price, string said)
    {
        using var menu = new MenuFixture(seed: kv => kv.SetInt("KEY_MONEY_GOLD", gold));
        // Price 200 picks level 2; with 199 gold the notice must say 200 - 199 = 1.
        var card = menu.Levels.lstLevel.First(c => c.isLocked && c.price == price);
        menu.Tap($"Levels/{card.idLevel}/ButtonLock");
        var notice = MenuNotice.instance!;
        Assert.Equal(said, notice.txtNotice!.Text);
        Assert.True(notice.imgBack!.Owner.ActiveInHierarchy);
        Assert.True(notice.imgGoldRing!.Owner.ActiveInHierarchy);
        Assert.Contains(menu.Host.Events.Of("sfx"), e => e.GetProperty("clip").GetString() == "GoldNot");
        // Runs 30 frames past the notice's showing time, counted at 60 frames a second, so its
        // hiding has finished.
        menu.Frames((int)(MenuNotice.ShowSeconds * 60) + 30);
        Assert.False(notice.imgBack.Owner.ActiveInHierarchy);
        Assert.False(notice.imgGoldRing.Owner.ActiveInHierarchy);
    }
}
