/*
 * Checks how JsonValue reads a document and, above all, what it says when the document has another
 * shape than the caller expects. Most tests read one shared Root, parsed once from Catalogue,
 * whose later entries hold values of the wrong kind on purpose. Shape errors must name the
 * document, the path and the value found, while syntax errors must give a line and position. The
 * last tests mark the border between text that is refused and slips that are accepted.
 */
namespace Tilefall.Platform.Tests;

public sealed class JsonValueTests
{
    /// <summary>
    /// Changing a value here breaks tests below, which rely on exact contents and messages.
    /// Elements are counted from 0 while ids start at 1, so Level[3] is the entry with id 4.
    /// </summary>
    private const string Catalogue = """
        {
          "Level": [
            { "id": 1, "name": "Intro", "speed": 1.5, "price": 0 },
            { "id": 2, "name": "Rain", "speed": 2, "price": 3.0 },
            { "id": 3, "name": 7, "speed": "fast", "price": 1.5 },
            { "id": 4, "name": "Dawn", "speed": null, "price": "abc", "big": 3000000000 }
          ],
          "flag": true
        }
        """;

    /// <summary>
    /// Shared by all cases, which only read from it. The second argument is the name that opens
    /// each error message.
    /// </summary>
    private static readonly JsonValue Root = JsonValue.Parse(Catalogue, "Levels.json");

    [Fact]
    public void Reads_members_elements_and_values_of_each_kind()
    {
        var levels = Root["Level"];
        Assert.Equal(JsonKind.Array, levels.Kind);
        Assert.Equal(4, levels.Count);
        Assert.Equal(2, levels[1]["id"].AsInt());
        Assert.Equal("Rain", levels[1]["name"].AsString());
        Assert.Equal(1.5f, levels[0]["speed"].AsFloat());
        Assert.Equal(2f, levels[1]["speed"].AsFloat());
        // A whole number written with a fraction is still a whole number.
        Assert.Equal(3, levels[1]["price"].AsInt());
        Assert.True(Root["flag"].AsBool());
        // A member that is present with the value null can be read and has a kind of its own; a
        // missing member throws instead.
        Assert.Equal(JsonKind.Null, levels[3]["speed"].Kind);
        Assert.Equal(JsonKind.Object, levels[0].Kind);
        Assert.Equal(JsonKind.Number, levels[0]["id"].Kind);
        Assert.Equal(JsonKind.String, levels[0]["name"].Kind);
        Assert.Equal(JsonKind.Bool, Root["flag"].Kind);
    }

    [Fact]
    public void Paths_name_where_a_value_sits()
    {
        // The root has an empty path, so an error on the root itself shows the document name and
        // goes straight on to the text.
        Assert.Equal("", Root.Path);
        Assert.Equal("Level", Root["Level"].Path);
        Assert.Equal("Level[3].price", Root["Level"][3]["price"].Path);
        Assert.True(Root["Level"][0].TryGet("speed", out var speed));
        Assert.Equal("Level[0].speed", speed.Path);
        Assert.False(Root["Level"][0].TryGet("singer", out _));
        // Asking an array for a member name answers false, whereas indexing it by name throws.
        Assert.False(Root["Level"].Has("id"));
        Assert.True(Root.Has("flag"));
    }

    /// <summary>
    /// Pairs a read that must fail with its full message. The reads are lambdas so that they run
    /// inside Assert.Throws and not while the table is built. Whole numbers beyond int, such as
    /// 3000000000 against a maximum of 2147483647, get another message than fractions like 1.5, and
    /// -1 does not count from the end.
    /// </summary>
    public static TheoryData<Func<JsonValue, object>, string> ShapeErrors => new()
    {
        { r => r["Level"][3]["price"].AsInt(), "Levels.json: Level[3].price: expected an integer, found \"abc\"" },
        { r => r["Level"][2]["price"].AsInt(), "Levels.json: Level[2].price: expected an integer, found 1.5" },
        { r => r["Level"][3]["big"].AsInt(), "Levels.json: Level[3].big: expected a 32-bit integer, found 3000000000" },
        { r => r["Level"][3]["speed"].AsFloat(), "Levels.json: Level[3].speed: expected a number, found null" },
        { r => r["Level"][2]["speed"].AsFloat(), "Levels.json: Level[2].speed: expected a number, found \"fast\"" },
        { r => r["Level"][2]["name"].AsString(), "Levels.json: Level[2].name: expected a string, found 7" },
        { r => r["Level"][0]["singer"], "Levels.json: Level[0]: missing member \"singer\"" },
        { r => r["Level"][4], "Levels.json: Level: no element 4 (the array has 4)" },
        { r => r["Level"][-1], "Levels.json: Level: no element -1 (the array has 4)" },
        { r => r["flag"].Count, "Levels.json: flag: expected an array, found true" },
        { r => r["Level"]["id"], "Levels.json: Level: expected an object, found an array" },
        { r => r["Level"].AsInt(), "Levels.json: Level: expected an integer, found an array" },
        { r => r.AsString(), "Levels.json: expected a string, found an object" },
        // What a failed TryGet hands out is no value at all, and says so.
        { r => r.TryGet("Levels", out var none) ? 0 : none.AsInt(), "expected an integer, found nothing" },
        { r => r.TryGet("Levels", out var none) ? 0 : none.Count, "expected an array, found nothing" },
    };

    [Theory]
    [MemberData(nameof(ShapeErrors))]
    public void A_wrong_shape_names_the_document_the_path_and_what_was_found(Func<JsonValue, object> read, string message)
    {
        var e = Assert.Throws<JsonFormatException>(() => read(Root));
        // Compares the whole text, so a change of wording in JsonValue has to be made in the table
        // too.
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Bad_json_reports_line_and_position()
    {
        const string text = "{\n  \"ListNote\": [\n    { \"id\": 1 }\n    { \"id\": 2 }\n  ]\n}";
        var e = Assert.Throws<JsonFormatException>(() => JsonValue.Parse(text, "Level/Level_7"));
        Assert.Equal(4, e.Line);
        Assert.Equal(5, e.Position);
        Assert.StartsWith("Level/Level_7: line 4, position 5: ", e.Message);
        // System.Text.Json puts its own LineNumber into its messages; shown next to ours it would
        // give a second, differing number, as it counts from 0.
        Assert.DoesNotContain("LineNumber", e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"a\": 1} {\"b\": 2}")]
    [InlineData("{'a': 1}")]
    public void Text_that_is_not_one_json_value_throws(string text)
    {
        var e = Assert.Throws<JsonFormatException>(() => JsonValue.Parse(text));
        // Holds for empty text as well: the line counts from 1 even when there is nothing to point
        // at.
        Assert.True(e.Line >= 1);
    }

    [Fact]
    public void Hand_edited_slips_are_forgiven()
    {
        var v = JsonValue.Parse("{ // levels\n \"Level\": [1, 2,], }");
        // Two elements, not three: the trailing comma adds no empty one.
        Assert.Equal(2, v["Level"].Count);
    }
}
