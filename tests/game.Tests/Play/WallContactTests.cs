using System.Numerics;

namespace Tilefall.Game.Tests;

/// <summary>
/// A tile the spawner dresses anew while it rests inside the lose wall must start its new
/// note afresh: the contact of its old note is not an exit of the new one.
/// </summary>
public class WallContactTests
{
    private static void RunUntil(FieldFixture f, Func<bool> done, float maxSeconds)
    {
        for (var i = 0; i < maxSeconds * 60 && !done(); i++) f.Host.Step(1f / 60f);
    }

    private static bool InsideWall(InfoNode tile)
    {
        var (_, bottom, _, top) = tile.ColliderNode!.Bounds;
        return tile.Owner.ActiveInHierarchy && bottom < PlayField.WallTop && top > PlayField.WallBottom;
    }

    [Fact]
    public void A_replay_after_a_win_with_a_tile_resting_in_the_wall_plays_every_note_again()
    {
        // 187.5 units a second: the last tile, tapped on the line, stops 2.5 s later inside the wall.
        using var f = new FieldFixture().Catalogue((12f, 0)).Chart(1, FieldFixture.Singles(10, 100)).Open(1, autoplay: true);
        // The spawner's own replay, straight from the stopped field: with no ad manager to ask, no end screen in between.
        ADSMANAGER.instance = null;
        RunUntil(f, () => f.Events("win").Count == 1 && !f.Spawn.isRunNode, 20);
        Assert.Contains(f.Spawn.lstInfoNodePool, InsideWall);

        f.Spawn.SetReplay();
        RunUntil(f, () => f.Events("win").Count == 2 || f.Events("lose").Count > 0, 20);

        Assert.Empty(f.Events("lose"));
        Assert.Equal(2, f.Events("win").Count);
        Assert.Equal(10, f.Result.iCountStar);
        // Notes 1 to 9 were each placed once per run; none was skipped for note 10.
        Assert.Equal(Enumerable.Range(1, 9).Concat(Enumerable.Range(1, 9)), f.Events("spawn").Select(e => e.GetProperty("note").GetInt32()));
    }

    [Fact]
    public void A_replay_after_a_loss_with_untouched_tiles_in_the_wall_plays_cleanly()
    {
        using var f = new FieldFixture().Catalogue((12f, 0)).Chart(1, FieldFixture.Singles(20, 100)).Open(1);
        f.Spawn.ButtonStart_Click();
        f.Run(1f);
        // Freeze the field with two untouched tiles (a main and a dual) inside the wall.
        f.Play.TapLoseOrNotTap();
        var main = f.Spawn.lstInfoNodePool[3];
        var dual = f.Spawn.lstInfoNodePool_Dubi[0];
        dual.Owner.SetActive(true);
        main.Owner.LocalPosition = new Vector3(main.Owner.LocalX, -600, 0);
        dual.Owner.LocalPosition = new Vector3(270, -600, 0);
        f.Host.Step(1f / 60f);
        Assert.True(InsideWall(main) && InsideWall(dual));

        var spawnedBefore = f.Events("spawn").Count;
        f.Spawn.SetReplay();
        f.Host.Step(1f / 60f);
        f.Spawn.ButtonStart_Click();
        f.Host.Step(1f / 60f);

        Assert.Single(f.Events("lose"));
        Assert.True(f.Play.isTapGame);
        Assert.Equal(1, f.Result.iCountStar);
        // The replay placed notes 1 to 9 and nothing more: no tile was handed on to note 10.
        Assert.Equal(Enumerable.Range(1, 9), f.Events("spawn").Skip(spawnedBefore).Select(e => e.GetProperty("note").GetInt32()));
        Assert.All(f.Spawn.lstInfoNodePool, t => Assert.False(t.isTouchDown && t != f.Spawn.lstInfoNodePool[0]));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_run_of_twenty_dual_notes_autoplays_to_a_win(int seed)
    {
        var notes = FieldFixture.Singles(30, 100);
        for (var k = 3; k < 23; k++) notes[k] = (k * 100, k * 100, 1, 0);
        using var f = new FieldFixture().Catalogue((8f, 0)).Chart(1, notes);
        f.Open(1, autoplay: true, seed: seed);
        RunUntil(f, () => f.Events("win").Count == 1 && !f.Spawn.isRunNode, 30);

        Assert.Empty(f.Events("lose"));
        Assert.Equal(30, f.Result.iCountStar);
        Assert.Equal(3, f.Result.iStar);
    }

    [Fact]
    public void A_dual_tile_missed_and_taken_back_by_the_ring_still_loses_the_run()
    {
        var notes = FieldFixture.Singles(30, 100);
        for (var k = 3; k < 23; k++) notes[k] = (k * 100, k * 100, 1, 0);
        using var f = new FieldFixture().Catalogue((8f, 0)).Chart(1, notes).Open(1);
        f.Spawn.ButtonStart_Click();
        // Every main tile is tapped as it comes; the dual tiles are left alone.
        RunUntil(f, () =>
        {
            foreach (var t in f.Spawn.lstInfoNodePool)
                if (t.Owner.ActiveInHierarchy && !t.isTouchDown && t.Owner.LocalY <= LevelLayout.TapLineY) t.TouchDownNode(t.Owner.WorldPosition.Y);
            return f.Events("lose").Count > 0;
        }, 30);

        var lose = Assert.Single(f.Events("lose"));
        Assert.False(f.Spawn.isRunNode);
        // The first dual note (note 3) leaves the wall with its main tile, long before the run could be won.
        Assert.Empty(f.Events("win"));
        Assert.True(lose.GetProperty("t").GetDouble() < 10);
    }
}
