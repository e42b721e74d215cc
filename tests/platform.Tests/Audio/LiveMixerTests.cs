/*
 * Renders LiveMixer in blocks of 100 frames and checks its samples: when a clip starts, how it
 * adds to the sound under it, and what happens when voices run out. Both tests render through
 * Left, which also asserts that the two channels are equal.
 */
namespace Tilefall.Platform.Tests;

public sealed class LiveMixerTests
{
    private const int Block = 100;

    private sealed class Hum : ILiveSound
    {
        /// <summary>
        /// A constant level, so any difference from 0.25 comes from a clip.
        /// </summary>
        public void Render(Span<float> interleaved, long firstFrame) => interleaved.Fill(0.25f);
    }

    // Renders `blocks` blocks from frame `from` and returns the left channel.
    private static float[] Left(LiveMixer mixer, long from, int blocks)
    {
        var left = new float[blocks * Block];
        var block = new float[2 * Block];
        for (var b = 0; b < blocks; b++)
        {
            mixer.Render(block, from + b * Block);
            for (var i = 0; i < Block; i++)
            {
                left[b * Block + i] = block[2 * i];
                Assert.Equal(block[2 * i], block[2 * i + 1]);
            }
        }
        return left;
    }

    [Theory]
    [InlineData(1000L, 1000L)] // the first frame of the block taken next
    [InlineData(1037L, 1037L)] // inside it
    [InlineData(1170L, 1170L)] // a later block
    [InlineData(1090L, 1090L)] // across a block's end
    [InlineData(950L, 1000L)]  // already gone out: at once
    [InlineData(null, 1000L)]  // unscheduled: at once
    public void A_clip_starts_on_its_frame_over_the_sound_under_it(long? frame, long heard)
    {
        var mixer = new LiveMixer { Sound = new Hum() };
        // The 30 samples all differ, so a start even one frame out fails.
        var clip = new LiveClip("Tick", Enumerable.Range(1, 30).Select(i => i / 100f).ToArray());
        mixer.Play(clip, 0.5f, frame);
        var left = Left(mixer, 1000, 3);
        for (var i = 0; i < left.Length; i++)
        {
            // Place in the clip: with heard at 1037, i = 37 gives k = 0 and expects 0.25 + 0.01 *
            // 0.5 = 0.255.
            var k = 1000 + i - heard;
            var expected = 0.25f + (k >= 0 && k < clip.Mono.Length ? clip.Mono[k] * 0.5f : 0f);
            Assert.Equal(expected, left[i], 5);
        }
        // Only a frame already rendered counts as late; an unscheduled clip does not.
        Assert.Equal(frame is { } f && f < 1000 ? 1 : 0, mixer.Late);
    }

    [Fact]
    public void Clips_beyond_the_voices_are_dropped_and_cleared_ones_fall_silent()
    {
        var mixer = new LiveMixer();
        var clip = new LiveClip("Long", Enumerable.Repeat(0.01f, 10 * Block).ToArray());
        for (var i = 0; i < LiveMixer.MaxVoices + 3; i++) mixer.Play(clip, 1, null);
        var left = Left(mixer, 0, 1);
        // Each voice adds 0.01, so the sum tells how many play.
        Assert.Equal(LiveMixer.MaxVoices * 0.01f, left[0], 4);
        Assert.Equal(3, mixer.Dropped);
        mixer.Clear();
        Assert.All(Left(mixer, Block, 1), s => Assert.Equal(0f, s));
    }
}
