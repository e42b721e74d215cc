/*
 * Builds small zip files on disk and checks what ContentBundle makes of them: a clip that outlives
 * its bundle, names it refuses, damaged data and files that are no zip. Mp3 makes a synthetic
 * sound, MakeBundle packs it into a file in the temporary folder, and the tests open that file
 * whole or after changing its bytes. Failures are expected as null plus a text, from Open through
 * its out parameter and from LoadAudioClip through LastError. xUnit makes a new instance for each
 * case, so the folder and the audio device are not shared.
 */
using System.IO.Compression;

namespace Tilefall.Platform.Tests;

public sealed class ContentBundleTests : IDisposable
{
    // MPEG-1 layer III, 128 kbit/s, 44.1 kHz: 417-byte frames of 1152 samples.
    private const int FrameBytes = 417;
    private const int Frames = 40;

    private readonly TempFolder _dir = new();
    private readonly HeadlessAudioDevice _audio = new();

    public void Dispose()
    {
        _audio.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Each frame is a valid four-byte header and a filler that rises by one per byte. In the
    /// filler 0xFF is followed by 0x00, so no false frame start appears between the real ones.
    /// </summary>
    private static byte[] Mp3()
    {
        var data = new byte[FrameBytes * Frames];
        for (var f = 0; f < Frames; f++)
        {
            var at = f * FrameBytes;
            data[at] = 0xFF;
            data[at + 1] = 0xFB;
            data[at + 2] = 0x90;
            data[at + 3] = 0x00;
            for (var i = 4; i < FrameBytes; i++) data[at + i] = (byte)(f + i);
        }
        return data;
    }

    /// <summary>
    /// Entries are stored uncompressed, so their bytes sit in the file unchanged and a test can
    /// reach one by its offset. The central directory is written when the archive is disposed on
    /// return, so the path handed back names a finished file.
    /// </summary>
    private string MakeBundle(string name, params (string Entry, byte[] Data)[] entries)
    {
        var path = _dir.File(name);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (entry, data) in entries)
        {
            // Closed at the end of each turn, because an archive in Create mode allows one open
            // entry at a time.
            using var s = zip.CreateEntry(entry, CompressionLevel.NoCompression).Open();
            s.Write(data);
        }
        return path;
    }

    [Fact]
    public void A_clip_loads_by_name_and_stays_valid_after_unload()
    {
        var path = MakeBundle("song_2", ("song_2.mp3", Mp3()), ("cover.png", [1, 2, 3]));
        var bundle = ContentBundle.Open(path, out var error);
        Assert.NotNull(bundle);
        Assert.Null(error);

        var clip = bundle.LoadAudioClip("song_2.mp3", _audio);
        Assert.NotNull(clip);
        Assert.Null(bundle.LastError);
        Assert.Equal("song_2.mp3", clip.Name);
        // 40 frames of 1152 samples are 46080 samples, about 1.045 s at 44.1 kHz, compared to
        // three decimals.
        Assert.Equal(Frames * 1152f / 44100f, clip.Length, 3);

        // After this the clip must keep its length and still play, so it may not depend on the
        // open archive, while a new load from the same bundle has to fail.
        bundle.Unload();
        Assert.False(bundle.IsLoaded);
        Assert.Equal(Frames * 1152f / 44100f, clip.Length, 3);
        Assert.NotNull(_audio.Play(clip, 1f, 0));
        Assert.Null(bundle.LoadAudioClip("song_2.mp3", _audio));
        Assert.Contains("unloaded", bundle.LastError);
    }

    [Theory]
    [InlineData("song_3.mp3", "no asset")]
    [InlineData("SONG_2.MP3", "no asset")]
    [InlineData("music/song_2.mp3", "plain names")]
    [InlineData("music\\song_2.mp3", "plain names")]
    [InlineData("../song_2.mp3", "plain names")]
    [InlineData("", "plain names")]
    public void A_missing_entry_or_a_name_with_path_parts_gives_null_and_a_reason(string asset, string reason)
    {
        // The second entry really is called music/song_2.mp3, so the refusal of that name comes
        // from its slash and not from a missing entry.
        var path = MakeBundle("song_2", ("song_2.mp3", Mp3()), ("music/song_2.mp3", Mp3()));
        using var bundle = ContentBundle.Open(path, out _)!;

        Assert.Null(bundle.LoadAudioClip(asset, _audio));
        Assert.Contains(reason, bundle.LastError);
    }

    [Fact]
    public void Damaged_entry_data_is_caught_by_its_checksum()
    {
        var path = MakeBundle("song_2", ("song_2.mp3", Mp3()));
        // The byte changed below is number 1000 of the sound, 166 bytes into the third frame. That
        // is filler, so every frame header stays intact and the checksum is what gives the damage
        // away.
        var bytes = File.ReadAllBytes(path);
        // Stored entries: the data follows the 30-byte local header and the name.
        bytes[30 + "song_2.mp3".Length + 1000] ^= 0x5A;
        File.WriteAllBytes(path, bytes);

        using var bundle = ContentBundle.Open(path, out var error);
        Assert.NotNull(bundle);
        Assert.Null(bundle.LoadAudioClip("song_2.mp3", _audio));
        Assert.Contains("damaged", bundle.LastError);
    }

    public static TheoryData<string> Unopenable => new() { "missing", "text", "empty", "no central directory", "corrupt central directory", "cut in half" };

    [Theory]
    [MemberData(nameof(Unopenable))]
    public void A_file_that_is_not_a_readable_zip_gives_null_and_a_reason(string kind)
    {
        var path = _dir.File("song_5");
        // The good archive gets another name, so nothing exists at path unless a case writes it;
        // "missing" has no case for that reason.
        var zip = File.ReadAllBytes(MakeBundle("good", ("song_5.mp3", Mp3())));
        switch (kind)
        {
            case "text":
                File.WriteAllText(path, "<html><body>502 Bad Gateway</body></html>");
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "no central directory":
                // The last 22 bytes are the end record of a zip without a comment, which tells a
                // reader where the directory starts.
                File.WriteAllBytes(path, zip[..^22]);
                break;
            case "corrupt central directory":
                var at = IndexOf(zip, [0x50, 0x4B, 0x01, 0x02]);
                // Overwrites the 46 fixed bytes of the directory header and leaves the end record
                // whole, so the directory is found but cannot be read.
                Array.Fill(zip, (byte)0xEE, at, 46);
                File.WriteAllBytes(path, zip);
                break;
            case "cut in half":
                File.WriteAllBytes(path, zip[..(zip.Length / 2)]);
                break;
        }

        var bundle = ContentBundle.Open(path, out var error);
        Assert.Null(bundle);
        Assert.NotNull(error);
        Assert.Contains(path, error);
    }

    /// <summary>
    /// Searches from the back, since the central directory follows the entry data, and throws
    /// rather than return -1 that a caller might use as an offset.
    /// </summary>
    private static int IndexOf(byte[] data, byte[] pattern)
    {
        for (var i = data.Length - pattern.Length; i >= 0; i--)
            if (data.AsSpan(i, pattern.Length).SequenceEqual(pattern)) return i;
        throw new InvalidOperationException("pattern not found");
    }
}
