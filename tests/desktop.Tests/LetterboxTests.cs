using System.Numerics;
using Tilefall.RaylibBackend;

namespace Tilefall.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    // window        scale   offsets: bars left/right on wide windows, top/bottom on tall ones
    [InlineData(720, 1280, 1.0f, 0f, 0f)]
    [InlineData(540, 960, 0.75f, 0f, 0f)]
    [InlineData(1920, 1080, 0.84375f, 656.25f, 0f)]
    [InlineData(720, 2000, 1.0f, 0f, 360f)]
    [InlineData(360, 1280, 0.5f, 0f, 320f)]
    public void Fit_scales_uniformly_and_centres(int w, int h, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal(offsetX, box.OffsetX, 3);
        Assert.Equal(offsetY, box.OffsetY, 3);
        // The canvas always touches two opposite edges and stays inside the window.
        Assert.True(box.Width <= w + 0.01f && box.Height <= h + 0.01f, $"{box.Width}x{box.Height} in {w}x{h}");
        Assert.True(Math.Abs(box.Width - w) < 0.01f || Math.Abs(box.Height - h) < 0.01f);
    }

    [Fact]
    public void Mouse_maps_back_to_canvas_pixels_through_the_bars()
    {
        var box = Letterbox.Fit(1920, 1080);
        // The canvas's corners and centre under the mouse.
        Assert.Equal(Vector2.Zero, box.ToCanvas(new Vector2(656.25f, 0)));
        Assert.Equal(new Vector2(720, 1280), box.ToCanvas(new Vector2(656.25f + 607.5f, 1080)));
        Assert.Equal(new Vector2(360, 640), box.ToCanvas(new Vector2(960, 540)));
        // A click on the left bar lands left of the canvas, where no button can be.
        Assert.True(box.ToCanvas(new Vector2(100, 540)).X < 0);
        var p = new Vector2(123.5f, 987.25f);
        var back = box.ToCanvas(box.ToWindow(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    [InlineData(540, -1)]
    public void A_minimised_window_maps_nothing_instead_of_dividing_by_zero(int w, int h)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(0f, box.Scale);
        Assert.Equal(Vector2.Zero, box.ToCanvas(new Vector2(10, 10)));
    }
}
