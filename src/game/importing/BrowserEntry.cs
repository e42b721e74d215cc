namespace Tilefall.Game;

/// <summary>One line of the file browser: a folder, the way up, or a song file with its length once known.</summary>
public sealed class BrowserEntry
{
    public BrowserEntry(string path, string name, bool isFolder)
    {
        Path = path;
        Name = name;
        IsFolder = isFolder;
    }

    public string Path { get; }
    public string Name { get; }
    public bool IsFolder { get; }
    /// <summary>Seconds; -1 until read, 0 when unknown.</summary>
    public double Length = -1;

    /// <summary>
    /// The folders (hidden ones left out) and song files of <paramref name="folder"/>, folders
    /// first, each group by name; the way up first when there is one. Null with the reason
    /// when the folder cannot be listed.
    /// </summary>
    public static List<BrowserEntry>? List(string folder, IReadOnlyCollection<string> extensions, out string? error)
    {
        var list = new List<BrowserEntry>();
        try
        {
            var dir = new DirectoryInfo(folder);
            if (dir.Parent != null) list.Add(new BrowserEntry(dir.Parent.FullName, "..", true));
            var folders = new List<BrowserEntry>();
            var files = new List<BrowserEntry>();
            foreach (var entry in dir.EnumerateFileSystemInfos())
            {
                if (entry.Name.StartsWith('.')) continue;
                if (entry is DirectoryInfo) folders.Add(new BrowserEntry(entry.FullName, entry.Name, true));
                else if (extensions.Contains(entry.Extension.TrimStart('.').ToLowerInvariant())) files.Add(new BrowserEntry(entry.FullName, entry.Name, false));
            }
            folders.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase) is var c and not 0 ? c : string.CompareOrdinal(a.Name, b.Name));
            files.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase) is var c and not 0 ? c : string.CompareOrdinal(a.Name, b.Name));
            list.AddRange(folders);
            list.AddRange(files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException)
        {
            error = $"{folder}: cannot be listed: {e.Message}";
            return null;
        }
        error = null;
        return list;
    }

    /// <summary>Where the browser opens: the user's music folder ($XDG_MUSIC_DIR, else ~/Music), else the home folder.</summary>
    public static string StartFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_MUSIC_DIR");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg) && Directory.Exists(xdg)) return xdg;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var music = System.IO.Path.Combine(home, "Music");
        if (Directory.Exists(music)) return music;
        return Directory.Exists(home) ? home : Directory.GetCurrentDirectory();
    }
}
