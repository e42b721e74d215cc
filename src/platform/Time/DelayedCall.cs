namespace Tilefall.Platform;

/// <summary>One scheduled call; cancel it through this handle or by its owner and name.</summary>
public sealed class DelayedCall
{
    internal readonly Action Action;
    internal readonly double DueAt;

    public Component? Owner { get; }
    public string Name { get; }
    public bool IsPending { get; internal set; } = true;

    internal DelayedCall(Component? owner, string name, double dueAt, Action action)
    {
        Owner = owner;
        Name = name;
        DueAt = dueAt;
        Action = action;
    }

    public void Cancel() => IsPending = false;
}
