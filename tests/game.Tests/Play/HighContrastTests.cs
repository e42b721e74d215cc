/*
 * Opens a level, turns high contrast on and off again, and compares the names and colours of what
 * the field shows. The local Look function reads them afresh at each call, so the state before,
 * during and after can be compared as tuples. The setting is static, and each change takes effect
 * through ComfortSettings.Changed and one stepped frame.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public class HighContrastTests
{
    [Fact]
    public void The_field_switches_to_its_stark_pictures_and_back_including_tiles_already_falling()
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(20, 100)).Open(1);
        var look = f.Host.Scenes.Current!.Find("Canvas/GAMEPLAY")!.GetComponent<HighContrastLook>()!;
        // Takes tiles one or two levels below UIManager; they exist before the switch, so it has
        // to reach them too.
        var tiles = f.Spawn.UIManager!.Children.SelectMany(c => new[] { c }.Concat(c.Children))
            .Select(o => o.GetComponent<InfoNode>()).OfType<InfoNode>().ToList();
        // Look indexes the first and last tile, so an empty list has to fail here.
        Assert.NotEmpty(tiles);
        (string?, string?, string?, Color, Color) Look() => (
            tiles[0].sprNodeDefault!.Picture?.Name, tiles[^1].sprNodeLong!.Picture?.Name, look.imgTapLine!.Picture?.Name,
            look.lstLanes[0].Color, look.imgBackground!.Color);

        var before = Look();
        Assert.Equal(("tile_short", "tile_long_body", "tap_line"), (before.Item1, before.Item2, before.Item3));
        Assert.Equal(3, look.lstLanes.Count);

        ComfortSettings.isHighContrast = true;
        ComfortSettings.Changed();
        f.Host.Step(1f / 60f);
        var on = Look();
        Assert.Equal(("tile_short_hc", "tile_long_body_hc", null), (on.Item1, on.Item2, on.Item3));
        Assert.Equal(HighContrastLook.LaneColor, on.Item4);
        Assert.True(on.Item5.R < 0.5f, "the background art is not dimmed");
        // Measured on the colours drawn: the lanes and the tap line against the darkest field behind them.
        var field = Color.FromBytes(15, 23, 57);
        // 4.5 to 1 is the WCAG AA minimum for normal text.
        Assert.True(ColourVision.Contrast(HighContrastLook.LaneColor, field) >= 4.5);
        Assert.True(ColourVision.Contrast(HighContrastLook.TapLineColor, field) >= 4.5);

        ComfortSettings.isHighContrast = false;
        ComfortSettings.Changed();
        f.Host.Step(1f / 60f);
        Assert.Equal(before, Look());
    }
}
