/*
 * Checks the lights, bursts, flashes and hit sound that TapFeedback gives for presses, judgements
 * and misses. Field opens a 40-note level, and the tests then reach the feedback object through
 * its static instance, so Fx is usable only after Field has run. Effects start on a stepped frame
 * and fade as more frames run, which is why the tests look after one step and again half a second
 * later.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>What a press shows and sounds like: the lane light, the judged burst, the red flash of a miss, the hit sound.</summary>
public class TapFeedbackTests
{
    private const float Frame = 1f / 60f;

    private sealed class FedInput : IInputSource
    {
        public readonly Queue<Action<InputFrame>> Next = new();
        public void Poll(InputFrame frame, double gameTime)
        {
            if (Next.Count > 0) Next.Dequeue()(frame);
        }
    }

    private static FieldFixture Field(FedInput? input = null, bool autoplay = false) =>
        new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(40, 100)).Open(1, autoplay: autoplay, input: input);

    private static TapFeedback Fx => TapFeedback.instance!;

    [Fact]
    public void A_key_press_lights_its_lane_a_judged_tile_bursts_in_its_colour_and_both_fade_away()
    {
        var input = new FedInput();
        using var f = Field(input);
        f.Spawn.ButtonStart_Click();
        var tile = f.Spawn.lstInfoNodePool[1];
        // x 90 is the third of the four lanes at -270, -90, 90 and 270, the lane that key J plays,
        // hence index 2 below.
        tile.Owner.LocalPosition = new System.Numerics.Vector3(90, -250, 0);
        input.Next.Enqueue(fr => fr.Keys.Add(new KeyEvent(Key.J, true)));
        f.Host.Step(Frame);

        Assert.True(Fx.imgLanes[2].Alpha > 0.1f);
        Assert.Equal(0f, Fx.imgLanes[0].Alpha);
        var burst = Assert.Single(Fx.imgBursts, b => b.Owner.ActiveSelf);
        // The burst is already fading after one frame, so alpha is set to 1 on the copy to compare
        // the colour alone.
        Assert.Equal(TapFeedback.JudgementColor(Judgement.Perfect), burst.Color.WithAlpha(1f));
        Assert.Equal(90f, burst.Owner.LocalX);
        f.Host.Run(0.5f);
        Assert.Equal(0f, Fx.imgLanes[2].Alpha);
        Assert.DoesNotContain(Fx.imgBursts, b => b.Owner.ActiveSelf);
        // Off by default: no hit sound.
        Assert.DoesNotContain(f.Host.Events.Of("sfx"), e => e.TryGetProperty("clip", out var c) && c.GetString() == "Hit");
    }

    [Fact]
    public void A_tile_slipping_past_flashes_red_in_its_lane_before_the_offer_opens()
    {
        using var f = Field();
        f.Spawn.ButtonStart_Click();
        // Stops on the very frame of the loss, while the flash is lit and the continue offer is
        // still closed; 900 frames cap the wait at 15 s.
        for (var i = 0; i < 900 && f.Events("lose").Count == 0; i++) f.Host.Step(Frame);
        Assert.Single(f.Events("lose"));
        var flash = Assert.Single(Fx.imgMisses, m => m.Owner.ActiveSelf);
        Assert.Equal(TapFeedback.JudgementColor(Judgement.Miss), flash.Color.WithAlpha(1f));
        Assert.False(f.Flow.CONTINUES!.ActiveSelf);
        f.Host.Run(0.5f);
        Assert.False(flash.Owner.ActiveSelf);
        Assert.True(f.Flow.CONTINUES.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(6, true, 12)]
    [InlineData(6, false, 0)]
    public void The_hit_sound_clicks_on_each_judged_press_at_its_own_volume_and_only_with_effects_on(int tenths, bool effectsOn, int clicks)
    {
        using var f = Field(autoplay: true);
        f.Host.Store.SetInt(TapFeedback.KEY_HIT_VOLUME, tenths);
        // The volume is held in tenths: 6 must play the clip at 0.6, and 0 must play no clip at
        // all.
        Fx.iHitVolume = tenths;
        if (!effectsOn) SfxManager.instance!.isSetSFX();
        // There is no start click because the autoplayer starts the run; the loop ends at the
        // twelfth judgement or after 30 s.
        for (var i = 0; i < 1800 && f.Events("judge").Count < 12; i++) f.Host.Step(Frame);
        Assert.Equal(12, f.Events("judge").Count);
        Assert.Equal(clicks, f.Host.Events.Of("sfx").Count(e => e.TryGetProperty("clip", out var c) && c.GetString() == "Hit"));
        if (clicks > 0) Assert.Equal(0.6f, Fx.aHit!.Volume, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Presses_bursts_and_flashes_allocate_nothing_once_warm(bool reducedMotion)
    {
        using var f = Field();
        ComfortSettings.isReducedMotion = reducedMotion;
        void Round(int i)
        {
            // Goes through the four lanes in turn, so each lane light is exercised both while
            // warming up and while measuring.
            Fx.Press(-270 + 180 * (i % 4));
            Fx.Judged(-90, -250, Judgement.Good);
            Fx.Missed(90, -485);
            f.Host.Step(Frame);
        }
        // The first 120 rounds absorb one-time allocations, such as those of first use, so the
        // second 120 show only what a press costs in steady play.
        for (var i = 0; i < 120; i++) Round(i);
        // Counts this thread only, so tests running in parallel on other threads cannot disturb
        // the exact zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) Round(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
