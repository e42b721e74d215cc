/*
 * Drives the Esc key through a MenuFixture and checks where it led, using the "back" events, the
 * views still shown and the quit flag. Keys enter through a one-shot input source that Press swaps
 * in for a single frame. Tests that need something open first tap their way to it.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>Esc in the menu: one step back from what is on top, and a question before quitting.</summary>
public sealed class BackKeyTests
{
    /// <summary>
    /// Reports one key-down on its first poll and nothing afterwards, so the key cannot act twice.
    /// No release is sent.
    /// </summary>
    private sealed class KeyInput(Key key) : IInputSource
    {
        public bool Pending = true;
        public void Poll(InputFrame frame, double gameTime)
        {
            if (Pending) frame.Keys.Add(new KeyEvent(key, true));
            Pending = false;
        }
    }

    private static void Press(MenuFixture menu, Key key)
    {
        var old = menu.Host.InputSource;
        menu.Host.InputSource = new KeyInput(key);
        menu.Frames(1);
        // The fixture's own source goes back before the 30 further frames, which give whatever the
        // key started time to play out.
        menu.Host.InputSource = old;
        menu.Frames(30);
    }

    private static void Esc(MenuFixture menu) => Press(menu, Key.Escape);

    private static bool Shown(MenuFixture menu, string path) => ViewPaths.Find(menu.Host.Scenes.Current!, path, out _) != null;

    // (what is opened first, the route Esc takes, what is still shown after it)
    [Theory]
    [InlineData("", "quit", "QUIT/ButtonQuit")]
    [InlineData("TopBar/ButtonSetting", "settings", "TopBar/ButtonSetting")]
    [InlineData("TopBar/ButtonSetting SETTING/Slot1_0", "key-slot", "SETTING/ButtonX")]
    [InlineData("TopBar/ButtonShowRate", "rate", "TopBar/ButtonShowRate")]
    [InlineData("ButtonSearch", "search", "TopBar/ButtonSetting")]
    public void Esc_closes_the_topmost_thing_and_only_that(string opened, string route, string stillShown)
    {
        using var menu = new MenuFixture();
        // Paths are split on spaces and tapped in order; an empty string taps nothing, leaving Esc
        // to raise the quit question.
        foreach (var path in opened.Split(' ', StringSplitOptions.RemoveEmptyEntries)) menu.Tap(path);
        Esc(menu);
        Assert.Equal(route, menu.Host.Events.Of("back").Last().GetProperty("to").GetString());
        Assert.True(Shown(menu, stillShown), stillShown);
        Assert.False(menu.Host.QuitRequested);
    }

    [Fact]
    public void An_armed_key_slot_keeps_its_key_when_Esc_cancels_it()
    {
        using var menu = new MenuFixture();
        menu.Tap("TopBar/ButtonSetting");
        menu.Tap("SETTING/Slot1_0");
        // Slot1_0 is lane 1, key 0, and arms as id 1; -1 means no slot is armed.
        Assert.Equal(1, KeySettings.instance!.idArmed);
        Esc(menu);
        Assert.Equal(-1, KeySettings.instance.idArmed);
        Assert.Equal(Key.F, DataManager.instance!.laneKeys.Get(1, 0));
        Assert.Equal("F", KeySettings.instance.txtSlots[1].Text);
    }

    [Fact]
    public void The_quit_question_stays_on_Stay_or_a_second_Esc_and_quits_on_Quit()
    {
        using var menu = new MenuFixture();
        Esc(menu);
        Assert.True(QuitPrompt.instance!.isOpen);
        // Esc toggles the prompt, so each closing step below is followed by another Esc to open it
        // again.
        Esc(menu);
        Assert.False(QuitPrompt.instance.isOpen);
        Esc(menu);
        menu.Tap("QUIT/ButtonStay");
        Assert.False(QuitPrompt.instance.isOpen);
        Assert.False(menu.Host.QuitRequested);
        // By keys alone: Enter on the first choice stays, the arrow moves on to Quit.
        Esc(menu);
        Press(menu, Key.Enter);
        Assert.False(QuitPrompt.instance.isOpen);
        Esc(menu);
        Press(menu, Key.Right);
        // The arrow only moves the choice; quitting takes the Enter after it.
        Assert.False(menu.Host.QuitRequested);
        Press(menu, Key.Enter);
        Assert.True(menu.Host.QuitRequested);
    }

    [Fact]
    public void Esc_does_nothing_while_the_screen_changes()
    {
        using var menu = new MenuFixture();
        menu.Card(1).Button_Play_Click();
        menu.Frames(1);
        // Called directly because Press would run 30 more frames and could outlast the screen
        // change. Null means no route was taken.
        Assert.Null(BackKey.instance!.Back());
        Assert.False(QuitPrompt.instance!.isOpen);
    }
}
