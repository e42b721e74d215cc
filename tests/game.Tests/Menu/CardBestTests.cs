/*
 * Checks the best-score line on a level card, both as formatted by BestLine and as refreshed when
 * play returns to the menu.
 */
namespace Tilefall.Game.Tests;

public class CardBestTests
{
    /// <summary>
    /// Accuracy is in hundredths of a percent, so 9710 reads 97.1%. Parts that are zero are left
    /// out, and a negative offset uses the true minus sign.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "")]
    [InlineData(9710, 12, 5, "Best 97.1% \u00B7 12 plays \u00B7 +5 ms")]
    [InlineData(0, 1, 0, "1 play")]
    [InlineData(0, 0, -30, "\u221230 ms")]
    public void The_card_shows_what_there_is_of_best_accuracy_plays_and_song_offset(int accuracy, int plays, int offset, string line) =>
        Assert.Equal(line, InfoLevel.BestLine(new PersonalBest(500, accuracy, 20260101, plays), offset));

    [Fact]
    public void Back_in_the_menu_the_played_card_shows_its_new_best()
    {
        using var f = new MenuFixture();
        var card = f.Card(1);
        Assert.Equal("", card.txtBest!.Text);
        DataManager.instance!.RecordRun(1, 300, 9000, 20260101);
        DataManager.instance.SetLevel_OffsetMs(1, 7);
        card.PlayBackHome(null);
        Assert.Equal("Best 90.0% \u00B7 1 play \u00B7 +7 ms", card.txtBest.Text);
    }
}
