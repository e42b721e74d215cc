using System.Text.RegularExpressions;

namespace Tilefall.Platform;

/// <summary>
/// Which song files may be handed out, by the content server or by the game's own shelf: files
/// named song_&lt;digits&gt;, regular and with bytes, directly in their folder. A link is refused
/// wherever it points: one out of the folder (song_6 -> /etc/passwd) would publish any file that
/// can be read, and a static file server sends even a link inside it with the link's own size,
/// cut short. A named pipe would hold a request's thread for good.
/// </summary>
public static partial class ServedFile
{
    /// <summary>True for a song's name ("song_7"): no folder, no extension, nothing else.</summary>
    public static bool IsSongName(string name) => SongName().IsMatch(name);

    /// <summary>Null when <paramref name="file"/> may be served; otherwise why not.</summary>
    public static string? Refusal(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (info.LinkTarget != null) return "a link";
            // Pipes and devices have no size; an empty file is no song either.
            if (!info.Exists || info.Length == 0) return "not a regular file with content";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unreadable: " + e.Message;
        }
    }

    /// <summary>
    /// The file a song name stands for among <paramref name="roots"/>: the first folder's that has
    /// the name, and that one alone is checked (a refused file is not looked for further on).
    /// Null when the name is no song's, no folder has it or the file there is refused.
    /// </summary>
    public static string? Find(IReadOnlyList<string> roots, string name)
    {
        if (!IsSongName(name)) return null;
        foreach (var root in roots)
        {
            var file = Path.Combine(root, name);
            if (new FileInfo(file).Exists) return Refusal(file) == null ? file : null;
        }
        return null;
    }

    [GeneratedRegex(@"^song_[0-9]{1,10}\z")]
    private static partial Regex SongName();
}
