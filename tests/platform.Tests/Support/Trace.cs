namespace Tilefall.Platform.Tests;

/// <summary>
/// A shared record of what happened, in order. A plain class rather than a list so that
/// template copies of components that hold it keep writing to the same record.
/// </summary>
public sealed class Trace
{
    public readonly List<string> Items = new();

    public void Add(string item) => Items.Add(item);

    public void Clear() => Items.Clear();

    public override string ToString() => string.Join(", ", Items);
}
