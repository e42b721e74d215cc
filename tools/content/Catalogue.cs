/*
 * Builds the catalogue's JSON by hand from score and chart pairs, keeping their order; an empty
 * list still gives a valid, empty Level array.
 */
using System.Globalization;
using System.Text;

namespace Tilefall.Content;

/// <summary>Writes the level catalogue, one level a line so that changes read well in a diff.</summary>
public static class Catalogue
{
    public static string ToJson(IReadOnlyList<(Score Score, Chart Chart)> levels)
    {
        var sb = new StringBuilder("{\"Level\":[\n");
        for (var i = 0; i < levels.Count; i++)
        {
            var (score, chart) = levels[i];
            // Derived from the price alone: 0 gives type 0, 500 gives type 1.
            var type = score.Price > 0 ? 1 : 0;
            // SpeedText goes in unquoted, so it must already be a valid JSON number.
            sb.Append(CultureInfo.InvariantCulture,
                $"{{\"id\":{score.Id},\"name\":{Quote(score.Title)},\"singer\":{Quote(score.Composer)},\"speed\":{chart.SpeedText},\"type\":{type},\"price\":{score.Price},\"status\":{score.Status},\"plusup\":0}}");
            sb.Append(i + 1 < levels.Count ? ",\n" : "\n");
        }

        return sb.Append("]}\n").ToString();
    }

    private static string Quote(string text)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case < ' ': sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"); break;
                default: sb.Append(c); break;
            }
        }

        return sb.Append('"').ToString();
    }
}
