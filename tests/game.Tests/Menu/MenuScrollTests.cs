/*
 * Checks the list under wheel, drag and tab changes, and the shine that sweeps over a play button.
 * The list tests replace the host's input source with a script that gives one action per frame,
 * then compare Scroll with the list's own limits and the cards with the menu's measurements. The
 * shine test sends no input; it records the strip's position frame by frame and judges the sweep
 * and the pause from that record.
 */
using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public sealed class MenuScrollTests
{
    /// <summary>Plays a list of pointer frames, one a frame.</summary>
    private sealed class Frames(params Action<InputFrame>[] frames) : IInputSource
    {
        private int _i;

        public void Poll(InputFrame frame, double gameTime)
        {
            if (_i < frames.Length) frames[_i++](frame);
        }
    }

    private static void Play(MenuFixture menu, params Action<InputFrame>[] frames)
    {
        menu.Host.InputSource = new Frames(frames);
        // The extra frame has no scripted input and lets the game act on the last action before
        // the test looks.
        menu.Frames(frames.Length + 1);
        menu.Host.InputSource = null;
    }

    private static ScrollView List(MenuFixture menu) => menu.Host.Scenes.Current!.Find("Canvas/GAMEMENU/LevelList")!.RequireComponent<ScrollView>();

    [Fact]
    public void The_wheel_scrolls_the_list_and_stops_at_both_ends()
    {
        using var menu = new MenuFixture(ContentDir.Catalogue(12));
        var list = List(menu);
        var middle = new Vector2(360, 900);
        Play(menu, f => { f.MousePosition = middle; f.Wheel = -1; });
        // A wheel value of -1 moves the list one step towards its end; positive values move it
        // back.
        Assert.Equal(list.WheelStep, list.Scroll, 2);
        // Ten frames of 3 notches ask for 30 steps, more than twelve cards have room for, so the
        // scroll must stop at MaxScroll.
        Play(menu, Enumerable.Repeat<Action<InputFrame>>(f => { f.MousePosition = middle; f.Wheel = -3; }, 10).ToArray());
        Assert.Equal(list.MaxScroll, list.Scroll, 2);
        Assert.True(list.MaxScroll > 0);
        // The last card's bottom sits inside the view.
        var last = menu.Card(12).Owner;
        // The position is the card's centre, so half a height is taken off to get its bottom edge.
        Assert.True(last.WorldPosition.Y - MenuScreen.CardHeight / 2 >= MenuScreen.ListBottom - 0.01f);
        Play(menu, Enumerable.Repeat<Action<InputFrame>>(f => { f.MousePosition = middle; f.Wheel = 5; }, 10).ToArray());
        Assert.Equal(0f, list.Scroll, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_a_play_button_scrolls_and_starts_nothing()
    {
        using var menu = new MenuFixture(ContentDir.Catalogue(12));
        var list = List(menu);
        var play = ViewPaths.ScreenCentre(menu.Card(2).ButtonPlay!.RequireComponent<Button>());
        Play(menu,
            f => { f.MousePosition = play; f.MouseWentDown = true; f.MouseHeld = true; },
            f => { f.MousePosition = play - new Vector2(0, 100); f.MouseHeld = true; },
            f => { f.MousePosition = play - new Vector2(0, 200); f.MouseHeld = true; },
            f => { f.MousePosition = play - new Vector2(0, 200); f.MouseWentUp = true; });
        // At least as far as the drag went; let go while moving, it flings on.
        Assert.True(list.Scroll >= 150, $"scrolled {list.Scroll}");
        // The press began on a button, but moving away turned it into a drag, so the release must
        // neither choose a level nor raise the guard.
        Assert.Null(menu.Levels.infoLevelPlay);
        Assert.False(InfoLevel.isClickPlay);
    }

    [Fact]
    public void A_tab_with_fewer_cards_stacks_them_from_the_top_and_pulls_the_scroll_back()
    {
        using var menu = new MenuFixture(ContentDir.Catalogue(12));
        var list = List(menu);
        list.Scroll = list.MaxScroll;
        menu.Tap("TabHot");
        menu.Frames(1);
        Assert.Equal(new[] { 2, 5, 8, 11 }, menu.Shown());
        // MaxScroll is read again after the tab change, so this is the end of the four-card list,
        // not the place the full list was scrolled to.
        Assert.Equal(list.MaxScroll, list.Scroll, 2);
        var ys = new[] { 2, 5, 8, 11 }.Select(id => menu.Card(id).Owner.LocalY).ToArray();
        for (var i = 1; i < ys.Length; i++) Assert.Equal(MenuScreen.CardHeight + MenuScreen.CardSpacing, ys[i - 1] - ys[i], 3);
    }
}

public sealed class GlassButtonTests
{
    [Fact]
    public void A_shine_sweeps_from_its_rest_to_the_mirror_place_then_jumps_back_and_waits()
    {
        using var menu = new MenuFixture();
        var glass = menu.Card(1).ButtonPlay!.RequireComponent<GlassButton>();
        var strip = glass.Glass!;
        Assert.InRange(glass.timeRandom, 1f, 3f);
        // The rest position lies left of the centre, so -xOld is its mirror place on the right: a
        // rest at -100 sweeps to 100.
        Assert.True(glass.xOld < 0);
        // Follow it for a few cycles: it moves between its rest and the mirror place, and rests the drawn pause.
        var xs = new List<float>();
        // Eight seconds at 60 frames each are enough for a whole rest even at the longest pause of
        // 3 seconds.
        for (var i = 0; i < 60 * 8; i++)
        {
            menu.Frames(1);
            xs.Add(strip.LocalX);
        }
        Assert.All(xs, x => Assert.InRange(x, glass.xOld - 0.01f, -glass.xOld + 0.01f));
        Assert.True(xs.Max() > -glass.xOld * 0.9f, "the strip never neared the other side");
        var longestRest = 0;
        for (int i = 0, run = 0; i < xs.Count; i++)
        {
            // Counts frames in a row at the rest position and starts again from 0 as soon as the
            // strip moves, so the longest run is one full pause.
            run = Math.Abs(xs[i] - glass.xOld) < 0.01f ? run + 1 : 0;
            longestRest = Math.Max(longestRest, run);
        }
        // A drawn pause of 2 seconds must last 118 to 122 frames; the margin covers the frames in
        // which the sweep starts and ends.
        Assert.InRange(longestRest, glass.timeRandom * 60 - 2, glass.timeRandom * 60 + 2);
    }
}
