/*
 * Each test opens the settings from the top bar, acts on it by view path, and then reads the
 * stored offset, the lane keys or the label colours. Ordinary presses go through Tap; holds and
 * key events swap in a scripted input source for some frames and then put the old one back. The
 * contrast cases need no menu and compare colours directly.
 */
using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>The settings' offset steps held and with Shift, a lane left without a key, and the lit labels' contrast.</summary>
public sealed class SettingsFeelTests
{
    /// <summary>The mouse held down over one point for a number of frames, then let go.</summary>
    private sealed class HoldInput(Vector2 at, int frames) : IInputSource
    {
        private int _frame;
        public void Poll(InputFrame frame, double gameTime)
        {
            frame.MousePosition = at;
            if (_frame == 0) frame.MouseWentDown = true;
            // With frames = 2 the button is down on polls 0 and 1 and goes up on poll 2.
            frame.MouseHeld = _frame < frames;
            if (_frame == frames) frame.MouseWentUp = true;
            _frame++;
        }
    }

    private sealed class KeyInput(params KeyEvent[] keys) : IInputSource
    {
        private bool _done;
        public void Poll(InputFrame frame, double gameTime)
        {
            if (!_done) frame.Keys.AddRange(keys);
            _done = true;
        }
    }

    private static int Offset => DataManager.instance!.GetOffsetMs();

    private static void Hold(MenuFixture menu, string path, int frames)
    {
        var obj = ViewPaths.Find(menu.Host.Scenes.Current!, path, out var problem)!;
        Assert.True(obj != null, problem);
        // The button has to be on screen, and a frame has to pass after scrolling, before its
        // centre is read; otherwise the press could land on its old position.
        ViewPaths.ScrollIntoView(obj);
        menu.Frames(1);
        var old = menu.Host.InputSource;
        menu.Host.InputSource = new HoldInput(ViewPaths.ScreenCentre(obj.RequireComponent<Button>()), frames);
        // The extra three frames cover the release poll and two more, so a late step would still
        // be seen.
        menu.Frames(frames + 3);
        menu.Host.InputSource = old;
    }

    private static void Keys(MenuFixture menu, params KeyEvent[] keys)
    {
        var old = menu.Host.InputSource;
        menu.Host.InputSource = new KeyInput(keys);
        menu.Frames(1);
        menu.Host.InputSource = old;
    }

    // (frames held, the offset after): a short press steps once; held, it repeats after 0.4 s
    // every 0.07 s, and the release adds nothing more.
    [Theory]
    [InlineData(2, 1)]
    [InlineData(20, 1)]
    [InlineData(30, 2)]
    [InlineData(60, 9)]
    public void An_offset_step_held_down_repeats_and_its_release_adds_no_extra_step(int frames, int expected)
    {
        using var menu = new MenuFixture();
        menu.Tap("TopBar/ButtonSetting");
        Hold(menu, "SETTING/ButtonPlus", frames);
        // Read after the release, so a click counted on top of the repeats would show as one too
        // many.
        Assert.Equal(expected, Offset);
        // The button takes clicks again afterwards.
        menu.Tap("SETTING/ButtonMinus");
        Assert.Equal(expected - 1, Offset);
    }

    [Fact]
    public void With_Shift_held_a_step_is_ten()
    {
        using var menu = new MenuFixture();
        menu.Tap("TopBar/ButtonSetting");
        // Only the key-down is sent, so Shift stays held across both taps until the key-up further
        // on. Two steps of ten give 20, and the plain step back gives 19.
        Keys(menu, new KeyEvent(Key.LeftShift, true));
        menu.Tap("SETTING/ButtonPlus");
        menu.Tap("SETTING/ButtonPlus");
        Assert.Equal(20, Offset);
        Keys(menu, new KeyEvent(Key.LeftShift, false));
        menu.Tap("SETTING/ButtonMinus");
        Assert.Equal(19, Offset);
    }

    [Fact]
    public void A_lane_left_without_a_key_is_flagged_and_the_panel_will_not_close_until_it_has_one()
    {
        using var menu = new MenuFixture();
        menu.Tap("TopBar/ButtonSetting");
        var keys = KeySettings.instance!;
        foreach (var slot in new[] { "SETTING/Slot2_0", "SETTING/Slot2_1" })
        {
            // Tapping a slot makes it wait for a key, and Backspace then empties it. Both slots of
            // the lane must be emptied before it counts as having no key.
            menu.Tap(slot);
            Keys(menu, new KeyEvent(Key.Backspace, true));
        }
        Assert.Equal(2, KeySettings.LaneWithoutKey(DataManager.instance!.laneKeys));
        // LaneWithoutKey counts lanes from 0 and the hint from 1, so lane index 2 reads as Lane 3.
        Assert.Equal("Lane 3 has no key: give it one to close the panel", keys.txtHint!.Text);
        Assert.Equal(KeySettings.Warning, keys.imgSlots[2].Color);
        Assert.Equal(Color.White, keys.imgSlots[1].Color);

        menu.Tap("SETTING/ButtonX");
        Assert.True(menu.Menu.SETTING!.ActiveSelf);
        // Back still answers "settings": the panel takes the press even though it refuses to
        // close.
        Assert.Equal("settings", BackKey.instance!.Back());
        Assert.True(menu.Menu.SETTING.ActiveSelf);

        menu.Tap("SETTING/Slot2_0");
        // One key is enough; the lane's other slot is still empty when the panel closes.
        Keys(menu, new KeyEvent(Key.J, true));
        menu.Tap("SETTING/ButtonX");
        Assert.False(menu.Menu.SETTING.ActiveSelf);
    }

    // The lit tab picture runs from pale to deep gold down its face (sampled from tab_on.png):
    // white on it is unreadable, the dark ink reads on all of it.
    [Theory]
    [InlineData(250, 235, 188)]
    [InlineData(236, 207, 141)]
    [InlineData(225, 188, 110)]
    public void The_selected_preset_and_slot_labels_read_on_the_lit_picture(byte r, byte g, byte b)
    {
        var gold = Color.FromBytes(r, g, b);
        Assert.True(Contrast.Ratio(KeySettings.InkOnGold, gold) >= Contrast.Readable, $"{Contrast.Ratio(KeySettings.InkOnGold, gold):0.0}:1");
        Assert.True(Contrast.Ratio(Color.White, gold) < Contrast.Readable);
    }

    [Fact]
    public void The_selected_preset_wears_the_dark_ink_and_the_other_stays_white()
    {
        using var menu = new MenuFixture();
        menu.Tap("TopBar/ButtonSetting");
        var keys = KeySettings.instance!;
        // Preset 0 is the selected one in a new menu. Choosing the other must also turn the old
        // label back to white, so both colours are compared each time.
        Assert.Equal((KeySettings.InkOnGold, Color.White), (keys.txtPresets[0].Color, keys.txtPresets[1].Color));
        menu.Tap("SETTING/Preset1");
        Assert.Equal((Color.White, KeySettings.InkOnGold), (keys.txtPresets[0].Color, keys.txtPresets[1].Color));
    }
}
