/*
 * Tests a key-value store that opens its database on a worker and keeps what the opening logged
 * until the store is first used. One test writes, disposes and reopens the file directly. The
 * other starts from a broken file and watches when the log line arrives.
 */
using Tilefall.Platform;

namespace Tilefall.Platform.Tests;

public sealed class BackgroundStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private string DbPath => _dir.File("progress.db");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_written_through_it_are_in_the_file_for_the_next_launch()
    {
        var log = new DebugLog(new EventLog(() => 0));
        using (var store = new BackgroundStore(DbPath, log))
        {
            Assert.Equal(0, store.GetInt("KEY_MONEY_GOLD"));
            store.SetInt("KEY_MONEY_GOLD", 250);
        }
        // Opened only after the block above has disposed the store, which must have finished its
        // pending writes by then.
        using var reopened = SqliteKeyValueStore.Open(DbPath, log);
        Assert.Equal(250, reopened.GetInt("KEY_MONEY_GOLD"));
    }

    [Fact]
    public void What_the_opening_logged_reaches_the_games_log_at_the_first_use_and_not_before()
    {
        File.WriteAllText(DbPath, "this is not a database, it is a note");
        var events = new EventLog(() => 0);
        events.CaptureInMemory();
        var log = new DebugLog(events);

        using var store = new BackgroundStore(DbPath, log);
        // Time for the worker to have opened (and moved the file aside) if it is going to.
        Thread.Sleep(200);
        Assert.Empty(log.Lines);

        Assert.False(store.HasKey("KEY_LEVEL"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("moved it to", line);
        Assert.Single(events.Lines);
        Assert.False(store.IsInMemory);
    }
}
