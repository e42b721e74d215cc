using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>
/// A store shared with a second copy of the game: after every call this copy makes, the
/// other one takes its turn (<see cref="OtherTurn"/>) on the same values, the closest two
/// copies in lockstep can come. <see cref="Commits"/> holds the values after each write, what
/// a crash right after that write would leave.
/// </summary>
public sealed class RivalStore : IKeyValueStore
{
    public readonly MemoryKeyValueStore Inner = new();
    public Action<IKeyValueStore>? OtherTurn;
    public int OtherTurns;
    public readonly List<IReadOnlyDictionary<string, int>> Commits = new();

    public int GetInt(string key) => Turn(Inner.GetInt(key));
    public bool HasKey(string key) => Turn(Inner.HasKey(key));
    public IReadOnlyDictionary<string, int> Snapshot() => Inner.Snapshot();
    public string? UnsavedReason { get; set; }

    public void SetInt(string key, int value)
    {
        Inner.SetInt(key, value);
        Wrote(0);
    }

    public void DeleteAll()
    {
        Inner.DeleteAll();
        Wrote(0);
    }

    public int AddInt(string key, int delta) => Wrote(Inner.AddInt(key, delta));

    public bool Spend(string key, int amount, string? setKey, int setValue, out int left) =>
        Wrote(Inner.Spend(key, amount, setKey, setValue, out left));

    private T Wrote<T>(T result)
    {
        Commits.Add(Inner.Snapshot());
        return Turn(result);
    }

    private T Turn<T>(T result)
    {
        if (OtherTurn != null)
        {
            OtherTurns++;
            OtherTurn(Inner);
        }
        return result;
    }
}
