/*
 * Checks the table of lane keys, four lanes by two slots, and how it is saved. The first tests
 * change a LaneKeys directly and compare the whole table as text through Layout, so an unwanted
 * change in another slot shows up too. The last one opens several games on one store to see what
 * survives a restart.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public class LaneKeysTests
{
    /// <summary>
    /// Writes slot 0 and then slot 1, one label per lane, with "_" for an empty slot.
    /// </summary>
    private static string Layout(LaneKeys keys) =>
        string.Join(" ", Enumerable.Range(0, LaneKeys.Slots).Select(s =>
            string.Concat(Enumerable.Range(0, LaneKeys.Lanes).Select(l => keys.Get(l, s) == Key.None ? "_" : KeyNames.Label(keys.Get(l, s))))));

    [Theory]
    // A key taken elsewhere moves; the slot it left takes the old key of the slot it went to.
    [InlineData(0, 0, Key.K, "KFJD ←↓↑→")]
    [InlineData(3, 1, Key.Left, "DFJK →↓↑←")]
    [InlineData(2, 0, Key.Down, "DF↓K ←J↑→")]
    // A free key simply replaces; the same key on its own slot changes nothing.
    [InlineData(1, 0, Key.G, "DGJK ←↓↑→")]
    [InlineData(1, 0, Key.F, "DFJK ←↓↑→")]
    public void Binding_a_taken_key_moves_it_without_leaving_it_on_two_lanes(int lane, int slot, Key key, string expected)
    {
        // Binding K to the first lane, for example, takes it from the fourth, and the displaced D
        // goes there: DFJK becomes KFJD.
        var keys = new LaneKeys();
        Assert.True(keys.Bind(lane, slot, key));
        Assert.Equal(expected, Layout(keys));
        Assert.Equal(lane, keys.LaneOf(key));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.F11)]
    [InlineData(Key.Backspace)]
    [InlineData(Key.None)]
    public void Keys_the_window_or_the_panel_needs_are_refused(Key key)
    {
        var keys = new LaneKeys();
        Assert.False(keys.Bind(0, 0, key));
        Assert.Equal("DFJK ←↓↑→", Layout(keys));
    }

    [Fact]
    public void Presets_and_saved_codes_with_junk_in_them()
    {
        var keys = new LaneKeys();
        keys.ApplyPreset(1);
        Assert.Equal("ASKL ←↓↑→", Layout(keys));
        Assert.True(keys.IsPreset(1));
        // Unknown code, a refused key, a duplicate: each leaves its slot empty.
        keys.SetCodes(new[] { (int)Key.Q, 9999, (int)Key.Escape, (int)Key.Q, (int)Key.Z, 0 });
        // Codes run slot by slot, so index 4 (Z) is the first lane of slot 1. Six codes for eight
        // places leave the last two empty.
        Assert.Equal("Q___ Z___", Layout(keys));
        // Empty places hold None, yet looking None up must not return their lane.
        Assert.Equal(-1, keys.LaneOf(Key.None));
        Assert.Equal(0, keys.LaneOf(Key.Z));
    }

    [Fact]
    public void Bindings_and_the_offset_outlive_a_restart_under_keys_of_their_own()
    {
        var store = new MemoryKeyValueStore();
        using (var game = new TestGame(store: store))
        {
            game.Run(0.5f);
            var data = DataManager.instance!;
            Assert.Equal("DFJK ←↓↑→", Layout(data.laneKeys));
            data.laneKeys.Bind(0, 0, Key.K);
            data.laneKeys.Clear(2, 1);
            data.SaveLaneKeys();
            data.SetOffsetMs(450);
        }
        // The offset is limited to 200 when it is set, so 450 never reaches the store.
        Assert.Equal(200, store.GetInt("TF_OFFSET_MS"));
        using (var game = new TestGame(store: store))
        {
            game.Run(0.5f);
            Assert.Equal("KFJD ←↓_→", Layout(DataManager.instance!.laneKeys));
            Assert.Equal(200, DataManager.instance.GetOffsetMs());
        }
        // Writing to the store directly goes round that limit, which shows that reading applies it
        // as well.
        store.SetInt("TF_OFFSET_MS", -9000);
        using (var game = new TestGame(store: store))
        {
            game.Run(0.5f);
            Assert.Equal(-200, DataManager.instance!.GetOffsetMs());
        }
    }
}
