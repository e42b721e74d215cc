using Tilefall.Platform;

namespace Tilefall.Desktop;

/// <summary>Several input sources filling the same frame in order; later ones win where they write.</summary>
public sealed class InputChain : IInputSource
{
    private readonly IInputSource[] _sources;

    public InputChain(params IInputSource[] sources) => _sources = sources;

    public void Poll(InputFrame frame, double gameTime)
    {
        foreach (var source in _sources) source.Poll(frame, gameTime);
    }
}
