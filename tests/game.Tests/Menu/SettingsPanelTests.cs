/*
 * Exercises the settings panel's switches and links by tapping view paths in a menu fixture and
 * reading the labels, pictures and managers behind them. Restarts are imitated by building a
 * second fixture on the same key-value store after the first is disposed, so only what reached the
 * store can carry over. That separates the music and effects switches, which come back on, from
 * the low-latency choice, which is kept.
 */
namespace Tilefall.Game.Tests;

public sealed class SettingsPanelTests
{
    /// <summary>
    /// Looked up on each use, so after a restart it gives the second menu's panel and not the
    /// first's.
    /// </summary>
    private static SettingManager Panel => SettingManager.instance!;

    [Fact]
    public void Each_switch_shows_its_state_and_two_presses_bring_it_back()
    {
        using var menu = new MenuFixture();
        menu.Tap("TopBar/ButtonSetting");
        Assert.True(menu.Menu.SETTING!.ActiveSelf);
        Assert.Equal(("On", "On"), (Panel.txtMusic!.Text, Panel.txtSFX!.Text));

        menu.Tap("SETTING/ButtonMusic");
        Assert.Equal(("Off", "switch_off"), (Panel.txtMusic!.Text, Panel.ButtonMusic!.Picture!.Name));
        Assert.False(MusicManager.instance!.isOn);
        menu.Tap("SETTING/ButtonMusic");
        Assert.Equal(("On", "switch_on"), (Panel.txtMusic.Text, Panel.ButtonMusic.Picture!.Name));

        menu.Tap("SETTING/ButtonSFX");
        Assert.Equal(("Off", "switch_off"), (Panel.txtSFX!.Text, Panel.ButtonSFX!.Picture!.Name));
        menu.Tap("SETTING/ButtonSFX");
        Assert.Equal("On", Panel.txtSFX.Text);
    }

    [Fact]
    public void Music_switched_off_in_an_earlier_visit_shows_off_and_stays_muted()
    {
        using var menu = new MenuFixture();
        menu.Tap("TopBar/ButtonSetting");
        menu.Tap("SETTING/ButtonMusic");
        menu.Tap("SETTING/ButtonX");
        Assert.False(menu.Menu.SETTING!.ActiveSelf);
        menu.Tap("TopBar/ButtonSetting");
        Assert.Equal("Off", Panel.txtMusic!.Text);
        // The label alone could be right while music still plays, so the source's volume is
        // checked too.
        Assert.Equal(0f, MusicManager.instance!.aSource!.Volume);
    }

    [Fact]
    public void The_switches_are_not_saved_a_restart_brings_both_back_on()
    {
        var store = new Tilefall.Platform.MemoryKeyValueStore();
        using (var first = new MenuFixture(store: store))
        {
            first.Tap("TopBar/ButtonSetting");
            first.Tap("SETTING/ButtonMusic");
            first.Tap("SETTING/ButtonSFX");
        }
        using var second = new MenuFixture(store: store);
        second.Tap("TopBar/ButtonSetting");
        Assert.Equal(("On", "On"), (Panel.txtMusic!.Text, Panel.txtSFX!.Text));
    }

    [Fact]
    public void Low_audio_latency_is_on_until_switched_off_and_the_row_says_it_counts_from_the_next_start()
    {
        var store = new Tilefall.Platform.MemoryKeyValueStore();
        using (var first = new MenuFixture(store: store))
        {
            first.Tap("TopBar/ButtonSetting");
            var row = AudioLatencyRow.instance!;
            Assert.Equal("On", row.txtLowLatency!.Text);
            // The next-start line stays hidden until the switch is changed, because only then does
            // the choice differ from what is running.
            Assert.False(row.txtNextStart!.Owner.ActiveSelf);
            first.Tap("SETTING/ButtonLowLatency");
            Assert.Equal("Off", row.txtLowLatency.Text);
            Assert.True(row.txtNextStart.Owner.ActiveSelf);
        }
        // The setting is read through a plain lookup, with no menu alive. A missing key gives
        // null, which keeps "never chosen" apart from a stored 0.
        Assert.False(DataManager.WantsLowAudioLatency(key => store.HasKey(key) ? store.GetInt(key) : null));
        using var second = new MenuFixture(store: store);
        second.Tap("TopBar/ButtonSetting");
        Assert.Equal("Off", AudioLatencyRow.instance!.txtLowLatency!.Text);
        second.Tap("SETTING/ButtonLowLatency");
        Assert.True(DataManager.WantsLowAudioLatency(key => store.HasKey(key) ? store.GetInt(key) : null));
    }

    [Fact]
    public void Rate_and_privacy_open_their_links()
    {
        using var menu = new MenuFixture();
        menu.Tap("TopBar/ButtonSetting");
        menu.Tap("SETTING/ButtonRate");
        menu.Tap("SETTING/ButtonPrivacy");
        // Opened addresses are recorded in the normalised form Uri gives, so the configured ones
        // are put through Uri before comparing. The order of the two presses counts as well.
        Assert.Equal(new[] { GAMECONFIG.instance!.urlRate, GAMECONFIG.instance.urlPolicy }.Select(u => new Uri(u).AbsoluteUri), menu.Host.Urls.Opened);
    }
}
