/*
 * Drives the key settings panel in a running game with scripted key presses. Pressing a slot arms
 * it, and the next key polled in a later frame is bound, cancels the wait or clears the slot.
 * Outcomes are checked in the panel's labels, in the lane keys of the data manager and in the
 * key-value store, so display and saved state must agree.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public class KeySettingsTests
{
    /// <summary>
    /// Hands over one key down per frame and sends no releases, so a queued key reaches the panel
    /// only at the next step.
    /// </summary>
    private sealed class KeyFeed : IInputSource
    {
        public readonly Queue<Key> Next = new();
        public void Poll(InputFrame frame, double gameTime)
        {
            if (Next.Count > 0) frame.Keys.Add(new KeyEvent(Next.Dequeue(), true));
        }
    }

    [Fact]
    public void A_slot_takes_the_next_key_moving_it_from_its_old_lane_and_the_store_keeps_it()
    {
        var input = new KeyFeed();
        var store = new MemoryKeyValueStore();
        using var game = new TestGame(store: store, configure: h => h.InputSource = input);
        game.Run(2f);
        var setting = game.Host.Scenes.Current!.Find("Canvas/GAMEMENU/SETTING")!;
        setting.SetActive(true);
        // The panel has just been activated; a frame runs before its labels are read.
        game.Host.Step(1f / 60f);
        var panel = setting.GetComponent<KeySettings>()!;
        Assert.Equal("D", panel.txtSlots[0].Text);

        panel.Button_Slot(0);
        Assert.Equal("press a key", panel.txtSlots[0].Text);
        // Esc is never bound: it gives up the wait and the slot keeps its key.
        input.Next.Enqueue(Key.Escape);
        game.Host.Step(1f / 60f);
        Assert.Equal(-1, panel.idArmed);
        Assert.Equal("D", panel.txtSlots[0].Text);
        panel.Button_Slot(0);
        input.Next.Enqueue(Key.K);
        game.Host.Step(1f / 60f);
        Assert.Equal(-1, panel.idArmed);
        // K belonged to the fourth slot, so the two slots swap: the first takes K and the fourth
        // gets D. No lane loses its key, and both changes are stored.
        Assert.Equal(new[] { "K", "F", "J", "D" }, panel.txtSlots.Take(4).Select(t => t.Text));
        Assert.Equal((int)Key.K, store.GetInt("TF_LANE_KEY_0"));
        Assert.Equal((int)Key.D, store.GetInt("TF_LANE_KEY_3"));

        // Slot 5 is the second key of lane 1 (4 + 1), the first four slots being the lanes' first
        // keys. Backspace empties the armed slot and does not bind itself.
        panel.Button_Slot(5);
        input.Next.Enqueue(Key.Backspace);
        game.Host.Step(1f / 60f);
        Assert.Equal(Key.None, DataManager.instance!.laneKeys.Get(1, 1));
        Assert.Equal(0, store.GetInt("TF_LANE_KEY_5"));

        panel.Button_Preset(1);
        Assert.Equal(new[] { "A", "S", "K", "L" }, panel.txtSlots.Take(4).Select(t => t.Text));
        // Each press moves the offset by 1 ms from 0, and the store is updated along with the
        // label.
        panel.Button_Offset(-1);
        panel.Button_Offset(-1);
        Assert.Equal("-2 ms", panel.txtOffset!.Text);
        Assert.Equal("tiles 2 ms earlier", panel.txtOffsetWords!.Text);
        Assert.Equal(-2, store.GetInt("TF_OFFSET_MS"));
    }

    [Fact]
    public void A_slot_left_waiting_when_the_panel_closes_waits_no_more_when_it_opens_again()
    {
        var input = new KeyFeed();
        using var game = new TestGame(configure: h => h.InputSource = input);
        game.Run(2f);
        var setting = game.Host.Scenes.Current!.Find("Canvas/GAMEMENU/SETTING")!;
        setting.SetActive(true);
        game.Host.Step(1f / 60f);
        var panel = setting.GetComponent<KeySettings>()!;
        panel.Button_Slot(2);
        setting.SetActive(false);
        game.Host.Step(1f / 60f);
        setting.SetActive(true);
        // Q is queued only once the panel is open again. Had slot 2 stayed armed, Q would have
        // replaced J as the first key of lane 2.
        input.Next.Enqueue(Key.Q);
        game.Host.Step(1f / 60f);
        Assert.Equal(-1, panel.idArmed);
        Assert.Equal(Key.J, DataManager.instance!.laneKeys.Get(2, 0));
    }
}
