using System.Numerics;

namespace Tilefall.Platform.Tests;

public sealed class CanvasTests
{
    // Canvas pixels from the top left (y down) against world units from the centre (y up).
    [Theory]
    [InlineData(0, 0, -360, 640)]
    [InlineData(720, 1280, 360, -640)]
    [InlineData(360, 640, 0, 0)]
    [InlineData(90, 890, -270, -250)]
    [InlineData(630, 0, 270, 640)]
    [InlineData(0.5f, 1279.5f, -359.5f, -639.5f)]
    public void ScreenAndWorldConvertBothWays(float sx, float sy, float wx, float wy)
    {
        Assert.Equal(new Vector2(wx, wy), Canvas.ScreenToWorld(new Vector2(sx, sy)));
        Assert.Equal(new Vector2(wx, wy), Input.ScreenToWorld(new Vector2(sx, sy)));
        Assert.Equal(new Vector2(sx, sy), Canvas.WorldToScreen(new Vector2(wx, wy)));
    }
}
