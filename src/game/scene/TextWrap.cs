namespace Tilefall.Game;

/// <summary>Line breaks for messages shown in fixed-width labels.</summary>
public static class TextWrap
{
    /// <summary>Breaks <paramref name="text"/> at spaces into at most <paramref name="maxLines"/> lines of about <paramref name="width"/> characters; the last line takes the rest.</summary>
    public static List<string> Lines(string text, int width, int maxLines)
    {
        var lines = new List<string>();
        var rest = text.Trim();
        while (rest.Length > 0 && lines.Count < maxLines)
        {
            if (rest.Length <= width || lines.Count == maxLines - 1)
            {
                lines.Add(rest);
                break;
            }
            var cut = rest.LastIndexOf(' ', width);
            if (cut <= 0) cut = Math.Min(width, rest.Length);
            lines.Add(rest[..cut].TrimEnd());
            rest = rest[cut..].TrimStart();
        }
        return lines;
    }
}
