/*
 * Drives the practice set-up panel through a menu fixture: a card's practice button opens it,
 * marks fill loop ends A and B, and Start hands both to PracticeManager and begins the level.
 * Panel and manager are reached through static instances, read once the fixture is built.
 */
namespace Tilefall.Game.Tests;

public class PracticePanelTests
{
    [Fact]
    public void A_card_opens_the_set_up_the_bar_sets_A_then_B_and_Start_begins_a_looped_practice()
    {
        using var f = new MenuFixture();
        f.Card(1).Button_Practice_Click();
        var panel = PracticePanel.instance!;
        Assert.True(panel.Owner.ActiveSelf);

        // A, then B before A moves A, then B, then a third mark starts over.
        panel.SetMark(20f);
        panel.SetMark(12f);
        Assert.Equal((12f, -1f), (panel.fLoopA, panel.fLoopB));
        // Half a second after A is too close to become B, which stays at -1, the unset value; 18,
        // six seconds on, is accepted.
        panel.SetMark(12.5f);
        Assert.Equal(-1f, panel.fLoopB);
        panel.SetMark(18f);
        Assert.Equal((12f, 18f), (panel.fLoopA, panel.fLoopB));
        Assert.True(panel.MarkB!.ActiveSelf);
        panel.SetMark(30f);
        Assert.Equal((30f, -1f), (panel.fLoopA, panel.fLoopB));
        panel.SetMark(40f);

        panel.Start_Click();
        Assert.False(panel.Owner.ActiveSelf);
        Assert.True(InfoLevel.isClickPlay);
        var practice = PracticeManager.instance!;
        Assert.True(practice.isPractice);
        Assert.Equal((30f, 40f), (practice.fLoopA, practice.fLoopB));
        Assert.Contains(f.Host.Events.Of("level-start"), e => e.GetProperty("level").GetInt32() == 1);
    }

    [Fact]
    public void While_a_level_is_starting_the_practice_button_does_nothing()
    {
        using var f = new MenuFixture();
        f.Card(2).Button_Play_Click();
        // Card 2's click has already begun a start, so this one must neither open the panel nor
        // switch practice on.
        f.Card(1).Button_Practice_Click();
        Assert.False(PracticePanel.instance!.Owner.ActiveSelf);
        Assert.False(PracticeManager.instance!.isPractice);
    }
}
