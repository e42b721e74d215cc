/*
 * Checks the timing of development-mode ads in play, from a real click to the logged delivery. A
 * scripted input source presses and releases over the offer's button, the game handles that as a
 * player's click, and the log then shows when the ad was asked for and when its outcome came. The
 * two times must lie exactly one frame apart.
 */
using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>Development-mode ads (<c>--ads instant</c>): no ad is shown, but the outcome still comes a frame later, as every ad's does.</summary>
public class InstantAdsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Clicks a point on the next frame it is polled, releasing on the frame after.</summary>
    private sealed class Clicker : IInputSource
    {
        private Vector2? _press;
        private bool _release;
        public void Click(Vector2 at) => _press = at;

        public void Poll(InputFrame frame, double gameTime)
        {
            // The release is handled first and returns, so press and release fall in separate
            // frames, and a click queued in between waits for the following poll.
            if (_release)
            {
                _release = false;
                frame.MouseWentUp = true;
                return;
            }
            if (_press is not { } at) return;
            _press = null;
            frame.MousePosition = at;
            frame.MouseWentDown = true;
            frame.MouseHeld = true;
            _release = true;
        }
    }

    private static Vector2 ScreenOf(ViewObject button) =>
        Canvas.WorldToScreen(new Vector2(button.WorldPosition.X, button.WorldPosition.Y));

    /// <summary>
    /// One button takes the continue, which brings a reward; the other refuses it, which brings the
    /// interstitial outcome.
    /// </summary>
    [Theory]
    [InlineData("ButtonContinues", "reward")]
    [InlineData("ButtonXContinues", "inter")]
    public void A_click_on_the_offer_has_its_outcome_delivered_on_the_next_frame(string button, string kind)
    {
        var clicker = new Clicker();
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(20, 100))
            .Open(1, ads: HouseAdMode.Instant, input: clicker);
        f.Spawn.ButtonStart_Click();
        f.Play.TapLoseOrNotTap();
        f.Run(3f);
        var target = f.Flow.CONTINUES!.Find(button)!;
        Assert.True(target.ActiveInHierarchy);

        clicker.Click(ScreenOf(target));
        // Three frames leave room for the press, the release and the delivery that follows.
        f.Run(3 * Frame);

        var ads = f.Events("ad").Where(e => e.TryGetProperty("kind", out var k) && k.GetString() == kind).ToList();
        var shown = Assert.Single(ads, e => e.GetProperty("op").GetString() == "show");
        var delivered = Assert.Single(ads, e => e.GetProperty("op").GetString() == "delivered");
        // Compared to three decimals. A frame is about 0.0167 s, so delivery in the same frame or
        // two frames later would miss by far more than the rounding.
        Assert.Equal(shown.GetProperty("t").GetDouble() + Frame, delivered.GetProperty("t").GetDouble(), 3);
    }
}
