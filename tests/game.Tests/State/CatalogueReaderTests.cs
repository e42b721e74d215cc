/*
 * Feeds catalogue text straight to CatalogueReader.Read and checks both its answer and the list it
 * fills. Read returns null on success and otherwise one line naming the file, the place and the
 * fault. Entry and Levels build the JSON, so that a case states only the field it breaks. A fault
 * anywhere must leave the list empty, even when earlier entries were good.
 */
namespace Tilefall.Game.Tests;

public class CatalogueReaderTests
{
    /// <summary>
    /// Handed to Read as the name that its messages begin with; the text itself is passed in as a
    /// string.
    /// </summary>
    private const string File = "Data/Levels.json";

    /// <summary>
    /// The price, speed and name are pasted in as raw JSON, so a string must bring its own quotes.
    /// That lets a case put in a value of the wrong type, such as null for the name or a quoted
    /// word for the price.
    /// </summary>
    private static string Entry(int id, string price = "100", string speed = "60", string name = "\"Song\"") =>
        $"{{\"id\":{id},\"name\":{name},\"singer\":\"Someone\",\"speed\":{speed},\"type\":1,\"price\":{price},\"status\":0,\"plusup\":0}}";

    private static string Levels(params string[] entries) => "{\"Level\":[" + string.Join(",", entries) + "]}";

    /// <summary>
    /// Each row pairs a text with the start of its message, which leaves room for details after it,
    /// such as those of the JSON parser. Places count from 0 but ids from 1, so Level[1] must hold
    /// id 2. The price 3000000000 is a whole number but exceeds the int maximum of 2147483647, so
    /// it is refused as one.
    /// </summary>
    public static TheoryData<string, string> BadCatalogues => new()
    {
        { "{\"Level\":[", "Data/Levels.json: not valid JSON at line 1" },
        { "Level = []", "Data/Levels.json: not valid JSON at line 1, byte 1" },
        { "", "Data/Levels.json: not valid JSON" },
        { "[]", "Data/Levels.json: expected an object holding the array \"Level\", found an array" },
        { "{\"Levels\":[]}", "Data/Levels.json: the array \"Level\" is missing" },
        { "{\"Level\":{\"id\":1}}", "Data/Levels.json: Level: expected an array, found an object" },
        { "{\"Level\":[7]}", "Data/Levels.json: Level[0]: expected an object, found the number 7" },
        { Levels(Entry(1), Entry(2, price: "\"abc\"")), "Data/Levels.json: Level[1].price: expected a whole number, found the string \"abc\"" },
        { Levels(Entry(1, price: "12.5")), "Data/Levels.json: Level[0].price: expected a whole number, found the number 12.5" },
        { Levels(Entry(1, price: "3000000000")), "Data/Levels.json: Level[0].price: expected a whole number, found the number 3000000000" },
        { Levels(Entry(1), Entry(2, price: "-2147483647")), "Data/Levels.json: Level[1].price: expected 0 or more gold, found -2147483647" },
        { Levels(Entry(1, price: "-1")), "Data/Levels.json: Level[0].price: expected 0 or more gold, found -1" },
        { Levels(Entry(1, name: "42")), "Data/Levels.json: Level[0].name: expected a string, found the number 42" },
        { Levels(Entry(1, speed: "\"fast\"")), "Data/Levels.json: Level[0].speed: expected a number, found the string \"fast\"" },
        { Levels(Entry(1, speed: "0")), "Data/Levels.json: Level[0].speed: expected a number of seconds above 0, found 0" },
        { Levels(Entry(1, name: "null")), "Data/Levels.json: Level[0].name: expected a string, found null" },
        { Levels("{\"id\":1,\"name\":\"A\",\"singer\":\"B\",\"speed\":60,\"type\":0,\"price\":0,\"status\":0}"), "Data/Levels.json: Level[0].plusup: missing" },
        { Levels(Entry(1), Entry(3)), "Data/Levels.json: Level[1].id: expected 2 (ids count 1, 2, 3... in file order), found 3" },
        { Levels(Entry(2), Entry(1)), "Data/Levels.json: Level[0].id: expected 1 (ids count 1, 2, 3... in file order), found 2" },
        { Levels(Entry(1), Entry(1)), "Data/Levels.json: Level[1].id: expected 2 (ids count 1, 2, 3... in file order), found 1" },
        { Levels(Entry(0)), "Data/Levels.json: Level[0].id: expected 1 (ids count 1, 2, 3... in file order), found 0" },
        // Half a surrogate pair is valid JSON but no text: as a value, a member name, in the root, or raw in the text.
        { Levels(Entry(1, name: "\"\\ud800Twinkle\"")), "Data/Levels.json: Level[0].name: expected a string of valid text, found a lone UTF-16 surrogate" },
        { Levels(Entry(1), Entry(2, price: "\"\\udc00\"")), "Data/Levels.json: Level[1].price: expected a whole number, found the string \"\\udc00\"" },
        { Levels("{\"id\":1,\"name\":\"A\",\"singer\":\"B\",\"speed\":60,\"type\":0,\"price\":0,\"status\":0,\"\\ud800\":1}"), "Data/Levels.json: Level[0] holds text that is not valid (a lone UTF-16 surrogate" },
        { "{\"Levels\":[],\"\\ud800x\":0}", "Data/Levels.json: the top level holds text that is not valid" },
    };

    [Fact]
    public void Text_holding_a_lone_surrogate_itself_is_refused()
    {
        var levels = new List<InfoDataLevel>();
        // Here the C# escape puts the broken character itself into the text, whereas the table's
        // doubled backslashes leave an escape for the JSON parser to read. It is reported for the
        // text as a whole, without an entry or field.
        Assert.Equal("Data/Levels.json: not valid text (a lone UTF-16 surrogate)", CatalogueReader.Read("{\"Level\":[{\"name\":\"\ud800\"}]}", File, levels));
        Assert.Empty(levels);
    }

    [Theory]
    [MemberData(nameof(BadCatalogues))]
    public void A_broken_catalogue_is_refused_whole_with_the_file_the_entry_and_the_fault(string text, string expectedStart)
    {
        var levels = new List<InfoDataLevel>();

        var error = CatalogueReader.Read(text, File, levels);

        Assert.NotNull(error);
        Assert.StartsWith(expectedStart, error);
        Assert.DoesNotContain('\n', error);
        // Several cases have a good Level[0] and a bad Level[1], so this holds only if nothing is
        // added before the whole catalogue has passed.
        Assert.Empty(levels);
    }

    [Fact]
    public void Entries_are_appended_in_file_order_and_a_fractional_speed_keeps_its_fraction()
    {
        var levels = new List<InfoDataLevel>();

        Assert.Null(CatalogueReader.Read(Levels(Entry(1), Entry(2, speed: "95.5"), Entry(3)), File, levels));

        Assert.Equal(new[] { 1, 2, 3 }, levels.Select(l => l.idLevel));
        // The value 95.5 has an exact float form, so it can be compared without a tolerance; a
        // speed read as a whole number would lose the half.
        Assert.Equal(95.5f, levels[1].speed);
    }

    [Fact]
    public void An_empty_level_array_is_a_valid_catalogue()
    {
        var levels = new List<InfoDataLevel>();
        // An empty array is accepted, while a missing one is an error in the table above, so the
        // reader has to tell the two apart.
        Assert.Null(CatalogueReader.Read("{\"Level\":[]}", File, levels));
        Assert.Empty(levels);
    }
}
