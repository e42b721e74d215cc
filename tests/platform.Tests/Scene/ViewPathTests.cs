/*
 * Tests how ViewPaths turns a written path into one shown object, or into a reason why there is
 * none. Names in a path must occur in the given order, but levels between them may be left out.
 * Build makes the tree drawn below, with two objects called Rate of which one is hidden; the last
 * test sets up its own list and checks scrolling.
 */
using System.Numerics;

namespace Tilefall.Platform.Tests;

public sealed class ViewPathTests
{
    // Canvas
    //   Menu
    //     Panel (off)
    //       Rate        <- hidden twin
    //     Bar
    //       Rate        <- the active one
    //     List
    //       Items
    //         2
    //           Play
    [Theory]
    [InlineData("Canvas/Menu/List/Items/2/Play", "Canvas/Menu/List/Items/2/Play")]
    [InlineData("Menu/2/Play", "Canvas/Menu/List/Items/2/Play")]
    [InlineData("Play", "Canvas/Menu/List/Items/2/Play")]
    [InlineData("Rate", "Canvas/Menu/Bar/Rate")]
    [InlineData("Menu/Rate", "Canvas/Menu/Bar/Rate")]
    public void A_path_names_objects_in_order_at_any_depth_and_the_active_one_wins(string path, string found)
    {
        using var world = new TestWorld();
        Build(world);
        // "Menu/2/Play" leaves out List and Items and still matches. For "Rate" the hidden twin
        // under Panel comes first in the tree, so taking the first match would give the wrong one.
        var obj = ViewPaths.Find(world.Scene, path, out var problem);
        Assert.True(obj != null, problem);
        Assert.Equal(found, obj!.Path);
    }

    /// <summary>
    /// "Items/Menu/Play" uses names that all exist, but Menu lies above Items, so the order rules
    /// it out. "/" holds no name at all and gets its own message.
    /// </summary>
    [Theory]
    [InlineData("Panel/Rate", "'Canvas/Menu/Panel/Rate' is hidden")]
    [InlineData("Items/Menu/Play", "no view object has that path")]
    [InlineData("Menu/3/Play", "no view object has that path")]
    [InlineData("/", "the path is empty")]
    public void A_path_that_finds_nothing_shown_says_why(string path, string problem)
    {
        using var world = new TestWorld();
        Build(world);
        Assert.Null(ViewPaths.Find(world.Scene, path, out var why));
        Assert.Equal(problem, why);
    }

    [Fact]
    public void Scrolling_into_view_brings_an_item_below_the_viewport_inside_it()
    {
        using var world = new TestWorld();
        var list = new ViewObject(world.Root("Canvas"), "List");
        var view = list.AddComponent<ScrollView>();
        view.Size = new Vector2(600, 400);
        var content = new ViewObject(list, "Items") { LocalPosition = new Vector3(0, 200, 0) };
        view.Content = content;
        view.ContentHeight = 2000;
        var far = new ViewObject(content, "Far") { LocalPosition = new Vector3(0, -1500, 0) };
        world.Step();
        // Far starts at 200 - 1500 = -1300, while the view spans -200 to 200, so the content has
        // to move up by at least 1100.
        ViewPaths.ScrollIntoView(far);
        Assert.InRange(far.WorldPosition.Y, -200, 200);
    }

    private static void Build(TestWorld world)
    {
        var canvas = world.Root("Canvas");
        var menu = new ViewObject(canvas, "Menu");
        var panel = new ViewObject(menu, "Panel");
        new ViewObject(panel, "Rate");
        // Rate's own switch stays on; it is hidden only through its parent.
        panel.SetActive(false);
        new ViewObject(new ViewObject(menu, "Bar"), "Rate");
        var item = new ViewObject(new ViewObject(new ViewObject(menu, "List"), "Items"), "2");
        new ViewObject(item, "Play");
    }
}
