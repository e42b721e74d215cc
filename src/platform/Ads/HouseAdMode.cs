namespace Tilefall.Platform;

/// <summary>How the desktop's own ad service behaves.</summary>
public enum HouseAdMode
{
    /// <summary>House ads: loads take a moment and succeed; shows open our own full-screen ad.</summary>
    House,
    /// <summary>Development mode for play-testing: the game asks for no ad at all and every request is done at once; loads succeed on the next frame.</summary>
    Instant,
    /// <summary>Every load fails, as with no connection.</summary>
    Fail,
    /// <summary>Loads and shows fail now and then, drawn from the seed; earned and closed come in either order.</summary>
    Flaky,
}
