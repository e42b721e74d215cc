namespace Tilefall.Platform;

/// <summary>
/// The game's persistent data folder (downloaded songs, saved progress). Names joined
/// into it come partly from data (level ids, server answers), so every part is one plain
/// file or folder name and every path used here must lie inside the root. The folder is
/// created on the first write, not before.
/// </summary>
public sealed class DataFiles
{
    private static readonly char[] BadNameChars = { '/', '\\', ':', '\0' };

    private readonly string _rootWithSeparator;

    public DataFiles(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _rootWithSeparator = Root + Path.DirectorySeparatorChar;
    }

    /// <summary>The full path of the folder.</summary>
    public string Root { get; }

    /// <summary>
    /// The root followed by <paramref name="parts"/>, each a single name. Throws
    /// <see cref="ArgumentException"/> for an empty part, "." or "..", a rooted part, or
    /// one holding a path separator, a drive colon or a NUL.
    /// </summary>
    public string Join(params string[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var path = Root;
        foreach (var part in parts)
        {
            if (string.IsNullOrEmpty(part) || part == "." || part == ".." || Path.IsPathRooted(part) ||
                part.IndexOfAny(BadNameChars) >= 0 || part != part.Trim())
                throw new ArgumentException($"not a plain file name: \"{part}\"", nameof(parts));
            path = Path.Combine(path, part);
        }
        return path;
    }

    public bool Exists(string path) => File.Exists(Inside(path));

    public byte[] ReadAllBytes(string path) => RegularFile.ReadAllBytes(Inside(path));

    /// <summary>
    /// Replaces the file's content as one step: the bytes go to a temporary file in the
    /// same folder, are flushed to the disk, and the temporary file is renamed over the
    /// target. A crash leaves either the old file or the new one, never half of one.
    /// </summary>
    public void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Inside(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes cut short by a crash left behind
    /// (".song_5.&lt;guid&gt;.tmp"), and returns their names. A temporary still held open by
    /// a write (another copy of the game) is left alone. Never throws.
    /// </summary>
    public IReadOnlyList<string> RemoveStaleTemporaries()
    {
        var removed = new List<string>();
        string[] candidates;
        try
        {
            if (!Directory.Exists(Root)) return removed;
            candidates = Directory.GetFiles(Root, ".*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return removed;
        }
        foreach (var path in candidates)
        {
            var name = Path.GetFileName(path);
            if (!IsTemporaryName(name)) continue;
            try
            {
                // Opened alone and deleted on close: a file some writer still holds cannot be opened so.
                using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
                removed.Add(name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return removed;
    }

    // ".<name>.<32 hex digits>.tmp", as WriteAllBytesAtomic makes them.
    private static bool IsTemporaryName(string name)
    {
        if (!name.StartsWith('.') || !name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var stem = name[..^4];
        var dot = stem.LastIndexOf('.');
        return dot > 1 && stem.Length - dot - 1 == 32 && stem[(dot + 1)..].All(Uri.IsHexDigit);
    }

    public void Delete(string path)
    {
        var full = Inside(path);
        if (File.Exists(full)) File.Delete(full);
    }

    private string Inside(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path, Root);
        if (!full.StartsWith(_rootWithSeparator, PathComparison)) throw new ArgumentException($"path is outside the data folder: \"{path}\"", nameof(path));
        return full;
    }

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Where the game keeps its data for this user: $XDG_DATA_HOME/tilefall (or
    /// ~/.local/share/tilefall) on Linux, Application Support on macOS, local
    /// application data on Windows.
    /// </summary>
    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tilefall");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Tilefall");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid and must be ignored.
        var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, "tilefall");
    }
}
