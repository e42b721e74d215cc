/*
 * Checks the tween that writes a whole number into a label while scrambling the digits not yet
 * revealed. CountUp plays one such tween on a fresh headless host and returns the label's text
 * after each frame; the tests then examine that list. The random digits depend on the host's seed,
 * so each call builds its own host.
 */
namespace Tilefall.Platform.Tests;

public sealed class NumberTextTests
{
    private static List<string> CountUp(int seed, string startText, int to, Ease ease = Ease.Linear)
    {
        using var host = new GameHost(seed: seed) { Headless = true };
        host.Scenes.Register("Test", _ => { });
        var scene = host.Scenes.LoadNow("Test");
        var label = new ViewObject(scene, "Score").AddComponent<TextLabel>();
        label.Text = startText;
        host.Tweens.NumberText(label, to, 0.5f).SetEase(ease);
        var texts = new List<string>();
        // The tween lasts 30 frames; the two extra steps show that the finished text stays put.
        for (var i = 0; i < 32; i++)
        {
            host.Step(1f / 60f);
            texts.Add(label.Text);
        }
        return texts;
    }

    [Fact]
    public void DigitsAppearFromTheLeftWithRandomDigitsAfterThem()
    {
        var texts = CountUp(seed: 7, startText: "0", to: 12345);

        for (var frame = 1; frame < 30; frame++)
        {
            // texts[0] is the label after the first step, hence the offset by one.
            var text = texts[frame - 1];
            // One fifth of the duration reveals one digit, rounded down: frame 10 gives 1.67, so 1
            // digit, and frame 29 gives 4.83, so 4.
            var revealed = (int)(frame / 30f * 5);
            Assert.Equal(5, text.Length);
            Assert.All(text, c => Assert.InRange(c, '0', '9'));
            Assert.StartsWith("12345"[..revealed], text);
        }
        Assert.Equal("12345", texts[29]);
        Assert.Equal("12345", texts[31]);
        // The unrevealed places really are scrambled, not left as the target's digits.
        Assert.Contains(texts.Take(29), t => t != "12345");
    }

    [Fact]
    public void EndsWithExactlyTheNumberWhateverTheLabelShowedBefore()
    {
        var texts = CountUp(seed: 1, startText: "987654", to: 100);

        // The text takes the target's length from the first frame, although the label began with
        // six digits.
        Assert.All(texts, t => Assert.Equal(3, t.Length));
        Assert.Equal("100", texts[^1]);
    }

    [Fact]
    public void ScrambledDigitsRepeatForTheSameSeed()
    {
        Assert.Equal(CountUp(seed: 42, "0", 98765), CountUp(seed: 42, "0", 98765));
        Assert.NotEqual(CountUp(seed: 42, "0", 98765), CountUp(seed: 43, "0", 98765));
    }
}
