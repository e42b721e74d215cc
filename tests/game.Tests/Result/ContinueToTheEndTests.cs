using System.Text.Json;
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>
/// A run that lets one tile slip past, takes the continue and hits everything after it: it
/// must still reach three stars and the end screen, on every level we ship.
/// </summary>
public class ContinueToTheEndTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Plays the level by the autoplayer except for note <paramref name="skipped"/>, which it lets
    /// slip past; accepts the continue when the offer shows and plays on to the game's own end.
    /// </summary>
    private static GameHost SkipContinueFinish(TestGame game, int skipped)
    {
        var host = game.Host;
        var accepted = false;
        // Tile k of the pool is dressed for note k at the layout; the autoplayer looks away
        // from the moment that tile nears the tap line until the run is lost.
        for (var i = 0; i < 60 * 400 && !host.QuitRequested; i++)
        {
            var auto = LoadDataGame.instance?.GAMEPLAY?.GetComponent<AutoPlayer>();
            var spawn = SpawnNode.instance;
            var flow = GamePlayManager.instance;
            if (auto == null || spawn == null || flow == null)
            {
                host.Step(Frame);
                continue;
            }
            var tile = spawn.lstInfoNodePool.Count > skipped ? spawn.lstInfoNodePool[skipped] : null;
            var lost = host.Events.Of("lose").Any();
            auto.Enabled = lost || tile == null || tile.isTouchDown || tile.Owner.LocalY > LevelLayout.TapLineY + 150 || !spawn.isRunNode;
            if (lost && !accepted && flow.CONTINUES!.ActiveSelf)
            {
                accepted = true;
                flow.ButtonContinues_Click();
            }
            host.Step(Frame);
        }
        return host;
    }

    [Theory]
    [MemberData(nameof(RealLevelTests.ShippedLevels), MemberType = typeof(RealLevelTests))]
    public void Skip_one_tile_continue_and_hit_the_rest_ends_with_three_stars_on_every_shipped_level(int level)
    {
        using var game = new TestGame(new GameOptions { PlayLevel = level, Autoplay = true, QuitAfterRun = true, Ads = HouseAdMode.House });
        var host = SkipContinueFinish(game, 5);

        Assert.Single(host.Events.Of("lose"));
        Assert.Single(host.Events.Of("continue"));
        Assert.True(host.QuitRequested, "the run never ended");
        Assert.Equal(0, host.ExitCode);
        var end = Assert.Single(host.Events.Of("endscreen"));
        Assert.Equal(3, end.GetProperty("stars").GetInt32());
        Assert.Equal(3, host.Store.GetInt($"KEY_LEVEL_STAR{level}"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    // The last note: the resume finds an empty field and wins at once.
    [InlineData(11)]
    public void The_slipped_note_is_counted_at_the_continue_wherever_it_falls(int skipped)
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(12, 100))
            .Open(1, autoplay: true, ads: HouseAdMode.Instant, quitAfterRun: true);
        // Tiles past the pool's ten are dressed later; the last note's is the one note 1 left.
        var host = SkipContinueFinish(f.Game!, skipped < 10 ? skipped : skipped - 10);

        Assert.Single(host.Events.Of("lose"));
        Assert.True(host.QuitRequested, "the run never ended");
        Assert.Equal(3, Assert.Single(host.Events.Of("endscreen")).GetProperty("stars").GetInt32());
        Assert.Empty(host.Events.Of("finish"));
    }

    [Fact]
    public void A_run_whose_notes_have_all_passed_short_of_the_third_star_ends_on_the_end_screen_with_its_stars()
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(12, 100))
            .Open(1, autoplay: true, ads: HouseAdMode.House, quitAfterRun: true);
        // A count that cannot reach the third star, whatever left it short.
        f.Result.iStarThree++;
        for (var i = 0; i < 60 * 120 && !f.Host.QuitRequested; i++) f.Host.Step(Frame);

        Assert.True(f.Host.QuitRequested, "the run never ended");
        Assert.Empty(f.Events("win"));
        Assert.Single(f.Events("finish"));
        var end = Assert.Single(f.Events("endscreen"));
        Assert.Equal(2, end.GetProperty("stars").GetInt32());
        Assert.Equal(2, f.Host.Store.GetInt("KEY_LEVEL_STAR1"));
        Assert.False(f.Spawn.isRunNode);
    }
}
