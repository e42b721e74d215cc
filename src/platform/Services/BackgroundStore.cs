namespace Tilefall.Platform;

/// <summary>
/// Saved progress opened on a worker thread, so the window and the first screen come up
/// while the database starts. The first read or write waits for it, on the main thread;
/// what the store logged while opening reaches the game's log then, in order, so a run
/// logs the same lines at the same game time however long the opening took.
/// </summary>
public sealed class BackgroundStore : IKeyValueStore, IDisposable
{
    private readonly Task<SqliteKeyValueStore> _opening;
    private readonly DebugLog _openingLog = new(new EventLog(() => 0));
    private readonly DebugLog _log;
    private SqliteKeyValueStore? _store;

    /// <param name="log">The game's log; used only on the thread that uses the store.</param>
    public BackgroundStore(string path, DebugLog log, int busyTimeoutSeconds = 3)
    {
        _log = log;
        _opening = Task.Run(() => SqliteKeyValueStore.Open(path, _openingLog, busyTimeoutSeconds));
    }

    private SqliteKeyValueStore Store
    {
        get
        {
            if (_store != null) return _store;
            var store = _opening.GetAwaiter().GetResult();
            store.UseLog(_log);
            foreach (var line in _openingLog.Lines) _log.Log(line);
            return _store = store;
        }
    }

    /// <summary>True once the file could not be used and values live only in memory.</summary>
    public bool IsInMemory => Store.IsInMemory;

    public int GetInt(string key) => Store.GetInt(key);
    public bool HasKey(string key) => Store.HasKey(key);
    public void SetInt(string key, int value) => Store.SetInt(key, value);
    public void DeleteAll() => Store.DeleteAll();
    public IReadOnlyDictionary<string, int> Snapshot() => Store.Snapshot();
    public int AddInt(string key, int delta) => Store.AddInt(key, delta);
    public bool Spend(string key, int amount, string? setKey, int setValue, out int left) => Store.Spend(key, amount, setKey, setValue, out left);
    public string? UnsavedReason => Store.UnsavedReason;

    public void Dispose()
    {
        // Waited for even if never used, so the file is closed when the program ends.
        Store.Dispose();
    }
}
