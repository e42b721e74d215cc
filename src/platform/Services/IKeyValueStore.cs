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

    /// <summary>
    /// Adds <paramref name="delta"/> to the value under <paramref name="key"/> as one step against
    /// the stored value, so a change another copy of the game made meanwhile is kept. The sum stops
    /// at the ends of the 32-bit range. Returns the new value.
    /// </summary>
    int AddInt(string key, int delta);

    /// <summary>
    /// When the value under <paramref name="key"/> is at least <paramref name="amount"/> (0 or more):
    /// takes the amount from it and stores <paramref name="setValue"/> under <paramref name="setKey"/>
    /// (when given) in one commit, so a crash keeps both or neither. False, with nothing written, otherwise;
    /// <paramref name="left"/> is the value under <paramref name="key"/> afterwards.
    /// </summary>
    bool Spend(string key, int amount, string? setKey, int setValue, out int left);

    /// <summary>Null while every write reaches the disk; otherwise why writes are kept only in memory.</summary>
    string? UnsavedReason { get; }
}
