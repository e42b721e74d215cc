/*
 * Wraps a memory store and notes the key and thread of SetInt, AddInt and Spend calls, so a test
 * can tell whether a reward was saved on the main loop. Reads and DeleteAll pass straight through
 * without a note.
 */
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
    public string? UnsavedReason => null;

    public void SetInt(string key, int value)
    {
        Wrote(key);
        _inner.SetInt(key, value);
    }

    public int AddInt(string key, int delta)
    {
        Wrote(key);
        return _inner.AddInt(key, delta);
    }

    public bool Spend(string key, int amount, string? setKey, int setValue, out int left)
    {
        // Noted before the attempt, so a refused spend is listed too, and under key alone, not
        // setKey.
        Wrote(key);
        return _inner.Spend(key, amount, setKey, setValue, out left);
    }

    private void Wrote(string key)
    {
        // Writers may be on different threads, and List does not allow concurrent adds.
        lock (Writes) Writes.Add((key, Environment.CurrentManagedThreadId));
    }
}
