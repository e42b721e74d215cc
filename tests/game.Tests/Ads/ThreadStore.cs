using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>A memory store that remembers the thread of every write.</summary>
public sealed class ThreadStore : IKeyValueStore
{
    private readonly MemoryKeyValueStore _inner = new();
    public readonly List<(string Key, int Thread)> Writes = new();

    public int GetInt(string key) => _inner.GetInt(key);
    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteAll() => _inner.DeleteAll();
    public IReadOnlyDictionary<string, int> Snapshot() => _inner.Snapshot();

    public void SetInt(string key, int value)
    {
        lock (Writes) Writes.Add((key, Environment.CurrentManagedThreadId));
        _inner.SetInt(key, value);
    }
}
