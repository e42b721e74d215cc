/*
 * Checks that SliceTable.Parse turns a JSON object, keyed by picture name, into borders, and that
 * bad input costs only the entries that cannot be read. Parse does not throw in these cases; it
 * reports through the log callback.
 */
using Tilefall.RaylibBackend;

namespace Tilefall.Desktop.Tests;

public class SliceTableTests
{
    [Fact]
    public void Reads_borders_by_picture_name()
    {
        var table = SliceTable.Parse("""{"panel": {"l": 56, "r": 50, "t": 40, "b": 30}, "tab_on": {"l": 0, "r": 0, "t": 0, "b": 0}}""");
        Assert.True(table.TryGet("panel", out var b));
        // Four different numbers, so swapped edges would show: the order is l, r, t, b.
        Assert.Equal(new SliceTable.Borders(56, 50, 40, 30), b);
        Assert.True(table.TryGet("tab_on", out _));
        Assert.False(table.TryGet("Panel", out _));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("not json", 0)]
    [InlineData("[1, 2]", 0)]
    // One bad entry (missing edge, negative, fractional, text) is skipped; the good one stays.
    [InlineData("""{"ok": {"l": 1, "r": 1, "t": 1, "b": 1}, "bad": {"l": 1, "r": 1, "t": 1}}""", 1)]
    [InlineData("""{"ok": {"l": 1, "r": 1, "t": 1, "b": 1}, "bad": {"l": -1, "r": 1, "t": 1, "b": 1}}""", 1)]
    [InlineData("""{"ok": {"l": 1, "r": 1, "t": 1, "b": 1}, "bad": {"l": 1.5, "r": 1, "t": 1, "b": 1}}""", 1)]
    [InlineData("""{"ok": {"l": 1, "r": 1, "t": 1, "b": 1}, "bad": {"l": "1", "r": 1, "t": 1, "b": 1}}""", 1)]
    [InlineData("""{"ok": {"l": 1, "r": 1, "t": 1, "b": 1}, "bad": 12}""", 1)]
    public void A_broken_file_gives_what_can_be_read_and_says_why(string? json, int count)
    {
        var log = new List<string>();
        var table = SliceTable.Parse(json, log.Add);
        Assert.Equal(count, table.Count);
        if (count == 1) Assert.True(table.TryGet("ok", out _));
        // Null or empty text gives an empty table and must log nothing; the other texts here are
        // faulty and must log at least one line.
        var broken = !string.IsNullOrEmpty(json);
        Assert.Equal(broken, log.Count > 0);
    }
}
