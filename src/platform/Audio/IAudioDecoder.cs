namespace Tilefall.Platform;

/// <summary>
/// Decodes a whole song file in memory, with the same decoder the game plays songs through,
/// so that times measured in the decoded samples are the times the player hears. Safe to
/// call from a worker thread.
/// </summary>
public interface IAudioDecoder
{
    /// <summary>The file types it decodes, lower case without the dot ("mp3", "ogg", "wav").</summary>
    IReadOnlyList<string> Formats { get; }

    /// <summary>
    /// The song as one channel; null and the reason when the bytes do not decode. With
    /// <paramref name="halve"/>, songs above 32 kHz come at half their rate (each pair of samples
    /// averaged), as an analysis needs them, in a quarter of a stereo song's memory.
    /// </summary>
    DecodedAudio? Decode(byte[] data, string extension, out string? error, bool halve = false);
}
