using System.Text.Json;

namespace Tilefall.Platform;

/// <summary>Parses JSON text into <see cref="JsonValue"/> trees; the one entry point for game data.</summary>
public static class JsonReader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        // Data files are edited by hand; forgive the two slips that cost nothing to allow.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Parses <paramref name="text"/>; <paramref name="document"/> names it in error
    /// messages. Throws <see cref="JsonFormatException"/> with line and position when
    /// the text is not JSON.
    /// </summary>
    public static JsonValue Parse(string text, string? document = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            // A clone owns its memory, so the pooled document can go back at once.
            return new JsonValue(doc.RootElement.Clone(), "", document);
        }
        catch (JsonException e)
        {
            var line = (int)(e.LineNumber ?? 0) + 1;
            var position = (int)(e.BytePositionInLine ?? 0) + 1;
            throw new JsonFormatException(document, "", StripLocation(e.Message), line, position, e);
        }
    }

    // System.Text.Json appends " LineNumber: 0 | BytePositionInLine: 3." to its messages;
    // ours carries a 1-based location of its own.
    private static string StripLocation(string message)
    {
        var at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (at >= 0 ? message[..at] : message).TrimEnd();
    }
}
