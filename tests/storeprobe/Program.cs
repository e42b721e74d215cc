/*
 * Command-line helper that exercises SqliteKeyValueStore from a separate process, choosing one of
 * three modes by the first argument. Hold and Race report progress as lines on standard output,
 * which a caller can wait for before killing the process or giving the start signal. Bench runs by
 * itself, comparing raw SQLite settings with the store's own set and get through the shared Print
 * timer. Arguments that fit no mode end in Usage with exit code 2.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Tilefall.Platform;

// hold <file> KEY=VALUE...   sets the keys, prints "ready" and waits to be killed
// race <file> <go> KEY=VALUE  prints "waiting", opens the store the moment <go> exists, sets the key,
//                            prints "ready" or "in-memory" and exits
// bench [folder]             prints the cost of one durable set in several journal settings
return args.Length > 0 && args[0] == "hold" ? Hold(args) :
       args.Length > 3 && args[0] == "race" ? Race(args) :
       args.Length > 0 && args[0] == "bench" ? Bench(args.Length > 1 ? args[1] : Path.GetTempPath()) :
       Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: hold <file> KEY=VALUE... | race <file> <go> KEY=VALUE | bench [folder]");
    return 2;
}

// Meant to run in several processes at once: each prepares, then polls for the go file without
// sleeping, so that their opens on the shared store fall as close together as possible.
static int Race(string[] args)
{
    var log = new DebugLog(new EventLog(() => 0));
    // Everything that takes time at start-up is done before the start signal.
    var warm = Path.Combine(Path.GetTempPath(), "tilefall-probe-warm-" + Guid.NewGuid().ToString("N") + ".db");
    // A throwaway store loads the SQLite library and compiles the opening code, so that the later
    // open is not slowed by it. The random name keeps racing processes apart here.
    using (SqliteKeyValueStore.Open(warm, log)) { }
    // SQLite may leave these side files next to the database; File.Delete ignores those that do
    // not exist.
    foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(warm + suffix);
    Console.WriteLine("waiting");
    Console.Out.Flush();
    while (!File.Exists(args[2])) Thread.SpinWait(1000);
    using var store = SqliteKeyValueStore.Open(args[1], log);
    // Splits at the first '=': COINS=5 sets the key COINS to 5. The right-hand side must parse as
    // an integer.
    var eq = args[3].IndexOf('=');
    store.SetInt(args[3][..eq], int.Parse(args[3][(eq + 1)..]));
    // Both outcomes exit with 0, so a caller has to read this line; the log lines come along to
    // explain a fallback to memory.
    Console.WriteLine(store.IsInMemory ? "in-memory: " + string.Join(" | ", log.Lines) : "ready");
    return 0;
}

static int Hold(string[] args)
{
    if (args.Length < 2) return Usage();
    var log = new DebugLog(new EventLog(() => 0));
    // Not disposed on purpose of the mode: the process dies with the store open, so what a later
    // reader finds is what SetInt had already written.
    var store = SqliteKeyValueStore.Open(args[1], log);
    foreach (var pair in args.Skip(2))
    {
        var eq = pair.IndexOf('=');
        store.SetInt(pair[..eq], int.Parse(pair[(eq + 1)..]));
    }
    Console.WriteLine(store.IsInMemory ? "in-memory" : "ready");
    Console.Out.Flush();
    // The store stays open, as in a running game, until the process is killed.
    Thread.Sleep(Timeout.Infinite);
    // Not reached while the sleep lasts, but it keeps the store referenced, so the garbage
    // collector cannot finalize its connection during the wait.
    GC.KeepAlive(store);
    return 0;
}

static int Bench(string folder)
{
    const int sets = 300;
    var dir = Path.Combine(folder, "tilefall-storebench-" + Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(dir);
    try
    {
        Console.WriteLine($"{sets} sets each, one commit per set, folder {dir}");
        foreach (var (journal, sync) in new[] { ("DELETE", "FULL"), ("WAL", "NORMAL"), ("WAL", "FULL") })
        {
            var path = Path.Combine(dir, $"{journal}-{sync}.db");
            // Without pooling, disposing the connection really closes the file, which the folder's
            // deletion at the end needs on Windows.
            using var c = new SqliteConnection($"Data Source={path};Pooling=False");
            c.Open();
            // The settings come before the table and the timed loop, so they apply to each
            // measured commit.
            Run(c, $"PRAGMA journal_mode={journal}");
            Run(c, $"PRAGMA synchronous={sync}");
            Run(c, "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)");
            // One command is reused and just its parameter values change. There is no surrounding
            // transaction, so each execution commits by itself.
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO kv (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
            var k = cmd.Parameters.Add("$k", SqliteType.Text);
            var v = cmd.Parameters.Add("$v", SqliteType.Integer);
            Print($"journal={journal,-6} synchronous={sync,-6}", sets, i =>
            {
                // 50 keys take turns, so the first 50 sets insert rows and the other 250 update
                // them.
                k.Value = "KEY_LEVEL_STAR" + (i % 50);
                v.Value = i;
                cmd.ExecuteNonQuery();
            });
        }

        var log = new DebugLog(new EventLog(() => 0));
        // The block closes the store before the finally clause deletes its folder.
        using (var store = SqliteKeyValueStore.Open(Path.Combine(dir, "store.db"), log))
        {
            Print("SqliteKeyValueStore.SetInt   ", sets, i => store.SetInt("KEY_LEVEL_STAR" + (i % 50), i));
            // Reads are repeated ten times as often, 3000 in all, on keys the sets above have
            // already stored.
            Print("SqliteKeyValueStore.GetInt   ", sets * 10, i => store.GetInt("KEY_LEVEL_STAR" + (i % 50)));
        }
        return 0;
    }
    finally
    {
        Directory.Delete(dir, recursive: true);
    }
}

static void Print(string label, int count, Action<int> action)
{
    // An untimed first call keeps one-off costs such as compilation out of the figures. Its index
    // of -1 makes the callers use a separate key ending in -1.
    action(-1);
    var times = new double[count];
    var total = Stopwatch.StartNew();
    for (var i = 0; i < count; i++)
    {
        var t = Stopwatch.GetTimestamp();
        action(i);
        times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }
    total.Stop();
    // Sorting turns positions into percentiles: with 300 samples the median is at index 150, p99
    // at 297 and the maximum last. The count must be above zero. The mean comes from the overall
    // stopwatch, so it includes the small cost of the loop itself.
    Array.Sort(times);
    Console.WriteLine($"{label}  mean {total.Elapsed.TotalMilliseconds / count,7:0.000} ms  median {times[count / 2],7:0.000} ms  p99 {times[count * 99 / 100],7:0.000} ms  max {times[^1],7:0.000} ms");
}

static void Run(SqliteConnection c, string sql)
{
    using var cmd = c.CreateCommand();
    cmd.CommandText = sql;
    cmd.ExecuteNonQuery();
}
