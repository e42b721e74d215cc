namespace Tilefall.Platform;

/// <summary>Saved 32-bit integers under text keys. An absent key reads 0; every set is durable when it returns.</summary>
public interface IKeyValueStore
{
    int GetInt(string key);
    bool HasKey(string key);
    void SetInt(string key, int value);
    void DeleteAll();
    /// <summary>Every stored pair, ordered by key; for diagnostics and tests.</summary>
    IReadOnlyDictionary<string, int> Snapshot();
}
