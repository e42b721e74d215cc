using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tilefall.Game;

/// <summary>
/// What each tile of a MIDI level sounds in keysound mode, kept beside its chart as
/// Level/Keys_&lt;id&gt;.json: the melody's channel, instrument and volume, and for every chart
/// note (the start tile first, with no keys) its keys, loudness and how long a tap sounds.
/// </summary>
public sealed class KeysoundData
{
    public const string PathPrefix = "Level/Keys_";
    /// <summary>The song without the melody sits beside the level's song under this suffix: songs/Song_&lt;id&gt;_keys.qoa.</summary>
    public const string SongSuffix = "_keys";

    public sealed record KeyNote(int[] Keys, int Velocity, double Seconds);

    public int Channel { get; init; }
    public int Program { get; init; }
    public int Volume { get; init; } = 100;
    public IReadOnlyList<KeyNote> Notes { get; init; } = [];

    public static string PathOf(int idLevel) => PathPrefix + idLevel.ToString(CultureInfo.InvariantCulture) + ".json";

    /// <summary>The keys of <paramref name="melody"/>'s tiles, with the instrument and volume the file gives its channel before the tune starts.</summary>
    public static KeysoundData Of(MidiSong song, MelodyChart melody)
    {
        var first = melody.Notes.Count > 0 ? melody.Notes[0].Start : 0;
        int Last(int command, int data1, int fallback, Func<MidiMessage, int> value) =>
            song.Messages.Where(m => m.Channel == melody.Channel && m.Command == command && (data1 < 0 || m.Data1 == data1) && m.Time <= first + 1e-6)
                .Select(value).DefaultIfEmpty(fallback).Last();
        var notes = new List<KeyNote> { new([], 0, 0) };
        for (var i = 0; i < melody.Notes.Count; i++)
        {
            var n = melody.Notes[i];
            notes.Add(new KeyNote(n.Keys, n.Velocity, Math.Round(n.Length, 4)));
        }

        return new KeysoundData
        {
            Channel = melody.Channel,
            Program = Last(0xC0, -1, 0, m => m.Data1),
            Volume = Last(0xB0, 7, 100, m => m.Data2),
            Notes = notes,
        };
    }

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"channel\":{Channel},\"program\":{Program},\"volume\":{Volume},\"notes\":[\n");
        for (var i = 0; i < Notes.Count; i++)
        {
            var n = Notes[i];
            if (i > 0)
            {
                sb.Append(",\n");
            }

            sb.Append(CultureInfo.InvariantCulture, $"{{\"keys\":[{string.Join(",", n.Keys)}],\"velocity\":{n.Velocity},\"seconds\":{n.Seconds.ToString("0.####", CultureInfo.InvariantCulture)}}}");
        }

        sb.Append("\n]}\n");
        return sb.ToString();
    }

    /// <summary>The keys of a level; null and the reason when the text is not a keys file the game can play.</summary>
    public static KeysoundData? Parse(string text, out string? error)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            int Int(JsonElement e, string name, int min, int max)
            {
                var v = e.GetProperty(name).GetInt32();
                return v < min || v > max ? throw new FormatException($"\"{name}\" is {v}, outside {min}..{max}") : v;
            }

            var notes = new List<KeyNote>();
            foreach (var n in root.GetProperty("notes").EnumerateArray())
            {
                var keys = n.GetProperty("keys").EnumerateArray().Select(k => k.GetInt32()).ToArray();
                if (keys.Length > 2 || keys.Any(k => k is < 0 or > 127))
                {
                    throw new FormatException($"note {notes.Count} has keys outside 0..127 or more than two");
                }

                var seconds = n.GetProperty("seconds").GetDouble();
                notes.Add(new KeyNote(keys, Int(n, "velocity", 0, 127), double.IsFinite(seconds) ? Math.Clamp(seconds, 0, 60) : 0));
            }

            error = null;
            return new KeysoundData { Channel = Int(root, "channel", 0, 15), Program = Int(root, "program", 0, 127), Volume = Int(root, "volume", 0, 127), Notes = notes };
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            error = e.Message;
            return null;
        }
    }
}
