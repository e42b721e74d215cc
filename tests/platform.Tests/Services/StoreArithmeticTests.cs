using Microsoft.Data.Sqlite;

namespace Tilefall.Platform.Tests;

/// <summary>Additions and payments against the stored value, with two users of one file and writes that fail halfway.</summary>
public sealed class StoreArithmeticTests : StoreFileTests
{
    [Fact]
    public async Task Two_stores_adding_to_one_value_at_once_keep_every_addition()
    {
        using var a = SqliteKeyValueStore.Open(DbPath, _log, busyTimeoutSeconds: 30);
        using var b = SqliteKeyValueStore.Open(DbPath, _log, busyTimeoutSeconds: 30);
        using var go = new Barrier(2);
        void Press(IKeyValueStore store)
        {
            go.SignalAndWait();
            for (var i = 0; i < 100; i++) store.AddInt("KEY_MONEY_GOLD", 20);
        }
        await Task.WhenAll(Task.Run(() => Press(a)), Task.Run(() => Press(b)));

        Assert.False(a.IsInMemory || b.IsInMemory, string.Join(" | ", _log.Lines));
        using var c = SqliteKeyValueStore.Open(DbPath, _log);
        Assert.Equal(4000, c.GetInt("KEY_MONEY_GOLD"));
    }

    [Theory]
    [InlineData(null, 20, 20)]
    [InlineData(100, -30, 70)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(int.MinValue + 5, -100, int.MinValue)]
    public void An_addition_stops_at_the_ends_of_the_range_in_the_file_and_in_memory(int? start, int delta, int after)
    {
        using var file = SqliteKeyValueStore.Open(DbPath, _log);
        var memory = new MemoryKeyValueStore();
        foreach (var store in new IKeyValueStore[] { file, memory })
        {
            if (start is { } s) store.SetInt("k", s);
            Assert.Equal(after, store.AddInt("k", delta));
            Assert.Equal(after, store.GetInt("k"));
        }
    }

    [Theory]
    [InlineData(300, 300, true, 0)]
    [InlineData(299, 300, false, 299)]
    [InlineData(0, 0, true, 0)]
    [InlineData(50, -10, false, 50)]
    public void A_payment_takes_the_amount_and_records_its_key_together_or_not_at_all(int gold, int price, bool paid, int left)
    {
        using (var store = SqliteKeyValueStore.Open(DbPath, _log))
        {
            store.SetInt("KEY_MONEY_GOLD", gold);
            Assert.Equal(paid, store.Spend("KEY_MONEY_GOLD", price, "KEY_LEVEL3", 1, out var rest));
            Assert.Equal(left, rest);
        }
        using var reopened = SqliteKeyValueStore.Open(DbPath, _log);
        Assert.Equal((left, paid), (reopened.GetInt("KEY_MONEY_GOLD"), reopened.HasKey("KEY_LEVEL3")));
    }

    [Fact]
    public void A_payment_whose_second_write_fails_leaves_the_file_as_it_was()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath, _log))
            store.SetInt("KEY_MONEY_GOLD", 500);
        // The unlock's write is refused inside the database, after the gold was taken in the same transaction.
        Sql("CREATE TRIGGER refuse BEFORE INSERT ON kv WHEN NEW.key = 'KEY_LEVEL5' BEGIN SELECT RAISE(ABORT, 'refused'); END");

        using (var store = SqliteKeyValueStore.Open(DbPath, _log))
        {
            Assert.True(store.Spend("KEY_MONEY_GOLD", 150, "KEY_LEVEL5", 1, out var left));
            // The session goes on in memory from the values before the payment, paid once.
            Assert.True(store.IsInMemory);
            Assert.Equal((350, 350, 1), (left, store.GetInt("KEY_MONEY_GOLD"), store.GetInt("KEY_LEVEL5")));
        }
        Sql("DROP TRIGGER refuse");
        using var reopened = SqliteKeyValueStore.Open(DbPath, _log);
        Assert.Equal(new Dictionary<string, int> { ["KEY_MONEY_GOLD"] = 500 }, reopened.Snapshot());
    }

    [Fact]
    public void A_store_says_why_it_cannot_save_and_only_then()
    {
        using (var good = SqliteKeyValueStore.Open(DbPath, _log))
        {
            good.SetInt("a", 1);
            Assert.Null(good.UnsavedReason);

            using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
            other.Open();
            using var begin = other.CreateCommand();
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
            using var locked = SqliteKeyValueStore.Open(DbPath, _log, busyTimeoutSeconds: 1);
            locked.SetInt("b", 1);
            Assert.Contains("another copy", locked.UnsavedReason);
        }

        var folder = _dir.File("folder.db");
        Directory.CreateDirectory(folder);
        using var store = SqliteKeyValueStore.Open(folder, _log);
        Assert.Equal("the data folder cannot be written to", store.UnsavedReason);
    }

    // The folder cannot take the files a write needs beside the database (here its shared-memory
    // file is a folder, as a read-only folder refuses to create it): the saved values still come back.
    [Fact]
    public void A_file_that_can_be_read_but_not_written_keeps_its_progress_for_the_session()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath, _log))
        {
            store.SetInt("KEY_OPENGAME", 1);
            store.SetInt("KEY_MONEY_GOLD", 730);
        }
        Directory.CreateDirectory(DbPath + "-shm");

        using (var store = SqliteKeyValueStore.Open(DbPath, _log))
        {
            Assert.True(store.IsInMemory);
            Assert.NotNull(store.UnsavedReason);
            Assert.Equal(730, store.GetInt("KEY_MONEY_GOLD"));
            Assert.Equal(1, store.GetInt("KEY_OPENGAME"));
            store.AddInt("KEY_MONEY_GOLD", 20);
            Assert.Equal(750, store.GetInt("KEY_MONEY_GOLD"));
        }
        Directory.Delete(DbPath + "-shm");
        using var reopened = SqliteKeyValueStore.Open(DbPath, _log);
        Assert.Equal(730, reopened.GetInt("KEY_MONEY_GOLD"));
    }
}
