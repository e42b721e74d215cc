namespace Tilefall.Platform;

/// <summary>A store that lives as long as the process: tests and throwaway runs.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void SetInt(string key, int value) => _values[key] = value;
    public void DeleteAll() => _values.Clear();
    public IReadOnlyDictionary<string, int> Snapshot() => new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
    public int AddInt(string key, int delta) => _values[key] = StoreMath.Add(GetInt(key), delta);

    public bool Spend(string key, int amount, string? setKey, int setValue, out int left)
    {
        left = GetInt(key);
        if (!StoreMath.CanPay(left, amount)) return false;
        _values[key] = left -= amount;
        if (setKey != null) _values[setKey] = setValue;
        return true;
    }

    /// <summary>Never: a memory store is chosen, not fallen back to.</summary>
    public string? UnsavedReason => null;
}
