namespace Tilefall.Platform;

/// <summary>
/// Read-only game files by path relative to the assets folder ("Level/Level_7",
/// "Data/Levels.json"). An optional content folder given at start is searched first,
/// so players can replace or add levels without touching the build.
/// </summary>
public sealed class AssetStore
{
    private static readonly string[] TextExtensions = { "", ".json", ".txt" };

    private readonly List<string> _roots = new();

    /// <param name="importedDir">The player's imported levels, a content folder of its own searched after
    /// <paramref name="contentDir"/>; its catalogue is layered on the game's, never read in its place.</param>
    public AssetStore(string assetsDir, string? contentDir = null, string? importedDir = null)
    {
        if (contentDir != null) _roots.Add(Path.GetFullPath(contentDir));
        if (importedDir != null) _roots.Add(ImportedRoot = Path.GetFullPath(importedDir));
        _roots.Add(Path.GetFullPath(assetsDir));
    }

    public IReadOnlyList<string> Roots => _roots;

    /// <summary>The imported levels' folder, or null when the game runs without one.</summary>
    public string? ImportedRoot { get; }

    /// <summary>The full path of an asset, content folder first; null when it is nowhere.</summary>
    public string? Resolve(string relativePath, params string[] extensions) => Resolve(relativePath, true, extensions);

    private string? Resolve(string relativePath, bool withImported, string[] extensions)
    {
        if (!IsSafeRelative(relativePath)) return null;
        var exts = extensions.Length == 0 ? new[] { "" } : extensions;
        foreach (var root in _roots)
        foreach (var ext in exts)
        {
            if (!withImported && root == ImportedRoot) continue;
            var full = Path.GetFullPath(Path.Combine(root, relativePath + ext));
            if (full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>
    /// The one way to read a text asset or resource (a resource path may omit its extension:
    /// .json, .txt). Never throws: a file that exists but cannot be read comes back with its reason.
    /// </summary>
    public TextFile ReadText(string relativePath) => ReadText(relativePath, true);

    /// <summary>A text asset of the game's own folders only, the imported levels' left out (the catalogue).</summary>
    public TextFile ReadBaseText(string relativePath) => ReadText(relativePath, false);

    private TextFile ReadText(string relativePath, bool withImported)
    {
        var path = Resolve(relativePath, withImported, TextExtensions);
        if (path == null) return new TextFile(relativePath, null, null);
        if (!RegularFile.HasContent(path)) return new TextFile(path, null, $"{path}: cannot be read: it is empty, or not a regular file (a pipe or a device)");
        try
        {
            return new TextFile(path, RegularFile.ReadAllText(path), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new TextFile(path, null, $"{path}: cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// A text asset or resource as its bytes, found as <see cref="ReadText"/> finds it: for a reader
    /// that takes UTF-8 itself, without a copy of the whole file as a string. Never throws.
    /// </summary>
    public DataFile ReadBytes(string relativePath)
    {
        var path = Resolve(relativePath, TextExtensions);
        if (path == null) return new DataFile(relativePath, null, null);
        try
        {
            return new DataFile(path, File.ReadAllBytes(path), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException)
        {
            return new DataFile(path, null, $"{path}: cannot be read: {e.Message}");
        }
    }

    /// <summary>The text of an asset, or null when it is missing or unreadable (<see cref="ReadText"/> says which).</summary>
    public string? LoadText(string relativePath) => ReadText(relativePath).Text;

    /// <summary>
    /// A sound or song of the assets, decoded by <paramref name="audio"/>. Null when the file is
    /// missing (<paramref name="error"/> null) or does not load (<paramref name="error"/> says why).
    /// </summary>
    public AudioClip? LoadClip(IAudioDevice audio, string relativePath, out string? error, params string[] extensions)
    {
        error = null;
        var path = Resolve(relativePath, extensions);
        if (path == null) return null;
        try
        {
            return audio.LoadClipFile(path);
        }
        catch (Exception e)
        {
            error = $"{path}: cannot be loaded: {e.Message}";
            return null;
        }
    }

    public byte[]? LoadBytes(string relativePath, params string[] extensions)
    {
        var path = Resolve(relativePath, extensions);
        return path == null ? null : RegularFile.ReadAllBytes(path);
    }

    // Asset paths come from game data that players can replace; never let one climb out of its root.
    private static bool IsSafeRelative(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Split('/', '\\').Contains("..");

    /// <summary>The folder "assets" next to the program or above the working directory.</summary>
    public static string FindAssetsDir()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, "Data", "Levels.json"))) return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
