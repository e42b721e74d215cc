/*
 * Covers finding and ordering level cards: accent folding, the search field, the sort orders, and
 * the length and tile facts shown on a card. The menu tests build a fixture from a small
 * catalogue, feed it keys and text through scripted input sources, run frames, then read which
 * cards are shown and in what order. Folding, the facts line and the tile count are called
 * directly, without a menu. SearchField is reached through its static instance, so a fixture has
 * to exist first.
 */
using System.Text;
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public sealed class SearchTests
{
    [Theory]
    [InlineData("Gymnopédie No. 1", "gymnopedie no. 1")]
    [InlineData("DVOŘÁK", "dvorak")]
    [InlineData("Straße Œuvre Æther", "strasse oeuvre aether")]
    [InlineData("Łódź Ørsted", "lodz orsted")]
    [InlineData("Чайковский", "чайковский")]
    public void Folding_drops_case_and_accents(string text, string folded) => Assert.Equal(folded, LevelSearch.Fold(text));

    /// <summary>
    /// Ids follow list position from 1, and every other level starting with the first gets status
    /// 2, so in the six-song list the Hot tab holds 1, 3 and 5. Names go into the JSON unescaped
    /// and must not contain quotes or backslashes.
    /// </summary>
    private static string Catalogue(params (string name, string singer)[] levels) =>
        "{\"Level\":[" + string.Join(",", levels.Select((l, i) =>
            $"{{\"id\":{i + 1},\"name\":\"{l.name}\",\"singer\":\"{l.singer}\",\"speed\":{60 + 10 * i},\"type\":0,\"price\":0,\"status\":{(i % 2 == 0 ? 2 : 0)},\"plusup\":0}}")) + "]}";

    private static readonly string Songs = Catalogue(
        ("Gymnopédie No. 1", "Erik Satie"), ("Für Elise", "Ludwig van Beethoven"), ("Ode to Joy", "Ludwig van Beethoven"),
        ("Humoresque", "Antonín Dvořák"), ("Gnossienne", "Erik Satie"), ("Canon", "Pachelbel"));

    private static void Press(MenuFixture menu, Key key)
    {
        menu.Host.InputSource = new Keys(key);
        menu.Frames(1);
        menu.Host.InputSource = null;
    }

    /// <summary>
    /// Delivers its key and text on the first poll only, so running more frames does not repeat the
    /// press.
    /// </summary>
    private sealed class Keys(Key key, string typed = "") : IInputSource
    {
        private bool _done;

        public void Poll(InputFrame frame, double gameTime)
        {
            if (_done) return;
            _done = true;
            if (key != Key.None) frame.Keys.Add(new KeyEvent(key, true));
            frame.Typed.Append(typed);
        }
    }

    /// <summary>
    /// The expected ids pin the matching rules: case and accents are ignored on both sides ("ür"
    /// finds Für Elise), outer spaces are dropped, title and composer both count, and empty text
    /// shows all six cards.
    /// </summary>
    [Theory]
    [InlineData("gymnopedie", new[] { 1 })]
    [InlineData("SATIE", new[] { 1, 5 })]
    [InlineData("dvorak", new[] { 4 })]
    [InlineData("  beethoven ", new[] { 2, 3 })]
    [InlineData("ür", new[] { 2 })]
    [InlineData("zzz", new int[0])]
    [InlineData("", new[] { 1, 2, 3, 4, 5, 6 })]
    public void Typing_part_of_a_name_or_composer_shows_those_cards_on_the_next_frame(string typed, int[] shown)
    {
        using var menu = new MenuFixture(Songs);
        Press(menu, Key.Slash);
        Assert.True(SearchField.instance!.isFocused);
        // The slash that opened the field is not part of the search.
        Assert.Equal("", SearchField.instance.strText);
        menu.Host.InputSource = new Keys(Key.None, typed);
        menu.Frames(1);
        Assert.Equal(shown, menu.Shown());
        Assert.All(shown.Take(4), id => Assert.NotNull(menu.Card(id).face));
    }

    [Fact]
    public void A_search_keeps_to_the_tab_and_Esc_empties_it_before_anything_else()
    {
        using var menu = new MenuFixture(Songs);
        menu.Tap("TabHot");
        SearchField.instance!.Type("satie");
        Assert.Equal(new[] { 1, 5 }, menu.Shown());
        SearchField.instance.Type("x");
        Assert.Empty(menu.Shown());
        Press(menu, Key.Escape);
        Assert.Equal("", SearchField.instance.strText);
        Assert.False(SearchField.instance.isFocused);
        // Escape clears the search but not the tab: the three Hot levels return, not all six. The
        // same press must not reach the quit prompt.
        Assert.Equal(new[] { 1, 3, 5 }, menu.Shown());
        Assert.False(QuitPrompt.instance?.isOpen ?? false);
        // Ctrl+F opens the field again, and the letters typed with Ctrl held are not text.
        menu.Host.InputSource = new CtrlF();
        menu.Frames(2);
        Assert.True(SearchField.instance.isFocused);
        Assert.Equal("", SearchField.instance.strText);
    }

    /// <summary>
    /// Ctrl goes down on the first poll and is never released, so the 'g' typed on later polls also
    /// arrives with Ctrl held. Both letters must stay out of the field.
    /// </summary>
    private sealed class CtrlF : IInputSource
    {
        private int _frame;

        public void Poll(InputFrame frame, double gameTime)
        {
            if (_frame++ == 0)
            {
                frame.Keys.Add(new KeyEvent(Key.LeftControl, true));
                frame.Keys.Add(new KeyEvent(Key.F, true));
                frame.Typed.Append('f');
            }
            else frame.Typed.Append('g');
        }
    }

    /// <summary>
    /// Composers sort by the name as written, so Antonín comes before Erik, and one composer's
    /// pieces go by title: Gnossienne (5) before Gymnopédie (1). For stars and recency the seeded
    /// levels lead, highest value first (played-at 9 before 4), and the rest follow by id.
    /// </summary>
    [Theory]
    [InlineData(LevelSort.Name, new[] { 6, 2, 5, 1, 4, 3 })]
    [InlineData(LevelSort.Composer, new[] { 4, 5, 1, 2, 3, 6 })]
    [InlineData(LevelSort.Length, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(LevelSort.Stars, new[] { 3, 1, 2, 4, 5, 6 })]
    [InlineData(LevelSort.Recent, new[] { 2, 5, 1, 3, 4, 6 })]
    public void Sorting_orders_the_cards_and_a_search_keeps_the_order(int sort, int[] order)
    {
        using var menu = new MenuFixture(Songs, seed: kv =>
        {
            kv.SetInt("KEY_LEVEL_STAR3", 3);
            kv.SetInt("KEY_LEVEL_STAR1", 1);
            kv.SetInt("TF_PLAYED_AT5", 4);
            kv.SetInt("TF_PLAYED_AT2", 9);
        });
        menu.Levels.SortBy(sort);
        menu.Frames(1);
        // Reads the order from the cards' height on screen, topmost first, leaving out hidden
        // cards.
        int[] Stacked() => menu.Levels.Content!.Children.Where(c => c.ActiveSelf).OrderByDescending(c => c.LocalY)
            .Select(c => c.GetComponent<InfoLevel>()!.idLevel).ToArray();
        Assert.Equal(order, Stacked());
        SearchField.instance!.Type("e");
        Assert.Equal(order.Where(id => LevelSearch.Matches(menu.Card(id), "e")), Stacked());
    }

    [Fact]
    public void Starting_a_level_makes_it_the_most_recent()
    {
        using var menu = new MenuFixture(Songs);
        menu.Levels.GAMEPLAY!.SetActive(false);
        menu.Card(4).Button_Play_Click();
        // This static flag marks a start under way; clearing it by hand lets the next card be
        // played in the same menu.
        InfoLevel.isClickPlay = false;
        menu.Card(2).Button_Play_Click();
        InfoLevel.isClickPlay = false;
        menu.Levels.SortBy(LevelSort.Recent);
        Assert.Equal(new[] { 2, 4 }, menu.Levels.Content!.Children.Take(2).Select(c => c.GetComponent<InfoLevel>()!.idLevel));
    }

    /// <summary>
    /// Seconds are rounded before they are split, so 59.6 becomes 1:00. The rate is tiles over
    /// seconds, 85 / 68.4 = 1.24, and is left out when there are no tiles; with no length the whole
    /// line is empty.
    /// </summary>
    [Theory]
    [InlineData(68.4f, 85, "1:08 \u00B7 1.24/s")]
    [InlineData(3725f, 100, "1:02:05 \u00B7 0.03/s")]
    [InlineData(59.6f, 0, "1:00")]
    [InlineData(0f, 40, "")]
    public void The_card_line_gives_length_and_tiles_a_second(float seconds, int tiles, string line) =>
        Assert.Equal(line, LevelFacts.Line(seconds, tiles));

    /// <summary>
    /// Only direct elements of a top-level ListNote count, so objects inside a note add nothing.
    /// When the property appears twice the last one wins, giving 4 and not 5, and a root that is an
    /// array gives 0.
    /// </summary>
    [Theory]
    [InlineData("{\"ListNote\":[{\"id\":0},{\"id\":1,\"x\":{\"y\":[{}]}},{}]}", 3)]
    [InlineData("{\"Other\":[{}],\"ListNote\":[{},{}]}", 2)]
    [InlineData("{\"ListNote\":[{}],\"ListNote\":[{},{},{},{}]}", 4)]
    [InlineData("{\"Nested\":{\"ListNote\":[{}]}}", 0)]
    [InlineData("[]", 0)]
    public void Tiles_are_counted_from_the_chart_without_reading_its_notes(string chart, int objects) =>
        Assert.Equal(objects, LevelFacts.CountListNote(new MemoryStream(Encoding.UTF8.GetBytes(chart))));

    [Fact]
    public void Counting_reads_a_chart_far_larger_than_its_buffer()
    {
        var sb = new StringBuilder("{\"ListNote\":[");
        for (var i = 0; i < 20000; i++) sb.Append(i == 0 ? "" : ",").Append("{\"id\":").Append(i).Append(",\"start\":").Append(i * 8).Append('}');
        // The long property name is a single token of 200,000 letters, so the reader must get past
        // one huge token as well as many small notes.
        sb.Append("],\"" + new string('n', 200_000) + "\":1}");
        Assert.Equal(20000, LevelFacts.CountListNote(new MemoryStream(Encoding.UTF8.GetBytes(sb.ToString()))));
    }
}
