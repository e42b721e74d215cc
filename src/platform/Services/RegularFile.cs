using System.Text;

namespace Tilefall.Platform;

/// <summary>
/// Reads files that come from outside (a content folder, the data folder, a script) without
/// ever waiting on one: a named pipe or a device has no size, and opening or reading it can
/// block for good. Only files with a size are opened, and never read past it, so such a file
/// reads as empty; so does an empty file.
/// </summary>
public static class RegularFile
{
    /// <summary>True for a file that exists and has bytes to read; false for a missing, empty or special one.</summary>
    public static bool HasContent(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The file's bytes, at most its size when it was looked at; throws as <see cref="File.ReadAllBytes"/> does.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"Could not find file '{info.FullName}'.", info.FullName);
        var length = info.Length;
        if (length == 0) return [];
        if (length > Array.MaxLength) throw new IOException($"'{info.FullName}' is too large to read ({length} bytes)");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var bytes = new byte[length];
        var read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>The file's text, its encoding told by a byte order mark and UTF-8 without one, as <see cref="File.ReadAllText(string)"/> reads it.</summary>
    public static string ReadAllText(string path)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
