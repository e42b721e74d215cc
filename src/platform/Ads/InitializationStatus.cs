namespace Tilefall.Platform;

/// <summary>What the SDK reports once it has started: the state of each ad network it uses.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(IReadOnlyDictionary<string, bool> adapters) => Adapters = adapters;

    /// <summary>Each ad network by name, and whether it is ready.</summary>
    public IReadOnlyDictionary<string, bool> Adapters { get; }
}
