using Raylib_cs;
using Tilefall.RaylibBackend;

namespace Tilefall.Desktop.Tests;

public class PictureFilterTests
{
    [Theory]
    // Pixel for pixel on whole pixels: sampled as it is.
    [InlineData(100, 50, 10, 20, 100, 50, TextureFilter.Point)]
    [InlineData(100, 50, 10.004f, 19.996f, 100, 50, TextureFilter.Point)]
    // Flipped is still pixel for pixel.
    [InlineData(-100, -50, 10, 20, 100, 50, TextureFilter.Point)]
    // Between pixels, or a little scaled either way: smoothed.
    [InlineData(100, 50, 10.5f, 20, 100, 50, TextureFilter.Bilinear)]
    [InlineData(100, 50, 10, 20.25f, 100, 50, TextureFilter.Bilinear)]
    [InlineData(100, 50, 10, 20, 120, 60, TextureFilter.Bilinear)]
    [InlineData(100, 50, 10, 20, 70, 35, TextureFilter.Bilinear)]
    // Well below its size on either side: mipmapped.
    [InlineData(100, 50, 10, 20, 60, 50, TextureFilter.Trilinear)]
    [InlineData(256, 256, 0, 0, 64, 64, TextureFilter.Trilinear)]
    [InlineData(-256, 256, 0, 0, 64, 300, TextureFilter.Trilinear)]
    public void A_draw_gets_the_cheapest_filter_that_looks_the_same(float sw, float sh, float x, float y, float w, float h, TextureFilter expected)
    {
        Assert.Equal(expected, PictureTexture.FilterFor(new Rectangle(0, 0, sw, sh), new Rectangle(x, y, w, h)));
    }

    [Theory]
    // A 300 x 100 button with 92 x 88 texels of corners. The end screen's 164 x 104 squeezes the
    // middle to a third but not the corners: smoothed, not mipmapped (a mipmap level shows the
    // squeezed top and bottom edges as dark bands between the corners).
    [InlineData(164, 104, TextureFilter.Bilinear)]
    // A card's Play button, a little lower than its corners.
    [InlineData(172, 66, TextureFilter.Bilinear)]
    // At its size, or stretched: smoothed all the same, the middle is stretched.
    [InlineData(300, 100, TextureFilter.Bilinear)]
    [InlineData(600, 120, TextureFilter.Bilinear)]
    // Corners squeezed well below their size: mipmapped.
    [InlineData(50, 104, TextureFilter.Trilinear)]
    [InlineData(164, 40, TextureFilter.Trilinear)]
    public void A_sliced_draw_is_filtered_by_what_its_corners_need(float w, float h, TextureFilter expected)
    {
        Assert.Equal(expected, PictureTexture.FilterForSliced(92, 88, new Rectangle(10, 20, w, h)));
    }
}
