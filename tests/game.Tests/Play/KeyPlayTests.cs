/*
 * Plays short runs of a small level in a stepped host and checks how keys, the mouse and scripted
 * input act on its tiles. Most tests build the level with Field, start it through
 * ButtonStart_Click, move a tile into reach with PlaceAt, queue input in FedInput and then step
 * the host. Input must be queued before the step that should see it, and a tile placed just before
 * that step, because a started field scrolls. Results come from the host's event log and from the
 * live Spawn and Play objects.
 */
using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public class KeyPlayTests
{
    /// <summary>Feeds one frame's worth of input per step, then nothing.</summary>
    private sealed class FedInput : IInputSource
    {
        public readonly Queue<Action<InputFrame>> Next = new();
        public void Poll(InputFrame frame, double gameTime)
        {
            // One entry is taken per poll, so two queued entries land on two successive frames;
            // once the queue is empty the frame stays as it came.
            if (Next.Count > 0) Next.Dequeue()(frame);
        }
    }

    /// <summary>
    /// All the events given here go into the same frame, in argument order. To put a press and its
    /// release on different frames, queue two separate calls.
    /// </summary>
    private static Action<InputFrame> Keys(params (Key key, bool down)[] events) =>
        fr => { foreach (var (k, d) in events) fr.Keys.Add(new KeyEvent(k, d)); };

    /// <summary>
    /// A note tuple is start tick, end tick, dual flag and long flag. The default chart has 20
    /// short notes 100 ticks apart and a catalogue value of 10, which makes the field scroll 475
    /// units a second.
    /// </summary>
    private static FieldFixture Field(FedInput input, (int, int, int, int)[]? notes = null) =>
        new FieldFixture().Catalogue((10f, 0)).Chart(1, notes ?? FieldFixture.Singles(20, 100)).Open(1, input: input);

    /// <summary>Steps until a click on the start tile would reach it (the opening fade has gone).</summary>
    private static void UntilStartIsClickable(FieldFixture f)
    {
        var start = f.Spawn.ButtonStart!;
        var at = Canvas.WorldToScreen(new Vector2(start.WorldPosition.X, start.WorldPosition.Y));
        // The 300 steps cap the wait at five simulated seconds, so a start tile that stays covered
        // fails the assert below instead of hanging the test.
        for (var i = 0; i < 300 && f.Host.ButtonAt(at)?.Owner != start; i++) f.Host.Step(1f / 60f);
        Assert.Equal(start, f.Host.ButtonAt(at)?.Owner);
    }

    /// <summary>
    /// The x must be a lane centre (-270, -90, 90 or 270), since a key is matched to a tile by
    /// lane: 90 is the third lane, J.
    /// </summary>
    private static void PlaceAt(InfoNode tile, float x, float y) => tile.Owner.LocalPosition = new Vector3(x, y, 0);

    /// <summary>
    /// A loss outranks a judgement made earlier in the run, and null means that neither has
    /// happened. JsonElement is a struct, so LastOrDefault on an empty list yields an Undefined
    /// element rather than null, hence the ValueKind check.
    /// </summary>
    private static string? Outcome(FieldFixture f) =>
        f.Events("lose").Count > 0 ? "lose" : f.Events("judge").LastOrDefault().ValueKind == System.Text.Json.JsonValueKind.Undefined
            ? null : f.Events("judge").Last().GetProperty("result").GetString();

    // The tile's collider reaches 100 below its pivot and 200 above, so a press on the tap
    // line (-250) finds tiles whose pivot lies from -450 to -150; above or below is empty lane.
    [Theory]
    [InlineData(-140f, "lose")]
    [InlineData(-150f, "Perfect")]
    [InlineData(-250f, "Perfect")]
    [InlineData(-350f, "Perfect")]
    [InlineData(-351f, "Good")]
    [InlineData(-450f, "Good")]
    [InlineData(-451f, "lose")]
    public void A_key_press_is_judged_exactly_like_a_touch_at_its_lane_centre_on_the_tap_line(float y, string expected)
    {
        // The key and the mouse each get a fixture of their own, because the first press changes
        // the run. The rows also pin the edge between results: a pivot 100 units below the line is
        // still Perfect, 101 below is Good.
        string? byKey, byMouse;
        var input = new FedInput();
        using (var f = Field(input))
        {
            f.Spawn.ButtonStart_Click();
            // Pool entry 0 is the start tile, so entry 1 is the first tile that falls.
            PlaceAt(f.Spawn.lstInfoNodePool[1], 90, y);
            input.Next.Enqueue(Keys((Key.J, true)));
            f.Host.Step(1f / 60f);
            byKey = Outcome(f);
        }
        input = new FedInput();
        using (var f = Field(input))
        {
            f.Spawn.ButtonStart_Click();
            PlaceAt(f.Spawn.lstInfoNodePool[1], 90, y);
            var line = Canvas.WorldToScreen(new Vector2(90, LevelLayout.TapLineY));
            input.Next.Enqueue(fr => { fr.MouseWentDown = true; fr.MouseHeld = true; fr.MousePosition = line; });
            f.Host.Step(1f / 60f);
            byMouse = Outcome(f);
        }
        Assert.Equal(expected, byKey);
        Assert.Equal(byMouse, byKey);
    }

    [Fact]
    public void A_dual_takes_both_lane_keys_and_each_release_lets_go_of_its_own_tile()
    {
        var notes = FieldFixture.Singles(20, 100);
        // Note 1 becomes both dual and long. It lasts 200 ticks where the smallest gap, one cell,
        // is 100, so it is long enough to stay a long tile.
        notes[1] = (100, 300, 1, 1);
        var input = new FedInput();
        using var f = Field(input, notes);
        f.Spawn.ButtonStart_Click();
        var main = f.Spawn.lstInfoNodePool[1];
        var dual = f.Spawn.lstInfoNodePool_Dubi.Single(d => d.Owner.ActiveSelf);
        PlaceAt(main, main.Owner.LocalX, -250);
        PlaceAt(dual, dual.Owner.LocalX, -250);
        var keys = f.Play.laneKeys;
        var mainKey = keys.Get(f.Spawn.lstXPos.IndexOf((int)main.Owner.LocalX), 0);
        // The second tile is pressed through slot 1, the arrow keys, while the main tile uses slot
        // 0, so both slots of the bindings are exercised in one frame.
        var dualKey = keys.Get(f.Spawn.lstXPos.IndexOf((int)dual.Owner.LocalX), 1);
        input.Next.Enqueue(Keys((mainKey, true), (dualKey, true)));
        input.Next.Enqueue(Keys((dualKey, false)));
        f.Host.Step(1f / 60f);

        Assert.True(main.isTouchDown && dual.isTouchDown);
        Assert.Equal(2, f.Play.lstTouches.Count);
        Assert.Empty(f.Events("lose"));
        f.Host.Step(1f / 60f);
        // The touch left over carries the id made from the main tile's key. That id ties a release
        // to its own tile; with a shared id, letting go of one key could end the other hold.
        Assert.Equal(PlayController.KeyFingerId(mainKey), Assert.Single(f.Play.lstTouches).idTouch);
        Assert.True(main.isLongRun);
        Assert.False(dual.isLongRun);
    }

    [Fact]
    public void A_long_tile_grows_while_its_key_is_held_and_stops_when_it_comes_up()
    {
        var notes = FieldFixture.Singles(20, 100);
        // From tick 100 to 600 is five cells, far more than the eleven frames of holding cover, so
        // the tile cannot complete before the key comes up.
        notes[1] = (100, 600, 0, 1);
        var input = new FedInput();
        using var f = Field(input, notes);
        f.Spawn.ButtonStart_Click();
        var tile = f.Spawn.lstInfoNodePool[1];
        PlaceAt(tile, -270, -250);
        input.Next.Enqueue(Keys((Key.D, true)));
        f.Host.Step(1f / 60f);
        var start = tile.sprNodeLong_Touch!.Height;
        for (var i = 0; i < 10; i++) f.Host.Step(1f / 60f);
        Assert.True(tile.isLongRun);
        Assert.True(tile.sprNodeLong_Touch.Height > start);
        input.Next.Enqueue(Keys((Key.D, false)));
        f.Host.Step(1f / 60f);
        // The height is read after the release frame, and one further step must leave it
        // unchanged.
        var held = tile.sprNodeLong_Touch.Height;
        Assert.False(tile.isLongRun);
        f.Host.Step(1f / 60f);
        Assert.Equal(held, tile.sprNodeLong_Touch.Height);
    }

    [Fact]
    public void Keys_on_two_empty_lanes_in_one_frame_lose_the_run_once()
    {
        var input = new FedInput();
        using var f = Field(input);
        f.Spawn.ButtonStart_Click();
        // D and K are the outer lanes, and the falling tiles are still far above the line. Both
        // presses miss, so the second has to find the run already lost and add neither an event
        // nor a sound.
        input.Next.Enqueue(Keys((Key.D, true), (Key.K, true)));
        f.Host.Step(1f / 60f);
        Assert.Single(f.Events("lose"));
        Assert.Equal(1, f.Host.Events.Of("sfx").Count(e => e.GetProperty("clip").GetString() == "TouchLose"));
        Assert.False(f.Spawn.isRunNode);
    }

    [Fact]
    public void A_scripted_press_and_release_inside_one_frame_still_hits_and_lets_go()
    {
        var script = ScriptedInput.Parse("20.0 key down J\n20.0 key up J\n", "keys.txt");
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(20, 100)).Open(1, input: script);
        while (f.Host.Time < 19.9) f.Host.Step(1f / 60f);
        // The run starts only a few frames before the script's time of 20.0, so little can fall in
        // between.
        f.Spawn.ButtonStart_Click();
        var tile = f.Spawn.lstInfoNodePool[1];
        // Step until the script's frame, keeping the tile on the line of lane 3 (J) until then.
        while (!script.Finished)
        {
            // The field scrolls in each step, so the tile has to be put back every time to be on
            // the line when the key arrives.
            PlaceAt(tile, 90, -250);
            f.Host.Step(1f / 60f);
        }
        Assert.True(tile.isTouchDown);
        Assert.Equal("Perfect", f.Events("judge").Last().GetProperty("result").GetString());
        Assert.Empty(f.Play.lstTouches);
        Assert.Empty(f.Events("lose"));
    }

    [Theory]
    [InlineData(Key.Space, true)]
    [InlineData(Key.K, true)]
    [InlineData(Key.Right, true)]
    [InlineData(Key.Q, false)]
    public void Space_or_a_lane_key_presses_the_start_tile_without_also_tapping(Key key, bool starts)
    {
        var input = new FedInput();
        using var f = Field(input);
        // A start key is ignored while something covers the tile, so the opening fade has to be
        // gone before the key is queued.
        UntilStartIsClickable(f);
        input.Next.Enqueue(Keys((key, true)));
        input.Next.Enqueue(Keys((key, false)));
        f.Host.Step(1f / 60f);
        f.Host.Step(1f / 60f);

        Assert.Equal(starts ? 1 : 0, f.Events("start").Count);
        Assert.Equal(starts, f.Spawn.isRunNode);
        // The start tile is in the second lane while K and Right belong to the fourth. Had the
        // same press also tapped its lane, it would have hit empty lane and lost the run.
        Assert.Empty(f.Events("lose"));
        Assert.Empty(f.Play.lstTouches);
    }

    [Fact]
    public void The_lane_caps_show_the_bindings_only_while_the_level_waits_for_its_start()
    {
        var input = new FedInput();
        using var f = Field(input);
        var caps = f.Host.Scenes.Current!.Find("Canvas/OnGame/LaneKeys")!.GetComponent<LaneKeyLabels>()!;
        f.Host.Step(1f / 60f);
        Assert.True(caps.objCaps!.ActiveInHierarchy);
        Assert.Equal(new[] { "D", "F", "J", "K" }, caps.txtFirst.Select(t => t.Text));
        // Rebinding during the wait must reach the caps on the next step, without the level being
        // opened again.
        f.Play.laneKeys.Bind(0, 0, Key.Q);
        f.Host.Step(1f / 60f);
        Assert.Equal("Q", caps.txtFirst[0].Text);
        f.Spawn.ButtonStart_Click();
        f.Host.Step(1f / 60f);
        Assert.False(caps.objCaps.ActiveInHierarchy);
    }

    [Fact]
    public void An_ended_run_shows_its_hit_error_from_the_tiles_heights_at_the_presses()
    {
        var input = new FedInput();
        using var f = Field(input);
        f.Spawn.ButtonStart_Click();
        // 47.5 field units below the line at 475 units a second: 100 ms late.
        PlaceAt(f.Spawn.lstInfoNodePool[1], 90, -297.5f);
        input.Next.Enqueue(Keys((Key.J, true)));
        // D hits an empty lane one frame after the hit on J. That miss ends the run and adds no
        // hit error, which is why the text counts one press.
        input.Next.Enqueue(Keys((Key.D, true)));
        f.Host.Step(1f / 60f);
        var line = f.Host.Scenes.Current!.Find("Canvas/OnGame/HitError")!.GetComponent<HitErrorLine>()!;
        Assert.False(line.txtHitError!.Owner.ActiveSelf);
        f.Host.Step(1f / 60f);
        f.Host.Step(1f / 60f);
        Assert.Single(f.Events("lose"));
        Assert.True(line.txtHitError.Owner.ActiveInHierarchy);
        Assert.Equal("Hit error 100 ms late, spread 0 ms (1 press)", line.txtHitError.Text);
        // Positive errors are early and negative ones late. For 10 and 0 the mean is 5 and both
        // values lie 5 away from it, giving a spread of 5; dividing by n - 1 would give about 7.
        Assert.Equal("Hit error 5 ms early, spread 5 ms (2 presses)", HitErrorLine.Describe(new[] { 10f, 0f }));
    }

    [Fact]
    public void The_start_key_waits_while_something_covers_the_start_tile()
    {
        var input = new FedInput();
        using var f = Field(input);
        UntilStartIsClickable(f);
        var cover = f.Host.Scenes.Current!.Find("Canvas/CONNECTFAIL")!;
        // The cover needs an image of full canvas size that blocks the pointer, since the start
        // key obeys the same hit test as a click on the tile.
        var shade = cover.AddComponent<Image>();
        shade.Size = new System.Numerics.Vector2(Canvas.Width, Canvas.Height);
        shade.BlocksPointer = true;
        cover.SetActive(true);
        input.Next.Enqueue(Keys((Key.Space, true)));
        f.Host.Step(1f / 60f);
        Assert.Empty(f.Events("start"));
        cover.SetActive(false);
        // The earlier Space was used up by the step under the cover, so a new press is queued.
        input.Next.Enqueue(Keys((Key.Space, true)));
        f.Host.Step(1f / 60f);
        Assert.Single(f.Events("start"));
    }

    [Fact]
    public void The_end_screen_shows_the_run_s_hit_error_and_a_replay_starts_it_afresh()
    {
        var input = new FedInput();
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(20, 100)).Open(1, input: input, ads: HouseAdMode.Instant);
        f.Spawn.ButtonStart_Click();
        // 23.75 field units above the line at 475 units a second: 50 ms early.
        PlaceAt(f.Spawn.lstInfoNodePool[1], 90, -226.25f);
        input.Next.Enqueue(Keys((Key.J, true)));
        input.Next.Enqueue(Keys((Key.D, true)));
        // One second covers both queued frames, the hit on J and then the miss on D that loses the
        // run.
        f.Run(1f);
        f.Flow.ButtonContinuesX_Click();
        f.Run(0.5f);
        var line = f.Host.Scenes.Current!.Find("Canvas/ENDGAME/HitError")!.GetComponent<HitErrorLine>()!;
        Assert.True(line.txtHitError!.Owner.ActiveInHierarchy);
        Assert.Equal("Hit error 50 ms early, spread 0 ms (1 press)", line.txtHitError.Text);
        f.Spawn.SetReplay();
        Assert.Empty(f.Play.lstHitErrors);
    }

    [Fact]
    public void Phones_show_no_key_caps()
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(20, 100)).Open(1, platform: RuntimePlatform.Android);
        var caps = f.Host.Scenes.Current!.Find("Canvas/OnGame/LaneKeys")!.GetComponent<LaneKeyLabels>()!;
        f.Host.Step(1f / 60f);
        // The start tile is showing, which is the state in which the caps appear with the default
        // platform, so their absence here comes from the platform.
        Assert.True(f.Spawn.ButtonStart!.ActiveInHierarchy);
        Assert.False(caps.objCaps!.ActiveInHierarchy);
    }
}
