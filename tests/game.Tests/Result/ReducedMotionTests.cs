/*
 * Runs the same scenes with ComfortSettings.isReducedMotion on and off and compares how far things
 * move or flash. Peaks is sampled after each stepped frame and keeps the extremes, because a pop
 * lasting a few frames would be missed by looking only at the end state. The menu test instead
 * watches whether a shine has left its resting place, and flips the switch while the scene is
 * running.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>The reduced-motion switch: the same run, with flashes, pops and pulses or with short cross-fades.</summary>
public class ReducedMotionTests
{
    private const float Frame = 1f / 60f;

    private sealed class Peaks
    {
        public float StarLineScale, WhiteStarAlpha, BoxScale, JudgeScale;
        /// <summary>
        /// A set keeps each distinct position once, so a message that stays still leaves one entry
        /// and a sliding one leaves many.
        /// </summary>
        public readonly HashSet<float> MessageXs = new();

        public void Sample()
        {
            var hud = ResultTap.instance!;
            // Stars that are almost transparent are passed over, so a scale the player can't see
            // does not raise the peak.
            foreach (var star in hud.lstStarLine)
                if (star.Alpha > 0.05f) StarLineScale = MathF.Max(StarLineScale, star.Owner.LocalScale.X);
            if (hud.imgResultTap!.Alpha > 0.05f) JudgeScale = MathF.Max(JudgeScale, hud.imgResultTap.Owner.LocalScale.X);
            if (StarEndGame.instance is { } end)
                foreach (var white in end.lstStarWhite)
                    if (white.Owner.ActiveInHierarchy) WhiteStarAlpha = MathF.Max(WhiteStarAlpha, white.Alpha);
            if (BoxReward.instance?.BoxButton is { ActiveInHierarchy: true } box) BoxScale = MathF.Max(BoxScale, box.LocalScale.X);
            if (BoxReward.instance?.MessReward is { ActiveInHierarchy: true } message) MessageXs.Add(message.LocalX);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_star_line_the_end_screen_stars_and_the_box_flash_and_pulse_only_without_it(bool reduced)
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(12, 100)).Open(1, autoplay: true, ads: HouseAdMode.Instant);
        ComfortSettings.isReducedMotion = reduced;
        var peaks = new Peaks();
        for (var i = 0; i < 40 * 60 && f.End is not { isMenuShown: true }; i++)
        {
            f.Host.Step(Frame);
            peaks.Sample();
        }
        Assert.True(f.End is { isMenuShown: true }, "the end screen never came");
        // Two more seconds are sampled with the menu up, so that the box's pulse is recorded
        // before it is clicked.
        for (var i = 0; i < 120; i++)
        {
            f.Host.Step(Frame);
            peaks.Sample();
        }
        // Read after the end screen has paid for the run, so the difference checked later is the
        // box's 100 alone.
        var gold = f.Host.Store.GetInt("KEY_MONEY_GOLD");
        f.Box!.ButtonRewardEndGame_Click();
        for (var i = 0; i < 240; i++)
        {
            f.Host.Step(Frame);
            peaks.Sample();
        }

        // The stars are all lit either way, and the box still pays.
        Assert.All(ResultTap.instance!.lstStarLine, s => Assert.Equal(1f, s.Alpha));
        Assert.All(StarEndGame.instance!.lstStarColor, c => Assert.True(c.ActiveSelf));
        Assert.All(StarEndGame.instance.lstStarColor, c => Assert.Equal(1f, c.GetComponent<Image>()!.Alpha));
        Assert.Equal(gold + 100, f.Host.Store.GetInt("KEY_MONEY_GOLD"));
        if (reduced)
        {
            Assert.Equal(1f, peaks.StarLineScale, 3);
            Assert.Equal(1f, peaks.JudgeScale, 3);
            Assert.Equal(0f, peaks.WhiteStarAlpha);
            Assert.Equal(1f, peaks.BoxScale, 3);
            // The set must be exactly { 0 }: an empty one would mean that the message was never
            // seen.
            Assert.Equal(new[] { 0f }, peaks.MessageXs);
        }
        else
        {
            Assert.True(peaks.StarLineScale > 1.5f, $"star line {peaks.StarLineScale}");
            Assert.True(peaks.JudgeScale > 1.1f, $"judgement {peaks.JudgeScale}");
            Assert.True(peaks.WhiteStarAlpha > 0.5f, $"white star {peaks.WhiteStarAlpha}");
            Assert.True(peaks.BoxScale > 1.2f, $"box {peaks.BoxScale}");
            Assert.True(peaks.MessageXs.Count > 10, "the message did not slide");
        }
    }

    [Fact]
    public void Shine_sweeps_stop_out_of_sight_while_it_is_on_and_start_again_when_it_is_off()
    {
        using var menu = new MenuFixture();
        var shines = new List<GlassButton>();
        void Collect(ViewObject o)
        {
            if (o.GetComponent<GlassButton>() is { } g && o.ActiveInHierarchy) shines.Add(g);
            foreach (var c in o.Children) Collect(c);
        }
        Collect(menu.Host.Scenes.Current!.Find("Canvas")!);
        Assert.NotEmpty(shines);
        // A shine counts as moving while its glass is anywhere but at xOld, its resting position.
        bool Moved() => shines.Any(g => g.Glass!.LocalX != g.xOld);
        bool MovedWithin(float seconds)
        {
            for (var i = 0; i < seconds * 60; i++)
            {
                menu.Frames(1);
                if (Moved()) return true;
            }
            return false;
        }

        Assert.True(MovedWithin(3.5f));
        // MovedWithin returned on a frame where a glass was away from rest, so the switch is
        // thrown in mid-sweep and one frame must be enough to put it back.
        ComfortSettings.isReducedMotion = true;
        menu.Frames(1);
        Assert.False(Moved());
        // The watch is longer than the 3.5 seconds in which a sweep must show itself, so one that
        // was still running would be caught.
        Assert.False(MovedWithin(4f));
        ComfortSettings.isReducedMotion = false;
        Assert.True(MovedWithin(3.5f));
    }
}
