using System.IO.Compression;

namespace Tilefall.Platform;

/// <summary>
/// A downloaded content bundle: a zip archive whose entries are assets by name
/// ("song_12.mp3", stored uncompressed). Nothing here throws on bad content, since a
/// cached file may be anything a server sent; failures come back as null with a reason.
/// Clips loaded from a bundle own their bytes and stay valid after <see cref="Unload"/>.
/// </summary>
public sealed class ContentBundle : IDisposable
{
    /// <summary>Larger entries are refused before any of them is read: no bundle may hold more than a download may bring.</summary>
    public const long MaxEntryBytes = HttpGet.DefaultMaxBytes;

    private Stream? _file;
    private ZipArchive? _archive;
    // What the archive was read from, in bytes: no stored entry can be longer.
    private readonly long _sourceLength;

    private ContentBundle(string path, Stream file, ZipArchive archive)
    {
        Path = path;
        _file = file;
        _archive = archive;
        _sourceLength = file.Length;
    }

    public string Path { get; }

    /// <summary>Why the last load failed; null after a success.</summary>
    public string? LastError { get; private set; }

    public bool IsLoaded => _archive != null;

    /// <summary>Opens the bundle at <paramref name="path"/>; null and a reason when it is missing or not a readable zip.</summary>
    public static ContentBundle? Open(string path, out string? error)
    {
        FileStream? file = null;
        try
        {
            if (!File.Exists(path))
            {
                error = "no such file: " + path;
                return null;
            }
            // A pipe or device in the cache's place would hold the reader for ever.
            if (!RegularFile.HasContent(path))
            {
                error = $"not a readable bundle: {path} (empty, or not a regular file)";
                return null;
            }
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var archive = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false);
            // The entry list is read lazily; read it now so a damaged one fails here.
            _ = archive.Entries.Count;
            error = null;
            return new ContentBundle(path, file, archive);
        }
        catch (Exception e)
        {
            file?.Dispose();
            error = $"not a readable bundle: {path} ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Opens a bundle held in memory (a body just downloaded, checked before it is stored);
    /// <paramref name="name"/> stands for its path in messages.
    /// </summary>
    public static ContentBundle? Open(byte[] data, string name, out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        var stream = new MemoryStream(data, writable: false);
        try
        {
            var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            _ = archive.Entries.Count;
            error = null;
            return new ContentBundle(name, stream, archive);
        }
        catch (Exception e)
        {
            stream.Dispose();
            error = $"not a readable bundle: {name} ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Reads the entry named exactly <paramref name="assetName"/> and decodes it with
    /// <paramref name="audio"/>. Null, with <see cref="LastError"/>, when the name has
    /// path parts, the entry is missing, its data is damaged or the device cannot decode it.
    /// </summary>
    public AudioClip? LoadAudioClip(string assetName, IAudioDevice audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        var bytes = ReadEntry(assetName);
        if (bytes == null) return null;
        try
        {
            var clip = audio.LoadClip(assetName, bytes, System.IO.Path.GetExtension(assetName));
            LastError = null;
            return clip;
        }
        catch (Exception e)
        {
            LastError = $"{assetName} in {Path} does not decode: {e.Message}";
            return null;
        }
    }

    /// <summary>The bytes of one entry, checked against its stored length and checksum; null with <see cref="LastError"/> otherwise.</summary>
    public byte[]? ReadEntry(string assetName)
    {
        if (_archive == null) return Failed($"bundle {Path} is unloaded");
        if (string.IsNullOrEmpty(assetName) || assetName.IndexOfAny(['/', '\\']) >= 0 || assetName is "." or "..")
            return Failed($"asset names are plain names: \"{assetName}\"");
        try
        {
            var entry = _archive.GetEntry(assetName);
            if (entry == null) return Failed($"no asset \"{assetName}\" in {Path}");
            if (entry.Length > MaxEntryBytes) return Failed($"{assetName} in {Path} is too large ({entry.Length} bytes)");

            // The header's length is only a claim: memory grows with the bytes that really come out
            // (a compressed entry may inflate to anything), and reading stops one byte past the claim.
            byte[] bytes;
            using (var stream = entry.Open())
            using (var read = new MemoryStream((int)Math.Min(entry.Length, _sourceLength)))
            {
                var chunk = new byte[81920];
                int n;
                while (read.Length <= entry.Length && (n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, entry.Length + 1 - read.Length))) > 0)
                    read.Write(chunk, 0, n);
                if (read.Length > entry.Length) return Failed($"{assetName} in {Path} is longer than its header says");
                if (read.Length < entry.Length) return Failed($"{assetName} in {Path} is damaged: {read.Length} of {entry.Length} bytes");
                bytes = read.Length == read.Capacity ? read.GetBuffer() : read.ToArray();
            }
            // The archive reader does not check stored entries against their checksum.
            var crc = Crc32.Compute(bytes);
            if (crc != entry.Crc32) return Failed($"{assetName} in {Path} is damaged (checksum {crc:x8}, expected {entry.Crc32:x8})");
            LastError = null;
            return bytes;
        }
        catch (Exception e)
        {
            return Failed($"{assetName} in {Path} is damaged: {e.Message}");
        }
    }

    private byte[]? Failed(string error)
    {
        LastError = error;
        return null;
    }

    /// <summary>Closes the archive and its file; clips already loaded are not affected.</summary>
    public void Unload()
    {
        _archive?.Dispose();
        _file?.Dispose();
        _archive = null;
        _file = null;
    }

    public void Dispose() => Unload();
}
