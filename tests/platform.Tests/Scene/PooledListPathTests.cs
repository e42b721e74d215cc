/*
 * Exercises path lookup, the pressable list, stepping and drawing on a scrolling list whose items
 * share a few buttons. ButtonPool hangs on the view's Scrolled callback and moves buttons between
 * the items and an inactive Spare object. An item out of view therefore has no Play child, and
 * ViewPaths can reach or list that button only by scrolling there. Build sets up the same list of
 * 20 items for all the tests.
 */
using System.Numerics;

namespace Tilefall.Platform.Tests;

/// <summary>Script paths and the pressable list through a list whose items get their button only in view.</summary>
public sealed class PooledListPathTests
{
    /// <summary>A button for each item whose centre is in view, moved from item to item as the list scrolls.</summary>
    private sealed class ButtonPool : Component
    {
        public ScrollView? View;
        public ViewObject? Spare;
        public ViewObject? Hidden;

        /// <summary>
        /// Goes through the items once, in order, so a button given back by an earlier item can be
        /// handed to a later one in the same pass. If an earlier item needs one before a later item
        /// has released its own, Spare may be empty and a new button is made.
        /// </summary>
        public void Refresh()
        {
            var content = View!.Content!;
            // The view's upper edge in content coordinates. With a height of 250 and the content
            // at 125 this is 0, so centres from 0 down to -250 are in view, both ends included:
            // items 1 and 2 get buttons, and item 3 at -250 is ruled out by being inactive.
            var top = View.Size.Y / 2f - content.LocalY;
            foreach (var item in content.Children)
            {
                var inView = item.ActiveSelf && item.LocalY <= top && item.LocalY >= top - View.Size.Y;
                var worn = item.Find("Play");
                if (!inView && worn != null) worn.SetParent(Spare);
                if (!inView || worn != null) continue;
                var button = Spare!.Children.Count > 0 ? Spare.Children[0] : NewButton();
                button.SetParent(item);
                // Set at each handover, not just at creation, because a reused button may have
                // been switched off for the Hidden item before.
                button.SetActive(item != Hidden);
            }
        }

        private ViewObject NewButton()
        {
            var button = new ViewObject(Spare!, "Play");
            button.AddComponent<Button>().Size = new Vector2(100, 60);
            return button;
        }
    }

    // Canvas/List (600 x 250, pooled)/Items/1..20, 100 apart; item 3 hidden, item 16's button switched off.
    private static (ScrollView view, ViewObject content) Build(TestWorld world)
    {
        var list = new ViewObject(world.Root("Canvas"), "List");
        var view = list.AddComponent<ScrollView>();
        view.Size = new Vector2(600, 250);
        view.Virtual = true;
        var content = new ViewObject(list, "Items") { LocalPosition = new Vector3(0, 125, 0) };
        view.Content = content;
        view.ContentHeight = 2000;
        // Centres run from -50 for item 1 to -1950 for item 20, which fills the content height of
        // 2000. Children is zero-based, so index 2 below is item 3 and index 15 is item 16.
        for (var i = 1; i <= 20; i++) new ViewObject(content, i.ToString()) { LocalPosition = new Vector3(0, -50 - 100 * (i - 1), 0) };
        content.Children[2].SetActive(false);
        var pool = content.AddComponent<ButtonPool>();
        pool.View = view;
        pool.Spare = new ViewObject(list, "Spare");
        pool.Spare.SetActive(false);
        // Item 16's button is there but switched off, as a locked card's Play is.
        pool.Hidden = content.Children[15];
        // Hooked up only after View, Spare and Hidden are set, since Refresh reads all three. The
        // direct call then deals out the first buttons, as nothing has scrolled yet.
        view.Scrolled = pool.Refresh;
        pool.Refresh();
        world.Step();
        return (view, content);
    }

    [Theory]
    [InlineData("List/15/Play", "Canvas/List/Items/15/Play", null)]
    [InlineData("Items/1/Play", "Canvas/List/Items/1/Play", null)]
    [InlineData("List/3/Play", null, "'Canvas/List/Items/3' is hidden")]
    [InlineData("List/21/Play", null, "no view object has that path")]
    [InlineData("List/15/Stop", null, "no view object has that path")]
    [InlineData("List/16/Play", null, "'Canvas/List/Items/16/Play' is hidden")]
    public void A_path_through_an_item_out_of_view_scrolls_to_it_first(string path, string? found, string? problem)
    {
        using var world = new TestWorld();
        var (view, _) = Build(world);
        var obj = ViewPaths.Find(world.Scene, path, out var why);
        Assert.Equal(found, obj?.Path);
        Assert.Equal(problem, why);
        if (found != null) Assert.True(ViewPaths.IsOnTop(obj!.RequireComponent<Button>()));
        // Nothing found: the list is left where it was.
        else Assert.Equal(0f, view.Scroll);
    }

    [Fact]
    public void Items_wholly_outside_the_view_are_neither_stepped_nor_drawn()
    {
        using var world = new TestWorld();
        var (view, content) = Build(world);
        foreach (var item in content.Children) world.ProbeAt(item);
        view.ItemHeight = 100;
        // Cuts through items 5 and 7, so that partly visible items must be kept while 4 and 8 are
        // left out.
        view.Scroll = 420;
        world.Trace.Clear();
        world.Step();
        var drawn = new List<ViewObject>();
        world.Host.CollectDrawList(drawn);
        // The view shows content from 420 to 670 down: items 5 (400-500), 6 and 7 (600-700).
        var items = drawn.Where(o => o.Parent == content).Select(o => o.Name);
        Assert.Equal(new[] { "5", "6", "7" }, items);
        Assert.Equal(new[] { "5", "6", "7" }, world.Trace.Items.Where(e => e.StartsWith("update ")).Select(e => e[7..]).Distinct());
    }

    [Fact]
    public void Every_shown_item_is_listed_with_its_own_path_and_the_scroll_is_put_back()
    {
        using var world = new TestWorld();
        var (view, _) = Build(world);
        // A starting scroll other than 0 shows that the old position is restored and the list not
        // merely sent back to the top. Items 3 and 16 are missing from the result because the item
        // or its button is switched off.
        view.Scroll = 400;
        var paths = ViewPaths.Pressable(world.Scene);
        var expected = Enumerable.Range(1, 20).Where(i => i is not (3 or 16)).Select(i => $"Canvas/List/Items/{i}/Play");
        Assert.Equal(expected, paths);
        Assert.Equal(400f, view.Scroll);
    }
}
