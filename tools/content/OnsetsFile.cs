using System.Globalization;
using System.Text;

namespace Tilefall.Content;

/// <summary>
/// The onset of every chart note in the song as the game's decoder delivers it.
/// The header keeps the decoder offset measured at render time, so charts can be
/// rebuilt from the committed songs without rendering again.
/// </summary>
public sealed record OnsetsFile(int DecoderOffsetSamples, IReadOnlyList<double> OnsetsMs)
{
    private const string OffsetKey = "# decoder-offset-samples ";

    public string ToText(int levelId, string title)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# Level {levelId} \"{title}\": chart note, onset in ms from the start of the decoded song\n");
        sb.Append(CultureInfo.InvariantCulture, $"{OffsetKey}{DecoderOffsetSamples}\n");
        for (var i = 0; i < OnsetsMs.Count; i++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{i + 1} {OnsetsMs[i]:0.00}\n");
        }

        return sb.ToString();
    }

    public static OnsetsFile Parse(string text)
    {
        int? offset = null;
        var onsets = new List<double>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith(OffsetKey.Trim(), StringComparison.Ordinal))
            {
                offset = int.Parse(line[OffsetKey.Trim().Length..].Trim(), CultureInfo.InvariantCulture);
            }
            else if (line.Length > 0 && !line.StartsWith('#'))
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2 || int.Parse(parts[0], CultureInfo.InvariantCulture) != onsets.Count + 1)
                {
                    throw new FormatException($"bad onsets line \"{line}\"");
                }

                onsets.Add(double.Parse(parts[1], CultureInfo.InvariantCulture));
            }
        }

        return new OnsetsFile(offset ?? throw new FormatException("the onsets file lacks its decoder offset"), onsets);
    }
}
