/*
 * Drives the level list with scripted pointer and key input and checks how it moves. Each script
 * is a row of actions, one per frame, which the nested Frames source hands to the game while Play
 * steps it. The tests then let the list run on without input and sample its Scroll, Velocity and
 * Overscroll until IsMoving turns false. Scroll grows towards the end of the list, and Overscroll
 * is negative past the top.
 */
using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>The level list in the hand: fling and soft ends, each tab's own scroll, and the keyboard.</summary>
public sealed class ListFeelTests
{
    private sealed class Frames(params Action<InputFrame>[] frames) : IInputSource
    {
        private int _i;
        public void Poll(InputFrame frame, double gameTime)
        {
            // One action is used up per poll; after the last one the frame is left untouched.
            if (_i < frames.Length) frames[_i++](frame);
        }
    }

    private static void Play(MenuFixture menu, params Action<InputFrame>[] frames)
    {
        menu.Host.InputSource = new Frames(frames);
        // Runs exactly as many frames as there are actions, so a test reads the velocity at the
        // moment of release, before any free movement.
        menu.Frames(frames.Length);
        menu.Host.InputSource = null;
    }

    private static ScrollView List(MenuFixture menu) => menu.Host.Scenes.Current!.Find("Canvas/GAMEMENU/LevelList")!.RequireComponent<ScrollView>();

    /// <summary>A drag up the list (content following the finger) of <paramref name="perFrame"/> pixels a frame, let go while moving.</summary>
    private static void Drag(MenuFixture menu, float perFrame, int frames = 6)
    {
        var at = new Vector2(360, 700);
        // The press is a frame of its own, so a drag of 6 moves takes 8 frames: press, moves,
        // release. At 40 pixels a move the pointer goes from y 700 to 460.
        var steps = new List<Action<InputFrame>> { f => { f.MousePosition = at; f.MouseWentDown = true; f.MouseHeld = true; } };
        for (var i = 1; i <= frames; i++)
        {
            // Declared inside the loop so that each action captures its own position; using i in
            // the action would give them all its final value.
            var p = at - new Vector2(0, perFrame * i);
            steps.Add(f => { f.MousePosition = p; f.MouseHeld = true; });
        }
        var end = at - new Vector2(0, perFrame * frames);
        // Let go at the last position and with no pause, so the speed of the drag carries over
        // into the fling.
        steps.Add(f => { f.MousePosition = end; f.MouseHeld = false; f.MouseWentUp = true; });
        Play(menu, steps.ToArray());
    }

    /// <summary>
    /// Sends the key going down and no release. The method hides the type of the same name, so
    /// callers write Platform.Key.
    /// </summary>
    private static void Key(MenuFixture menu, Key key) =>
        Play(menu, f => f.Keys.Add(new KeyEvent(key, true)));

    [Fact]
    public void A_released_drag_flings_on_slowing_down_and_settles()
    {
        // Sixty cards leave the fling room to run down by itself instead of meeting the end.
        using var menu = new MenuFixture(ContentDir.Catalogue(60));
        var list = List(menu);
        Drag(menu, 40);
        var released = list.Scroll;
        Assert.True(list.Velocity > 0);
        var speeds = new List<float>();
        // The limit of 300 frames keeps a list that never settles from hanging the test; the check
        // after the loop then fails.
        for (var i = 0; i < 300 && list.IsMoving; i++)
        {
            speeds.Add(list.Velocity);
            menu.Frames(1);
        }
        Assert.False(list.IsMoving);
        Assert.True(list.Scroll > released + 200, $"flung from {released} to {list.Scroll}");
        // Pairs each speed with the next one: the list may hold its speed for a frame but never
        // gain any.
        Assert.All(speeds.Zip(speeds.Skip(1)), s => Assert.True(s.Second <= s.First));
    }

    [Fact]
    public void A_drag_that_stops_before_it_is_let_go_does_not_fling()
    {
        using var menu = new MenuFixture(ContentDir.Catalogue(60));
        var list = List(menu);
        var at = new Vector2(360, 700);
        // One jump of 200 pixels, then six frames held still before the release; the standstill
        // has to wipe out the speed of the jump.
        Play(menu,
            f => { f.MousePosition = at; f.MouseWentDown = true; f.MouseHeld = true; },
            f => { f.MousePosition = at - new Vector2(0, 200); f.MouseHeld = true; },
            f => { f.MousePosition = at - new Vector2(0, 200); f.MouseHeld = true; },
            f => { f.MousePosition = at - new Vector2(0, 200); f.MouseHeld = true; },
            f => { f.MousePosition = at - new Vector2(0, 200); f.MouseHeld = true; },
            f => { f.MousePosition = at - new Vector2(0, 200); f.MouseHeld = true; },
            f => { f.MousePosition = at - new Vector2(0, 200); f.MouseHeld = true; },
            f => { f.MousePosition = at - new Vector2(0, 200); f.MouseHeld = true; },
            f => { f.MousePosition = at - new Vector2(0, 200); f.MouseHeld = false; f.MouseWentUp = true; });
        var released = list.Scroll;
        menu.Frames(60);
        // Up to 5 pixels of drift are allowed, and none backwards.
        Assert.InRange(list.Scroll - released, 0, 5);
    }

    // A fling into either end, and a drag pulled past the top: the content goes a little past
    // the end, never far, never by a leap, and comes back to rest exactly on it.
    [Theory]
    [InlineData("fling-down")]
    [InlineData("fling-up")]
    [InlineData("pull-top")]
    public void The_ends_give_softly_and_the_list_comes_back_to_rest_on_them(string how)
    {
        using var menu = new MenuFixture(ContentDir.Catalogue(12));
        var list = List(menu);
        var content = list.Content!;
        if (how == "fling-up")
        {
            // Starts from the bottom, so the fling travels through the list before it meets the
            // top; the other two cases start at the top.
            list.Scroll = list.MaxScroll;
            menu.Frames(1);
        }
        var ys = new List<float>();
        var maxOver = 0f;
        switch (how)
        {
            case "fling-down": Drag(menu, 110); break;
            case "fling-up": Drag(menu, -110); break;
            case "pull-top": Drag(menu, -50, 4); break;
        }
        // The finger pulled 4 x 50 = 200 pixels past the top, but the content gives way by no more
        // than MaxOverscroll.
        if (how == "pull-top") Assert.InRange(list.Overscroll, -list.MaxOverscroll, -10);
        // Velocity is per second, so dividing by 60 gives pixels a frame: 3000 allows 50. The
        // floor of 20 leaves room for the spring back when the release was slow, as 600 would
        // allow just 10.
        var fastest = Math.Max(Math.Abs(list.Velocity) / 60f, 20f);
        for (var i = 0; i < 300 && list.IsMoving; i++)
        {
            ys.Add(content.LocalY);
            maxOver = Math.Max(maxOver, Math.Abs(list.Overscroll));
            menu.Frames(1);
        }
        Assert.False(list.IsMoving);
        Assert.Equal(0f, list.Overscroll);
        Assert.Equal(how == "fling-down" ? list.MaxScroll : 0f, list.Scroll, 2);
        // Some overshoot is required as well as limited, so a list that stopped dead at its end
        // would fail.
        Assert.True(maxOver > 0 && maxOver <= list.MaxOverscroll, $"went {maxOver} past the end");
        // No leap: the content never moves further in a frame than the fling did when let go.
        Assert.All(ys.Zip(ys.Skip(1)), p => Assert.True(Math.Abs(p.Second - p.First) <= fastest + 0.5f, $"{p.First} to {p.Second}, fling {fastest} a frame"));
    }

    [Fact]
    public void Each_tab_keeps_its_own_scroll()
    {
        using var menu = new MenuFixture(ContentDir.Catalogue(60));
        var list = List(menu);
        list.Scroll = 1500;
        menu.Frames(2);
        menu.Tap("TabHot");
        // A tab not visited before opens at its top, whatever the scroll of the tab just left.
        Assert.Equal(0f, list.Scroll);
        list.Scroll = 400;
        menu.Frames(2);
        menu.Tap("TabAll");
        Assert.Equal(1500f, list.Scroll, 1);
        menu.Tap("TabHot");
        Assert.Equal(400f, list.Scroll, 1);
    }

    [Fact]
    public void The_arrows_move_a_highlight_Home_and_End_jump_and_Enter_plays()
    {
        using var menu = new MenuFixture(ContentDir.Catalogue(30));
        var keys = ListKeys.instance!;
        // With nothing highlighted yet, the first Down lands on the first card and does not skip
        // to the second.
        Key(menu, Platform.Key.Down);
        Assert.Equal(1, keys.cardFocus!.idLevel);
        Assert.True(keys.imgFocus!.ActiveSelf);
        Key(menu, Platform.Key.Down);
        Assert.Equal(2, keys.cardFocus.idLevel);
        Key(menu, Platform.Key.End);
        Assert.Equal(30, keys.cardFocus.idLevel);
        // Having a face means the card is in view, so End scrolled the list along with the
        // highlight.
        Assert.NotNull(menu.Card(30).face);
        Key(menu, Platform.Key.Up);
        Assert.Equal(29, keys.cardFocus.idLevel);
        Key(menu, Platform.Key.Home);
        Assert.Equal(1, keys.cardFocus.idLevel);
        Assert.Equal(0f, List(menu).Scroll, 1);

        // A mouse press takes the highlight away; covered by the settings, the list takes no keys.
        menu.Tap("TopBar/ButtonSetting");
        Assert.Null(keys.cardFocus);
        Key(menu, Platform.Key.Down);
        Assert.Null(keys.cardFocus);
        menu.Tap("SETTING/ButtonX");

        // Level 2 is locked in this catalogue: Enter says so; level 1 starts.
        Key(menu, Platform.Key.Down);
        Key(menu, Platform.Key.Down);
        // The mouse press cleared the highlight, so the two Downs count from the top again: 1,
        // then 2.
        Assert.Equal(2, keys.cardFocus!.idLevel);
        Key(menu, Platform.Key.Enter);
        Assert.Contains("is locked", MenuNotice.instance!.txtNotice!.Text);
        Assert.Null(menu.Levels.infoLevelPlay);
        Key(menu, Platform.Key.Up);
        Key(menu, Platform.Key.Enter);
        Assert.Equal(1, menu.Levels.infoLevelPlay!.idLevel);
    }
}
