/*
 * Plays short charts on a field opened by FieldFixture and checks how taps, misses, continues and
 * frame length decide a run. A test sets the catalogue and chart before Open, usually starts the
 * field with Press, then either calls tile and manager methods directly or queues input in a
 * FedInput that the next Host.Step polls. Results are read from the tiles, from the Play, Spawn
 * and Result objects, and from the events the host records. Direct calls act at once with no time
 * passing, so a test that depends on delays must step or run the host itself.
 */
using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public class RunTests
{
    /// <summary>Feeds touches or mouse presses on chosen frames.</summary>
    private sealed class FedInput : IInputSource
    {
        /// <summary>
        /// One action is used up per poll, so queue order is frame order; once the queue is empty,
        /// frames go through with nothing added.
        /// </summary>
        public readonly Queue<Action<InputFrame>> Next = new();
        public void Poll(InputFrame frame, double gameTime)
        {
            if (Next.Count > 0) Next.Dequeue()(frame);
        }
    }

    /// <summary>
    /// The queued actions call this when they are polled, so the position is the tile's place on
    /// that frame, after any move the test has made.
    /// </summary>
    private static Vector2 ScreenOf(InfoNode node) =>
        Canvas.WorldToScreen(new Vector2(node.Owner.WorldPosition.X, node.Owner.WorldPosition.Y));

    private static void Press(FieldFixture f) => f.Spawn.ButtonStart_Click();

    [Fact]
    public void Win_turns_taps_off_at_once_and_stops_the_field_two_and_a_half_seconds_later()
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(10, 100)).Open(1);
        Press(f);
        // Starting already counts note 0, so tapping pool tiles 1 to 9 brings the count to 10, the
        // whole chart. The win therefore fires inside this loop, before any frame is stepped.
        for (var j = 1; j < 10; j++) f.Spawn.lstInfoNodePool[j].TouchDownNode(0);

        Assert.Single(f.Events("win"));
        Assert.Equal(3, f.Result.iStar);
        Assert.False(f.Play.isTapGame);
        Assert.True(f.Spawn.isRunNode);
        // The checks bracket the 2.5 s delay: the field still runs after 2.4 s and has stopped
        // after 2.6 s in all.
        f.Run(2.4f);
        Assert.True(f.Spawn.isRunNode);
        f.Run(0.2f);
        Assert.False(f.Spawn.isRunNode);
    }

    [Fact]
    public void A_second_win_after_a_late_loss_and_a_continue_lights_no_fourth_star()
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(10, 100)).Open(1);
        Press(f);
        for (var j = 1; j < 10; j++) f.Spawn.lstInfoNodePool[j].TouchDownNode(0);
        // No frame has passed since the win, so the field is still in its 2.5 s run-out when this
        // loss arrives. The continue and the start click then resume a run whose count is already
        // full, which wins again.
        f.Play.TapLoseOrNotTap();
        f.Spawn.ShowStartContinues();
        f.Spawn.ButtonStart_Click();

        Assert.Equal(2, f.Events("win").Count);
        Assert.Equal(3, f.Result.iStar);
        // One star event per star, all from the first win: the second win adds an event of its own
        // but no star.
        Assert.Equal(3, f.Events("star").Count);
        f.Run(3f);
        Assert.False(f.Spawn.isRunNode);
    }

    [Fact]
    public void Third_threshold_reached_while_a_continue_clears_tiles_wins_only_on_resume()
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(10, 100)).Open(1);
        Press(f);
        f.Play.TapLoseOrNotTap();
        // Tile 0 belongs to the start and is skipped. The other nine go to y 500, under the 890
        // limit, so the continue clears them all and the count goes from 1 to 10.
        foreach (var t in f.Spawn.lstInfoNodePool.Skip(1)) t.Owner.LocalPosition = new Vector3(t.Owner.LocalX, 500, 0);
        f.Spawn.ShowStartContinues();

        Assert.Equal(10, f.Result.iCountStar);
        // The count has reached the third threshold, but the third star and the win are held back
        // until the start button resumes the field.
        Assert.Equal(2, f.Result.iStar);
        Assert.Empty(f.Events("win"));
        f.Spawn.ButtonStart_Click();
        Assert.Single(f.Events("win"));
        Assert.False(f.Play.isTapGame);
    }

    [Theory]
    [InlineData(890f, true)]
    [InlineData(890.5f, false)]
    public void Continue_clears_tiles_at_or_below_890(float y, bool cleared)
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(20, 100)).Open(1);
        Press(f);
        var tile = f.Spawn.lstInfoNodePool[5];
        // No frame is stepped between this move and the continue, so scrolling cannot shift the
        // tile off the exact boundary value: 890 is cleared, 890.5 is kept.
        tile.Owner.LocalPosition = new Vector3(tile.Owner.LocalX, y, 0);
        f.Play.TapLoseOrNotTap();
        f.Spawn.ShowStartContinues();
        Assert.Equal(cleared, tile.isTouchDown);
        Assert.Equal(cleared ? 0f : 1f, tile.sprNodeDefault!.Alpha);
    }

    [Fact]
    public void Two_fingers_on_two_tiles_judge_both_and_lifting_one_releases_only_its_tile()
    {
        var notes = FieldFixture.Singles(20, 100);
        // The fields are start, end, dual flag and long flag. With both flags set, the note gives
        // a main and a dual tile that are both long, so each stays held until its finger lifts.
        notes[1] = (100, 300, 1, 1);
        var input = new FedInput();
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, notes).Open(1, platform: RuntimePlatform.Android, input: input);
        Press(f);
        var main = f.Spawn.lstInfoNodePool[1];
        // Single also checks the setup: it throws unless exactly one dual tile is active.
        var dual = f.Spawn.lstInfoNodePool_Dubi.Single(d => d.Owner.ActiveSelf);
        input.Next.Enqueue(fr =>
        {
            fr.Touches.Add(new Touch(7, TouchPhase.Began, ScreenOf(main)));
            fr.Touches.Add(new Touch(8, TouchPhase.Began, ScreenOf(dual)));
        });
        // The second frame reports only finger 8. Finger 7 sends nothing, yet must stay in
        // lstTouches and keep its own tile running.
        input.Next.Enqueue(fr => fr.Touches.Add(new Touch(8, TouchPhase.Ended, ScreenOf(dual))));
        f.Host.Step(1f / 60f);

        Assert.True(main.isTouchDown && dual.isTouchDown);
        Assert.Equal(2, f.Play.lstTouches.Count);
        f.Host.Step(1f / 60f);
        Assert.Equal(7, Assert.Single(f.Play.lstTouches).idTouch);
        Assert.True(main.isLongRun);
        Assert.False(dual.isLongRun);
    }

    // A long tile five cells long with a later tile moved into its lane inside its reach:
    // the tap at the later tile's pivot lands on both colliders.
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void A_tap_on_overlapping_tiles_goes_to_the_lowest_untouched_one(bool longHeld, int expectedPool)
    {
        var notes = FieldFixture.Singles(20, 100);
        notes[1] = (100, 600, 0, 1);
        var input = new FedInput();
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, notes).Open(1, input: input);
        Press(f);
        var longTile = f.Spawn.lstInfoNodePool[1];
        var later = f.Spawn.lstInfoNodePool[3];
        // Both tiles now share a lane, with the later pivot 500 above the long tile's. Nothing is
        // stepped until the click, so they still overlap when it is judged.
        later.Owner.LocalPosition = new Vector3(longTile.Owner.LocalX, longTile.Owner.LocalY + 500, 0);
        // Once held, the long tile counts as touched and the tap falls through to pool tile 3;
        // otherwise the tap takes the long tile, pool tile 1.
        if (longHeld) longTile.TouchDownNode(longTile.Owner.WorldPosition.Y);
        // Read after the optional hold, so the one extra judgement expected below can only come
        // from the mouse tap.
        var judged = f.Events("judge").Count;
        input.Next.Enqueue(fr => { fr.MouseWentDown = true; fr.MouseHeld = true; fr.MousePosition = ScreenOf(later); });
        f.Host.Step(1f / 60f);

        Assert.True(f.Spawn.lstInfoNodePool[expectedPool].isTouchDown);
        Assert.Equal(longHeld, later.isTouchDown);
        Assert.Equal(judged + 1, f.Events("judge").Count);
        Assert.Empty(f.Events("lose"));
    }

    // Near the fastest playable field (9348 units a second) in a window frame cut short at a
    // quarter of a second: 2337 units, five times the wall and a tile together. Notes 1 and 2
    // are one cell apart, the rest ten: in the first long frame both missed tiles jump the wall.
    [Fact]
    public void A_missed_tile_is_caught_by_the_wall_however_far_one_frame_carries_it()
    {
        // Twenty notes, starting at 0, 100, 200, 1200, 2200 and so on up to 17200.
        var notes = new[] { (0, 0, 0, 0), (100, 100, 0, 0) }.Concat(Enumerable.Range(0, 18).Select(k => (200 + 1000 * k, 200 + 1000 * k, 0, 0))).ToArray();
        using var f = new FieldFixture().Catalogue((4.6f, 0)).Chart(1, notes).Open(1);
        Press(f);
        // A single step, so the loss has to be found within the same frame that carries the tiles
        // past the wall, and two missed tiles must still give one loss.
        f.Host.Step(0.25f);

        Assert.Single(f.Events("lose"));
        Assert.False(f.Spawn.isRunNode);
    }

    [Fact]
    public void A_missed_dual_loses_the_run_once()
    {
        var notes = FieldFixture.Singles(20, 100);
        // Note 1 becomes a dual, and nobody taps, so its main and dual tiles both slip past; the
        // run must still record one loss and play one TouchLose sound.
        notes[1] = (100, 100, 1, 0);
        using var f = new FieldFixture().Catalogue((5f, 0)).Chart(1, notes).Open(1);
        Press(f);
        f.Run(4f);
        Assert.Single(f.Events("lose"));
        Assert.Equal(1, f.Host.Events.Of("sfx").Count(e => e.GetProperty("clip").GetString() == "TouchLose"));
        Assert.False(f.Spawn.isRunNode);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    public void Autoplay_of_a_chart_ending_on_a_dual_taps_the_dual_first_and_wins_cleanly(RuntimePlatform platform)
    {
        var notes = FieldFixture.Singles(12, 100);
        notes[^1] = (1100, 1100, 1, 0);
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, notes).Open(1, autoplay: true, platform: platform);
        Press(f);
        // Stops once the win is recorded and the field has come to rest, or after 20 s of frames.
        // The extra second that follows would expose a late loss or a stray judgement.
        for (var i = 0; i < 60 * 20 && !(f.Events("win").Count == 1 && !f.Spawn.isRunNode); i++) f.Host.Step(1f / 60f);
        f.Run(1f);

        Assert.Single(f.Events("win"));
        Assert.Empty(f.Events("lose"));
        Assert.Equal(12, f.Events("judge").Count);
    }

    [Fact]
    public void Long_tile_held_to_its_end_snaps_back_and_hides_its_progress()
    {
        var notes = FieldFixture.Singles(20, 100);
        notes[1] = (100, 300, 0, 1);
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, notes).Open(1);
        Press(f);
        var tile = f.Spawn.lstInfoNodePool[1];
        tile.TouchDownNode(tile.Owner.WorldPosition.Y);
        Assert.Equal(250f, tile.sprNodeLong_Touch!.Height);
        // One second outlasts the hold, so the tile ends its long run by itself, with no finger
        // lifted.
        f.Run(1f);
        Assert.False(tile.isLongRun);
        Assert.Equal(250f, tile.sprNodeLong_Touch.Height);
        Assert.False(tile.sprNodeLong_Touch.Owner.ActiveSelf);
        // The finger lifts only after the hold has ended; this late release must still leave the
        // long-touch effect switched off.
        tile.TouchUpNode();
        Assert.False(tile.ParTouchLong!.ActiveSelf);
    }

    [Fact]
    public void Taps_while_the_field_is_frozen_do_nothing()
    {
        var input = new FedInput();
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(20, 100)).Open(1, input: input);
        // Press is left out, so the field is still frozen when this click arrives. On a running
        // field, a tap that hits no tile loses the run.
        input.Next.Enqueue(fr => { fr.MouseWentDown = true; fr.MousePosition = new Vector2(40, 40); });
        f.Host.Step(1f / 60f);
        Assert.Empty(f.Events("lose"));
    }

    [Fact]
    public void Scripted_tap_on_empty_field_loses_once_and_later_taps_change_nothing()
    {
        // The random part of the name keeps test runs that overlap from sharing or deleting each
        // other's script.
        var script = Path.Combine(Path.GetTempPath(), "tilefall-empty-tap-" + Guid.NewGuid().ToString("N") + ".txt");
        // Start button at canvas (270, 890); then two taps mid-field on the far-left lane, below every falling tile.
        File.WriteAllText(script, "# start, then tap empty field twice\n2.5 click 270 890\n3.0 click 90 640\n3.5 click 90 640\n");
        try
        {
            // Declared inside the try, so the fixture is disposed before the finally block deletes
            // the script it was opened with.
            using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(40, 100))
                .Open(1, input: ScriptedInput.Load(script));
            f.Run(3f);
            Assert.Single(f.Events("start"));
            Assert.Single(f.Events("lose"));
            // The losing tap is itself recorded as a judgement, and as the last one: the later tap
            // adds none.
            Assert.Equal("Miss", f.Events("judge").Last().GetProperty("result").GetString());
            Assert.False(f.Spawn.isRunNode);
        }
        finally { File.Delete(script); }
    }
}
