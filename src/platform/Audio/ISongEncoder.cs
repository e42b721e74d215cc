namespace Tilefall.Platform;

/// <summary>
/// Writes a rendered song into a file the game's player opens. Safe to call from a worker thread.
/// </summary>
public interface ISongEncoder
{
    /// <summary>The file type it writes, lower case without the dot ("qoa", "wav").</summary>
    string Extension { get; }

    /// <summary>The song as file bytes; null and the reason when it cannot be encoded.</summary>
    byte[]? Encode(short[] interleaved, int sampleRate, int channels, out string? error);
}
