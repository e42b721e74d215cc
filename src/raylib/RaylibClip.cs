using Raylib_cs;
using Tilefall.Platform;

namespace Tilefall.RaylibBackend;

/// <summary>
/// A clip on the real device: a short effect decoded once into a Sound (each play gets
/// its own alias, so one-shots overlap), or a song kept encoded and streamed (each
/// play opens its own Music stream on the shared bytes).
/// </summary>
public sealed class RaylibClip : AudioClip
{
    internal RaylibClip(string name, float length, Sound sound) : base(name, length)
    {
        Sound = sound;
        IsStreamed = false;
        Extension = "";
    }

    internal RaylibClip(string name, float length, NativeSongData song, string extension) : base(name, length)
    {
        Song = song;
        IsStreamed = true;
        Extension = extension;
    }

    public bool IsStreamed { get; }
    internal Sound Sound { get; }
    internal NativeSongData? Song { get; }
    /// <summary>The file type raylib decodes the stream as, with its dot (".mp3").</summary>
    internal string Extension { get; }

    public override unsafe byte[]? EncodedBytes(out string extension)
    {
        extension = Extension.TrimStart('.');
        if (Song is not { IsFreed: false } song) return null;
        return new ReadOnlySpan<byte>(song.Pointer, song.Length).ToArray();
    }
}
