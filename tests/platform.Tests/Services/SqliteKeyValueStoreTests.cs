using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tilefall.Platform.Tests;

public sealed class SqliteKeyValueStoreTests : StoreFileTests
{
    [Fact]
    public void Values_survive_a_reopen_and_absent_keys_read_zero()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath, _log))
        {
            store.SetInt("KEY_MONEY_GOLD", 120);
            store.SetInt("KEY_LEVEL_STAR7", 3);
            store.SetInt("KEY_LEVEL_STAR7", 2);
            store.SetInt("KEY_MIN", int.MinValue);
            store.SetInt("KEY_MAX", int.MaxValue);
            store.SetInt("KEY_LEVEL_FAV3", 0);
        }

        using var reopened = SqliteKeyValueStore.Open(DbPath, _log);
        Assert.Equal(
            new Dictionary<string, int> { ["KEY_LEVEL_FAV3"] = 0, ["KEY_LEVEL_STAR7"] = 2, ["KEY_MAX"] = int.MaxValue, ["KEY_MIN"] = int.MinValue, ["KEY_MONEY_GOLD"] = 120 },
            reopened.Snapshot());
        Assert.True(reopened.HasKey("KEY_LEVEL_FAV3"));
        Assert.False(reopened.HasKey("KEY_LEVEL_FAV4"));
        Assert.Equal(0, reopened.GetInt("KEY_LEVEL_FAV4"));
        Assert.False(reopened.IsInMemory);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_peek_reads_one_saved_value_and_says_nothing_of_what_is_not_there()
    {
        Assert.Null(SqliteKeyValueStore.Peek(DbPath, "TF_AUDIO_LATENCY"));
        Assert.False(File.Exists(DbPath));
        using (var store = SqliteKeyValueStore.Open(DbPath, _log)) store.SetInt("TF_AUDIO_LATENCY", 1);
        // Read while the game holds the file, as at start-up beside the opening store.
        using var open = SqliteKeyValueStore.Open(DbPath, _log);
        Assert.Equal(1, SqliteKeyValueStore.Peek(DbPath, "TF_AUDIO_LATENCY"));
        Assert.Null(SqliteKeyValueStore.Peek(DbPath, "KEY_MONEY_GOLD"));

        var garbage = _dir.File("garbage.db");
        File.WriteAllText(garbage, "not a database at all");
        Assert.Null(SqliteKeyValueStore.Peek(garbage, "TF_AUDIO_LATENCY"));
        Assert.Equal("not a database at all", File.ReadAllText(garbage));
    }

    [Fact]
    public void Delete_all_is_durable_too()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath, _log))
        {
            store.SetInt("KEY_LEVEL2", 1);
            store.DeleteAll();
            store.SetInt("KEY_OPENGAME", 1);
        }
        using var reopened = SqliteKeyValueStore.Open(DbPath, _log);
        Assert.Equal(new Dictionary<string, int> { ["KEY_OPENGAME"] = 1 }, reopened.Snapshot());
    }

    // A real second process sets the keys and is killed while its store is still open:
    // whatever a set had written only in memory would be lost with it.
    [Fact]
    public async Task Values_survive_a_killed_process()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Tilefall.StoreProbe.dll");
        Assert.True(File.Exists(probe), "the probe program is built next to the tests: " + probe);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { probe, "hold", DbPath, "KEY_MONEY_GOLD=250", "KEY_LEVEL3=1", "KEY_LEVEL_STAR3=-5" }) info.ArgumentList.Add(a);

        using var child = Process.Start(info)!;
        try
        {
            var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal("ready", line);
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            Assert.True(child.WaitForExit(30_000));
        }

        using var store = SqliteKeyValueStore.Open(DbPath, _log);
        Assert.Equal(new Dictionary<string, int> { ["KEY_LEVEL3"] = 1, ["KEY_LEVEL_STAR3"] = -5, ["KEY_MONEY_GOLD"] = 250 }, store.Snapshot());
        Assert.Empty(_log.Lines);
    }

    // Pairs of real processes, each pair opening one fresh file at the same instant: both
    // find it empty, and both must end up with the table, not one of them in memory.
    [Fact]
    public async Task Two_processes_opening_a_fresh_store_together_both_keep_it_on_disk()
    {
        const int pairs = 16;
        var probe = Path.Combine(AppContext.BaseDirectory, "Tilefall.StoreProbe.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var go = _dir.File("go");
        var children = new List<(Process Process, int Pair)>();
        try
        {
            for (var p = 0; p < pairs; p++)
                for (var side = 0; side < 2; side++)
                {
                    var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
                    foreach (var a in new[] { probe, "race", _dir.File($"fresh{p}.db"), go, $"KEY_SIDE{side}={side + 1}" }) info.ArgumentList.Add(a);
                    children.Add((Process.Start(info)!, p));
                }
            foreach (var (child, _) in children)
                Assert.Equal("waiting", await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)));
            File.WriteAllText(go, "");
            foreach (var (child, pair) in children)
                Assert.Equal($"pair {pair}: ready", $"pair {pair}: " + await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)));
        }
        finally
        {
            foreach (var (child, _) in children)
            {
                if (!child.HasExited) child.Kill(entireProcessTree: true);
                child.WaitForExit(30_000);
                child.Dispose();
            }
        }

        for (var p = 0; p < pairs; p++)
        {
            using var store = SqliteKeyValueStore.Open(_dir.File($"fresh{p}.db"), _log);
            Assert.Equal(new Dictionary<string, int> { ["KEY_SIDE0"] = 1, ["KEY_SIDE1"] = 2 }, store.Snapshot());
        }
        Assert.Empty(_log.Lines);
    }

    public static TheoryData<string> BadFiles => new() { "garbage", "truncated", "other table", "wrong columns" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_moved_aside_with_one_log_line_and_a_fresh_store_starts(string kind)
    {
        MakeBadFile(kind);
        var original = File.ReadAllBytes(DbPath);

        using (var store = SqliteKeyValueStore.Open(DbPath, _log))
        {
            Assert.False(store.IsInMemory);
            Assert.Empty(store.Snapshot());
            store.SetInt("KEY_OPENGAME", 1);
        }

        var aside = Directory.GetFiles(_dir.Path, "progress.db.corrupt-*");
        var moved = Assert.Single(aside);
        Assert.Matches(@"progress\.db\.corrupt-\d{8}-\d{6}$", moved);
        Assert.Equal(original, File.ReadAllBytes(moved));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(DbPath, line);
        Assert.Contains(moved, line);

        using var reopened = SqliteKeyValueStore.Open(DbPath, _log);
        Assert.Equal(1, reopened.GetInt("KEY_OPENGAME"));
        Assert.Single(_log.Lines);
    }

    private void MakeBadFile(string kind)
    {
        switch (kind)
        {
            case "garbage":
                File.WriteAllText(DbPath, "{\"KEY_MONEY_GOLD\": 100} is not what this file should hold, not at all, no.");
                break;
            case "truncated":
                using (var store = SqliteKeyValueStore.Open(DbPath, _log))
                    for (var i = 0; i < 400; i++) store.SetInt("KEY_LEVEL_STAR" + i, i % 4);
                using (var file = new FileStream(DbPath, FileMode.Open)) file.SetLength(file.Length / 2);
                break;
            case "other table":
                Sql("CREATE TABLE scores (name TEXT, points REAL)");
                break;
            case "wrong columns":
                Sql("CREATE TABLE kv (key TEXT, value TEXT, extra INTEGER)");
                break;
        }
    }

    [Fact]
    public void An_empty_file_is_a_new_store_not_a_corrupt_one()
    {
        File.WriteAllBytes(DbPath, []);
        using var store = SqliteKeyValueStore.Open(DbPath, _log);
        store.SetInt("KEY_RATE", 2);
        Assert.Equal(2, store.GetInt("KEY_RATE"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Two_stores_on_one_file_writing_in_turn_keep_every_value()
    {
        using var a = SqliteKeyValueStore.Open(DbPath, _log);
        using var b = SqliteKeyValueStore.Open(DbPath, _log);
        for (var i = 0; i < 100; i++)
        {
            a.SetInt("a" + i, i);
            b.SetInt("b" + i, -i);
            (i % 2 == 0 ? a : b).SetInt("shared", i);
        }
        // Each copy reads what the other wrote, not a private copy.
        Assert.Equal(-42, a.GetInt("b42"));
        Assert.Equal(42, b.GetInt("a42"));
        a.Dispose();
        b.Dispose();

        using var c = SqliteKeyValueStore.Open(DbPath, _log);
        var all = c.Snapshot();
        Assert.Equal(201, all.Count);
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(i, all["a" + i]);
            Assert.Equal(-i, all["b" + i]);
        }
        Assert.Equal(99, all["shared"]);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_file_locked_past_the_timeout_leaves_the_session_in_memory_without_a_crash()
    {
        using var store = SqliteKeyValueStore.Open(DbPath, _log, busyTimeoutSeconds: 1);
        store.SetInt("KEY_MONEY_GOLD", 10);

        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var begin = other.CreateCommand();
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();

            store.SetInt("KEY_LEVEL5", 1);
            Assert.True(store.IsInMemory);
            Assert.Equal(1, store.GetInt("KEY_LEVEL5"));
            Assert.Equal(10, store.GetInt("KEY_MONEY_GOLD"));
            var line = Assert.Single(_log.Lines);
            Assert.Contains("locked", line);
            Assert.Contains("in memory", line);

            store.SetInt("KEY_LEVEL6", 1);
            Assert.Single(_log.Lines);
        }

        // What the locked session wrote went nowhere but memory; the file is unharmed.
        using var reopened = SqliteKeyValueStore.Open(DbPath, _log);
        Assert.Equal(new Dictionary<string, int> { ["KEY_MONEY_GOLD"] = 10 }, reopened.Snapshot());
    }

    [Fact]
    public void A_path_that_cannot_be_a_file_gives_a_memory_store()
    {
        Directory.CreateDirectory(DbPath);
        using var store = SqliteKeyValueStore.Open(DbPath, _log);
        store.SetInt("KEY_RATE_SHOW", 4);
        Assert.True(store.IsInMemory);
        Assert.Equal(4, store.GetInt("KEY_RATE_SHOW"));
        Assert.Single(_log.Lines);
        Assert.True(Directory.Exists(DbPath));
    }
}
