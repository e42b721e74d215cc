/*
 * Checks how a Sequence places tweens, pauses and callbacks on one timeline, and how that timeline
 * loops, completes and dies. The tests build a sequence through the host's tween engine, step a
 * TestWorld by frames of 1/60 s, and compare logs, frame numbers and property values. A sequence
 * owns the tweens put into it, so killing or destroying one target ends the whole of it.
 */
namespace Tilefall.Platform.Tests;

public sealed class SequenceTests
{
    [Fact]
    public void StepsRunInTimelineOrderOnTheirFrames()
    {
        // Timeline, 60 frames per second:
        //   0.0        0.1        0.2   0.3        0.4
        //   |-- a (move x, 0.2 s) --|
        //   |-- b ----|                 pause  |-- c --|
        //                                      ^ callback
        using var world = new TestWorld();
        var tweens = world.Host.Tweens;
        var obj = world.Root("Obj");
        var image = obj.AddComponent<Image>();
        var log = new List<string>();
        // Prefixing the frame number lets one list check both the order of events and the frame of
        // each.
        void Mark(string what) => log.Add($"{world.Host.FrameCount} {what}");

        // Join starts b together with a, and as b is shorter it does not move the end: the pause
        // begins at 0.2 s, where a ends, not at 0.1 s. The callback and the start of c share 0.3
        // s, so both fall on frame 18, in the order they were appended.
        tweens.Sequence()
            .Append(tweens.MoveX(obj, 10f, 0.2f).OnStart(() => Mark("a start")).OnComplete(() => Mark("a end")))
            .Join(tweens.Fade(image, 0f, 0.1f).OnStart(() => Mark("b start")).OnComplete(() => Mark("b end")))
            .AppendInterval(0.1f)
            .AppendCallback(() => Mark("callback"))
            .Append(tweens.MoveY(obj, 10f, 0.1f).OnStart(() => Mark("c start")).OnComplete(() => Mark("c end")))
            .OnComplete(() => Mark("sequence end"));

        world.Step(40);

        Assert.Equal(
            ["1 a start", "1 b start", "6 b end", "12 a end", "18 callback", "18 c start", "24 c end", "24 sequence end"],
            log);
        Assert.Equal(10f, obj.LocalX);
        Assert.Equal(10f, obj.LocalY);
        Assert.Equal(0f, image.Alpha);
    }

    [Fact]
    public void TweenDelayPostponesItsSlot()
    {
        using var world = new TestWorld();
        var tweens = world.Host.Tweens;
        var obj = world.Root("Obj");
        var ends = new List<long>();
        var sequence = tweens.Sequence()
            .Append(tweens.MoveX(obj, 1f, 0.25f).OnComplete(() => ends.Add(world.Host.FrameCount)))
            .Append(tweens.MoveX(obj, 0f, 0.25f).SetDelay(0.5f).OnComplete(() => ends.Add(world.Host.FrameCount)));

        // A delay set before appending counts towards the length: 0.25 + 0.5 + 0.25 = 1 s. The
        // first tween therefore ends on frame 15 and the second on frame 60.
        Assert.Equal(1f, sequence.Duration, 1e-6f);
        world.Step(60);
        Assert.Equal([15L, 60L], ends);
    }

    [Fact]
    public void RestartLoopsReplayEveryTweenFromItsFirstStartValue()
    {
        // The menu's song preview: fade in, hold, fade out and restart the song, forever.
        using var world = new TestWorld();
        var tweens = world.Host.Tweens;
        var source = world.Root("Music").AddComponent<AudioSource>();
        source.Volume = 0f;
        var restarts = 0;
        // One cycle is 0.3 s in, 1 s of delay and 0.3 s out. The completion step of an inner tween
        // runs again in each cycle, which is what lets the counter stand for song restarts.
        var loop = tweens.Sequence()
            .Append(tweens.Volume(source, 1f, 0.3f).SetEase(Ease.Linear))
            .Append(tweens.Volume(source, 0f, 0.3f).SetEase(Ease.Linear).SetDelay(1f).OnComplete(() => restarts++))
            .SetLoops(-1);

        world.Step(96); // one cycle of 1.6 s
        Assert.Equal(1, restarts);
        Assert.Equal(0f, source.Volume, 1e-4f);
        // 9 of the fade-in's 18 frames give 0.5 with a linear ease.
        world.Step(9);
        Assert.Equal(0.5f, source.Volume, 1e-4f); // fading in from 0 again
        // Brings the total to 960 frames, exactly ten cycles, so drift in the loop time would show
        // up as a wrong count.
        world.Step(96 * 9 - 9);
        Assert.Equal(10, restarts);
        Assert.True(loop.IsActive);

        // An endless loop does not finish by itself; killing by the target of its tweens is enough
        // to stop it.
        tweens.Kill(source);
        Assert.False(loop.IsActive);
    }

    [Fact]
    public void CountedLoopsEndWithOneCompletion()
    {
        using var world = new TestWorld();
        var tweens = world.Host.Tweens;
        var log = new List<string>();
        tweens.Sequence()
            .AppendCallback(() => log.Add("tick"))
            .AppendInterval(0.1f)
            .SetLoops(3)
            .OnComplete(() => log.Add($"end {world.Host.FrameCount}"));

        // Each play is 6 frames, so three plays end on frame 18. The callback sits at time zero
        // and runs once per play, while the sequence's own completion waits for the last one. The
        // 12 spare frames show that nothing runs afterwards.
        world.Step(30);

        Assert.Equal(["tick", "tick", "tick", "end 18"], log);
    }

    [Theory]
    [InlineData(false, 0f, new string[0])]
    [InlineData(true, 20f, new[] { "a end", "callback", "b end", "sequence end" })]
    public void KillStopsOrPlaysTheRestAtOnce(bool complete, float expectedY, string[] expectedLog)
    {
        using var world = new TestWorld();
        var tweens = world.Host.Tweens;
        var obj = world.Root("Obj");
        var log = new List<string>();
        var sequence = tweens.Sequence()
            .Append(tweens.MoveX(obj, 10f, 0.1f).OnComplete(() => log.Add("a end")))
            .AppendCallback(() => log.Add("callback"))
            .AppendInterval(0.5f)
            .Append(tweens.MoveY(obj, 20f, 0.1f).OnComplete(() => log.Add("b end")))
            .OnComplete(() => log.Add("sequence end"));
        // Stops at frame 3 of the first move's 6, where the default OutQuad gives 0.75 of 10,
        // hence the 7.5 expected below.
        world.Step(3);

        sequence.Kill(complete);
        // The whole timeline is 0.7 s, or 42 frames, so a sequence that was still alive would
        // reach its end here and change the log.
        world.Step(60);

        Assert.Equal(expectedLog, log);
        Assert.Equal(expectedY, obj.LocalY);
        Assert.Equal(complete ? 10f : 7.5f, obj.LocalX, 1e-3f); // halfway, default ease
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void StepThatReplacesItsOwnSequenceWhileCompletingKeepsTheNewOne()
    {
        using var world = new TestWorld();
        var tweens = world.Host.Tweens;
        var obj = world.Root("Obj");
        Sequence replacement = default;
        var first = tweens.Sequence()
            .AppendCallback(() =>
            {
                // The running sequence matches obj because its later MoveY targets it. The kill
                // must come before the new sequence is made, or it would take the replacement as
                // well.
                tweens.Kill(obj); // the sequence running this step
                replacement = tweens.Sequence().Append(tweens.MoveX(obj, 5f, 0.1f));
            })
            .Append(tweens.MoveY(obj, 5f, 0.1f));

        // No frame has been stepped yet, so completing is what runs the callback, and the kill
        // arrives while the sequence is still working through its steps.
        first.Kill(complete: true);

        Assert.False(first.IsActive);
        Assert.True(replacement.IsActive);
        Assert.Equal(0f, obj.LocalY); // the rest of the first sequence never ran
        world.Step(6);
        Assert.Equal(5f, obj.LocalX);
    }

    [Fact]
    public void KillByATargetInsideStopsTheWholeSequence()
    {
        using var world = new TestWorld();
        var tweens = world.Host.Tweens;
        var obj = world.Root("Obj");
        var image = obj.AddComponent<Image>();
        var sequence = tweens.Sequence().Append(tweens.MoveX(obj, 1f, 0.2f)).Append(tweens.Fade(image, 0f, 0.2f));

        // The fade is second in line and has not started, yet its target already counts as being
        // tweened.
        Assert.True(tweens.IsTweening(image));
        tweens.Kill(image);

        Assert.False(sequence.IsActive);
        Assert.False(tweens.IsTweening(obj));
    }

    [Fact]
    public void DestroyedTargetStopsTheSequenceSilently()
    {
        using var world = new TestWorld();
        var tweens = world.Host.Tweens;
        var obj = world.Root("Obj");
        var completed = false;
        var sequence = tweens.Sequence().Append(tweens.MoveX(obj, 1f, 0.5f)).OnComplete(() => completed = true);
        world.Step(5);

        obj.Destroy();
        // Runs past the 30 frames the move needed, so a completion that was merely postponed would
        // be caught.
        world.Step(60);

        Assert.False(sequence.IsActive);
        Assert.False(completed);
    }
}
