/*
 * Checks the ease curves by calling Ease.Evaluate directly, then the curve a tween falls back on
 * when none is set. The second test runs a real fade in a TestWorld and compares its alpha with
 * Ease.Evaluate, so it relies on the first test to pin the shape of that curve.
 */
namespace Tilefall.Platform.Tests;

public sealed class EaseTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.4375f, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuad, 0.0625f, 0.25f, 0.5625f)]
    [InlineData(Ease.InOutQuad, 0.125f, 0.5f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875f, 0.984375f)]
    [InlineData(Ease.OutCirc, 0.661438f, 0.866025f, 0.968246f)]
    [InlineData(Ease.OutBack, 0.817410f, 1.087698f, 1.064137f)]
    public void CurvePassesThroughItsCheckpointsAndEnds(Ease ease, float quarter, float half, float threeQuarters)
    {
        Assert.Equal(0f, Ease.Evaluate(ease, 0f));
        // Checkpoints allow 1e-5 for rounding, but the ends are compared exactly. OutBack
        // overshoots to 1.087698 at half, so results between the ends must not be clamped to 1.
        Assert.Equal(quarter, Ease.Evaluate(ease, 0.25f), 1e-5f);
        Assert.Equal(half, Ease.Evaluate(ease, 0.5f), 1e-5f);
        Assert.Equal(threeQuarters, Ease.Evaluate(ease, 0.75f), 1e-5f);
        Assert.Equal(1f, Ease.Evaluate(ease, 1f));
        // Progress outside 0..1 is held at the ends rather than extrapolated.
        Assert.Equal(0f, Ease.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1.5f));
    }

    [Fact]
    public void TweenWithoutSetEaseUsesOutQuad()
    {
        using var world = new TestWorld();
        var image = world.Root("Img").AddComponent<Image>();
        image.Alpha = 0f;
        world.Host.Tweens.Fade(image, 1f, 1f);

        // 30 frames of 1/60 s are half of the fade, where OutQuad gives 0.75 and Linear would give
        // 0.5.
        world.Step(30);

        Assert.Equal(Ease.Evaluate(Ease.OutQuad, 0.5f), image.Alpha, 1e-4f);
    }
}
