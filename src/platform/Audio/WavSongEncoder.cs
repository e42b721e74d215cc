namespace Tilefall.Platform;

/// <summary>Songs as 16-bit WAV: large (10 MB a minute in stereo) but written without any library.</summary>
public sealed class WavSongEncoder : ISongEncoder
{
    public string Extension => "wav";

    public byte[]? Encode(short[] interleaved, int sampleRate, int channels, out string? error)
    {
        var ms = new MemoryStream(44 + interleaved.Length * 2);
        WavEncoder.Write(ms, interleaved, sampleRate, channels);
        error = null;
        return ms.ToArray();
    }
}
