/*
 * Tests the comfort settings and the keyboard control of the settings panel through a MenuFixture.
 * Taps or queued key events change a setting, and the checks read the row's label, the key-value
 * store and the host's own flags. The keyboard tests must put their KeyFeed in as the host's input
 * source before pressing anything, since Press only fills the queue and steps frames.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public sealed class ComfortSettingsTests
{
    /// <summary>
    /// Hands over one queued array per poll, so each array is one frame's worth of keys; an empty
    /// queue means no keys.
    /// </summary>
    private sealed class KeyFeed : IInputSource
    {
        public readonly Queue<KeyEvent[]> Next = new();
        public void Poll(InputFrame frame, double gameTime)
        {
            if (Next.Count > 0) frame.Keys.AddRange(Next.Dequeue());
        }
    }

    private static void Press(MenuFixture menu, KeyFeed feed, params Key[] keys)
    {
        foreach (var key in keys)
        {
            // Down and up arrive in the same frame, and each key gets a frame of its own, so a key
            // is not held while the next is pressed.
            feed.Next.Enqueue([new KeyEvent(key, true), new KeyEvent(key, false)]);
            menu.Frames(1);
        }
    }

    public static TheoryData<string, string, string, int> Rows => new()
    {
        // button, label shown after one press, store key, value saved
        { "ButtonJudgeColours", "Colour-blind safe", "TF_JUDGE_PRESET", 1 },
        { "ButtonReducedMotion", "On", "TF_REDUCED_MOTION", 1 },
        { "ButtonHighContrast", "On", "TF_HIGH_CONTRAST", 1 },
        { "ButtonFrameCap", "120", "TF_FRAME_CAP", 1 },
        { "ButtonFrameTime", "On", "TF_SHOW_FRAME_TIME", 1 },
    };

    /// <summary>
    /// Reads the live panel's labels. An unlisted name falls through to the frame-time label, so a
    /// new row needs its own case here.
    /// </summary>
    private static string Shown(string button)
    {
        var rows = ComfortRows.instance!;
        return button switch
        {
            "ButtonJudgeColours" => rows.txtJudgeColours!.Text,
            "ButtonReducedMotion" => rows.txtReducedMotion!.Text,
            "ButtonHighContrast" => rows.txtHighContrast!.Text,
            "ButtonFrameCap" => rows.txtFrameCap!.Text,
            _ => rows.txtFrameTime!.Text,
        };
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_row_is_saved_at_once_and_shown_again_after_a_restart(string button, string label, string key, int value)
    {
        var store = new MemoryKeyValueStore();
        string before;
        // The block disposes the first menu before the second is built; the store is the only
        // thing handed on, as in a restart.
        using (var first = new MenuFixture(store: store))
        {
            first.Tap("TopBar/ButtonSetting");
            before = Shown(button);
            first.Tap("SETTING/" + button);
            Assert.Equal(label, Shown(button));
            Assert.Equal(value, store.GetInt(key));
        }
        // Guards against a row that showed the expected label before it was pressed.
        Assert.NotEqual(label, before);
        using var second = new MenuFixture(store: store);
        second.Tap("TopBar/ButtonSetting");
        Assert.Equal(label, Shown(button));
    }

    [Fact]
    public void The_frame_cap_steps_through_every_choice_and_reaches_the_window()
    {
        using var menu = new MenuFixture();
        menu.Tap("TopBar/ButtonSetting");
        var seen = new List<(string, int, bool)>();
        for (var i = 0; i < 5; i++)
        {
            menu.Tap("SETTING/ButtonFrameCap");
            seen.Add((ComfortRows.instance!.txtFrameCap!.Text, menu.Host.TargetFrameRate, menu.Host.VSync));
        }
        // The first press leaves 60, and the fifth wraps round to it. Uncapped and Vsync both have
        // rate 0, so only the VSync flag tells them apart.
        Assert.Equal(new[] { ("120", 120, false), ("144", 144, false), ("Uncapped", 0, false), ("Vsync", 0, true), ("60", 60, false) }, seen);
    }

    [Fact]
    public void A_store_value_out_of_range_reads_as_the_usual_look()
    {
        using var menu = new MenuFixture(seed: kv =>
        {
            kv.SetInt("TF_FRAME_CAP", 99);
            kv.SetInt("TF_JUDGE_PRESET", -3);
        });
        // Out-of-range values go to the nearest end: 99 becomes the last index and -3 becomes 0.
        Assert.Equal(ComfortSettings.FrameCaps.Length - 1, ComfortSettings.idFrameCap);
        Assert.Equal(0, ComfortSettings.idJudgePreset);
        menu.Tap("TopBar/ButtonSetting");
        Assert.Equal("Game colours", ComfortRows.instance!.txtJudgeColours!.Text);
    }

    [Fact]
    public void F3_toggles_the_frame_time_overlay_anywhere_and_saves_it()
    {
        var feed = new KeyFeed();
        using var menu = new MenuFixture();
        menu.Host.InputSource = feed;
        Press(menu, feed, Key.F3);
        Assert.True(menu.Host.ShowFrameTime);
        Assert.Equal(1, menu.Store.GetInt("TF_SHOW_FRAME_TIME"));
        Press(menu, feed, Key.F3);
        Assert.False(menu.Host.ShowFrameTime);
    }

    [Fact]
    public void Tab_and_arrows_walk_the_panel_and_Enter_presses_the_ringed_button()
    {
        var feed = new KeyFeed();
        using var menu = new MenuFixture();
        menu.Tap("TopBar/ButtonSetting");
        menu.Host.InputSource = feed;
        var nav = SettingsKeyboard.instance!;
        var order = nav.Focusable().Select(b => b.Owner.Name).ToList();
        Assert.Equal("ButtonMusic", order[0]);
        Assert.Equal("ButtonX", order[^1]);

        // With nothing ringed yet, the first Tab lands on the first button rather than the second.
        Press(menu, feed, Key.Tab);
        Assert.Equal("ButtonMusic", nav.btnFocus!.Owner.Name);
        Press(menu, feed, Key.Down, Key.Enter);
        Assert.Equal("Off", SettingManager.instance!.txtSFX!.Text);

        // Back past the first button to the close button; Shift+Tab is the same as Up.
        feed.Next.Enqueue([new KeyEvent(Key.LeftShift, true)]);
        menu.Frames(1);
        Press(menu, feed, Key.Tab, Key.Tab);
        feed.Next.Enqueue([new KeyEvent(Key.LeftShift, false)]);
        menu.Frames(1);
        Assert.Equal("ButtonX", nav.btnFocus!.Owner.Name);

        // A row further down is scrolled into view when the ring reaches it.
        var scroll = menu.Host.Scenes.Current!.Find("Canvas/GAMEMENU/SETTING/Panel/Rows")!.GetComponent<ScrollView>()!;
        // Ringing ButtonX has not moved the list, so the scroll checked below comes from the step
        // up to the last row.
        Assert.Equal(0f, scroll.Scroll);
        Press(menu, feed, Key.Up);
        Assert.Equal("ButtonFrameTime", nav.btnFocus!.Owner.Name);
        Assert.True(scroll.Scroll > 0);
        Assert.True(ViewPaths.IsOnTop(nav.btnFocus), "the ringed row is still hidden below the panel");
        Press(menu, feed, Key.Enter);
        Assert.True(ComfortSettings.isShowFrameTime);

        // Tab moves on from the last row to ButtonX, and Enter there closes the panel.
        Press(menu, feed, Key.Tab, Key.Enter);
        Assert.False(menu.Menu.SETTING!.ActiveSelf);
    }

    [Fact]
    public void Enter_on_a_key_slot_waits_for_the_next_key_which_the_ring_does_not_take()
    {
        var feed = new KeyFeed();
        using var menu = new MenuFixture();
        menu.Tap("TopBar/ButtonSetting");
        menu.Host.InputSource = feed;
        var nav = SettingsKeyboard.instance!;
        var slot = nav.Focusable().FindIndex(b => b.Owner.Name == "Slot0_0");
        // Runs slot + 1 times because the first Tab rings index 0: a slot at index 3 takes four
        // presses.
        for (var i = 0; i <= slot; i++) Press(menu, feed, Key.Tab);
        Assert.Equal("Slot0_0", nav.btnFocus!.Owner.Name);
        Press(menu, feed, Key.Enter);
        // Slot 0 is still armed after this frame, so the Enter that armed it was not taken as its
        // new key.
        Assert.Equal(0, KeySettings.instance!.idArmed);
        Press(menu, feed, Key.Tab);
        Assert.Equal(-1, KeySettings.instance.idArmed);
        Assert.Equal(Key.Tab, DataManager.instance!.laneKeys.Get(0, 0));
        // Tab became the lane's key and did not also move the ring.
        Assert.Equal("Slot0_0", nav.btnFocus!.Owner.Name);
    }
}
