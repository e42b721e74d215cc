namespace Tilefall.Server;

/// <summary>
/// Which song files the server may hand out: regular files with bytes, directly in their folder.
/// A link is refused wherever it points: one out of the folder (song_6 -> /etc/passwd) would
/// publish any file the server can read, and the static files send even a link inside it with
/// the link's own size, cut short. A named pipe would hold a request's thread for good.
/// </summary>
internal static class ServedFile
{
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
}
