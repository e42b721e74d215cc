using System.Text.Json;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// What a card says about its song besides name and composer: its length (the catalogue's
/// seconds from the start to the last note) and how many tiles fall a second. Tiles are counted
/// from the chart file in one streaming pass, without reading its notes, when the card first
/// shows; the count is kept for the rest of the run.
/// </summary>
public static class LevelFacts
{
    /// <summary>"1:08 · 1.37/s", the length alone when the chart cannot be counted, empty without a length.</summary>
    public static string Line(float seconds, int tiles)
    {
        if (!(seconds > 0) || float.IsInfinity(seconds)) return "";
        var total = (long)MathF.Round(seconds);
        var length = total >= 3600
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{total / 3600}:{total / 60 % 60:00}:{total % 60:00}")
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{total / 60}:{total % 60:00}");
        if (tiles <= 0) return length;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{length} \u00B7 {tiles / seconds:0.00}/s");
    }

    /// <summary>
    /// The tiles of a level's chart: its notes but the first (the start mark at tick 0). 0 when
    /// the chart is missing, unreadable or not a list of notes; the field refuses those itself.
    /// </summary>
    public static int CountTiles(AssetStore assets, int idLevel)
    {
        var path = assets.Resolve(NoteChart.ResourcePath(idLevel), "", ".json", ".txt");
        if (path == null) return 0;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var notes = CountListNote(file);
            return Math.Max(0, notes - 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            return 0;
        }
    }

    /// <summary>Objects directly inside the root's "ListNote" array (its last one, as a reader would keep), read in pieces.</summary>
    public static int CountListNote(Stream stream)
    {
        var buffer = new byte[64 * 1024];
        var held = 0;
        var state = new JsonReaderState();
        var final = false;
        int count = 0, found = -1, listDepth = -1;
        var nextIsList = false;
        while (true)
        {
            if (!final)
            {
                var read = stream.Read(buffer, held, buffer.Length - held);
                if (read == 0) final = true;
                held += read;
            }
            var reader = new Utf8JsonReader(buffer.AsSpan(0, held), final, state);
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        nextIsList = reader.CurrentDepth == 1 && reader.ValueTextEquals("ListNote"u8);
                        continue;
                    case JsonTokenType.StartArray when nextIsList:
                        listDepth = reader.CurrentDepth;
                        count = 0;
                        break;
                    case JsonTokenType.StartObject when listDepth >= 0 && reader.CurrentDepth == listDepth + 1:
                        count++;
                        break;
                    case JsonTokenType.EndArray when reader.CurrentDepth == listDepth:
                        found = count;
                        listDepth = -1;
                        break;
                }
                nextIsList = false;
            }
            if (final) return found < 0 ? 0 : found;
            var used = (int)reader.BytesConsumed;
            state = reader.CurrentState;
            Buffer.BlockCopy(buffer, used, buffer, 0, held - used);
            held -= used;
            // One token longer than the buffer (a name of megabytes): make room for it.
            if (held == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        }
    }
}
