/*
 * Checks that an opaque picture over the full canvas keeps what lies under it out of the draw
 * list. Each row builds a menu card and, later in tree order, a cover with a bar on it, then reads
 * the names that CollectDrawList gives. Any single failing condition must bring the lower objects
 * back.
 */
using System.Numerics;

namespace Tilefall.Platform.Tests;

public sealed class OpaqueCoverTests
{
    [Theory]
    [InlineData(1f, 720f, false, true)]
    [InlineData(0.99f, 720f, false, false)] // still fading: what is under it shows through
    [InlineData(1f, 700f, false, false)]    // narrower than the canvas
    [InlineData(1f, 720f, true, false)]     // inside a list: it covers only the list
    public void A_full_canvas_opaque_picture_at_full_alpha_leaves_what_is_under_it_undrawn(float alpha, float width, bool inList, bool covers)
    {
        using var world = new TestWorld();
        var canvas = world.Root("Canvas");
        var menu = new ViewObject(canvas, "Menu");
        new ViewObject(menu, "Card").AddComponent<Image>();
        var parent = canvas;
        if (inList) (parent = new ViewObject(canvas, "List")).AddComponent<ScrollView>().Size = new Vector2(720, 1280);
        var cover = new ViewObject(parent, "Loading");
        var back = cover.AddComponent<Image>();
        back.Size = new Vector2(width, Canvas.Height);
        back.Opaque = true;
        back.Alpha = alpha;
        new ViewObject(cover, "Bar").AddComponent<Image>();

        var drawn = new List<ViewObject>();
        world.Host.CollectDrawList(drawn);
        var names = drawn.Select(o => o.Name).ToArray();
        // When covered, the whole list must match, so even Canvas is gone. Otherwise only the
        // first three names count, because what follows them depends on the row.
        Assert.Equal(covers ? new[] { "Loading", "Bar" } : new[] { "Canvas", "Menu", "Card" }, covers ? names : names.Take(3).ToArray());
    }
}
