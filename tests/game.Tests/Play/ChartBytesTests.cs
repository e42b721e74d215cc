using System.Text;

namespace Tilefall.Game.Tests;

/// <summary>A chart read from its file's bytes is taken or refused exactly as its text would be.</summary>
public sealed class ChartBytesTests
{
    private static string Chart(string nameOfFirst = "id") =>
        "{\"Title\":\"Ça plaît\",\"ListNote\":[" + string.Join(",", Enumerable.Range(0, 12).Select(k =>
            $"{{\"{(k == 0 ? nameOfFirst : "id")}\":{k},\"start\":{k * 100},\"end\":{k * 100},\"multi\":0,\"type\":0}}")) + "]}";

    public static TheoryData<string, byte[]> Files()
    {
        var text = Chart();
        var utf8 = Encoding.UTF8.GetBytes(text);
        // Bytes that are not UTF-8 inside a string the reader skips: read as text they become U+FFFD.
        var broken = Encoding.UTF8.GetBytes(text.Replace("Ça", "\u0001a"));
        broken[Array.IndexOf(broken, (byte)1)] = 0xC3;
        return new()
        {
            { "plain UTF-8", utf8 },
            { "UTF-8 with its mark", [0xEF, 0xBB, 0xBF, .. utf8] },
            { "UTF-16 with its mark", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)] },
            { "UTF-16, big end first", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)] },
            { "not UTF-8 in a title", broken },
            { "a note without its id", Encoding.UTF8.GetBytes(Chart("ident")) },
            { "broken JSON", Encoding.UTF8.GetBytes(text[..^3]) },
        };
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Bytes_give_what_the_text_gives(string what, byte[] file)
    {
        // The text as the game used to read it: the file decoded whole, its mark honoured.
        using var reader = new StreamReader(new MemoryStream(file), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var text = reader.ReadToEnd();
        var fromText = new List<InfoDataNote>();
        var fromBytes = new List<InfoDataNote>();
        var gapText = NoteChart.Parse(text, "Level/Level_1", fromText, null, out var errorText);
        var gapBytes = NoteChart.Parse(file, "Level/Level_1", fromBytes, null, out var errorBytes);
        Assert.Equal((gapText, errorText), (gapBytes, errorBytes));
        Assert.Equal(fromText, fromBytes);
        Assert.Equal(what is "a note without its id" or "broken JSON", errorBytes != null);
    }
}
