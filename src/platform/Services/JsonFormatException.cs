namespace Tilefall.Platform;

/// <summary>
/// JSON that is malformed or does not have the shape its reader expects. The message
/// reads "Levels.json: Level[3].price: expected an integer, found \"abc\"", or for
/// text that does not parse "Levels.json: line 4, position 12: ...".
/// </summary>
public sealed class JsonFormatException : Exception
{
    public JsonFormatException(string? document, string path, string detail, int line = 0, int position = 0, Exception? inner = null)
        : base(Compose(document, path, detail, line, position), inner)
    {
        Document = document;
        Path = path;
        Detail = detail;
        Line = line;
        Position = position;
    }

    /// <summary>The name of the text being read ("Levels.json"), when the caller gave one.</summary>
    public string? Document { get; }
    /// <summary>Where in the document the fault is ("Level[3].price"); empty for the whole document or a syntax error.</summary>
    public string Path { get; }
    /// <summary>The fault alone, without document or path.</summary>
    public string Detail { get; }
    /// <summary>1-based line of a syntax error; 0 for a shape error.</summary>
    public int Line { get; }
    /// <summary>1-based byte position in <see cref="Line"/> of a syntax error; 0 for a shape error.</summary>
    public int Position { get; }

    private static string Compose(string? document, string path, string detail, int line, int position)
    {
        var parts = new List<string>(3);
        if (!string.IsNullOrEmpty(document)) parts.Add(document);
        if (line > 0) parts.Add($"line {line}, position {position}");
        if (path.Length > 0) parts.Add(path);
        parts.Add(detail);
        return string.Join(": ", parts);
    }
}
