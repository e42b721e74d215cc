using System.Globalization;
using System.Text;

namespace Tilefall.Content;

/// <summary>A level's chart with the catalogue timing that goes with it.</summary>
public sealed class Chart
{
    public required IReadOnlyList<ChartNote> Notes { get; init; }

    /// <summary>Smallest gap between consecutive notes from note 1 on, in ticks (ms).</summary>
    public required int MinGap { get; init; }

    /// <summary>The catalogue's "speed", as written: seconds from tick 0 to the last note.</summary>
    public required string SpeedText { get; init; }

    public float Speed => float.Parse(SpeedText, CultureInfo.InvariantCulture);

    public string ToJson()
    {
        var sb = new StringBuilder("{\"ListNote\":[\n");
        for (var i = 0; i < Notes.Count; i++)
        {
            var n = Notes[i];
            sb.Append(CultureInfo.InvariantCulture,
                $"{{\"id\":{n.Id},\"start\":{n.Start},\"end\":{n.End},\"multi\":{n.Multi},\"type\":{n.Type}}}");
            sb.Append(i + 1 < Notes.Count ? ",\n" : "\n");
        }

        return sb.Append("]}\n").ToString();
    }
}
