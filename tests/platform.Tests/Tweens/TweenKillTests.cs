/*
 * Checks how tweens end early: by handle, by target, by the destruction of a target or by a scene
 * load, and which calls the engine refuses. Most tests start tweens in a TestWorld, stop them
 * partway, then step on to show that nothing moves or completes later. Tween handles outlive the
 * pooled tweens behind them, so several tests use a handle after its tween is over. The last tests
 * cover misuse, where the exception message has to name the mistake.
 */
namespace Tilefall.Platform.Tests;

public sealed class TweenKillTests
{
    [Theory]
    [InlineData(false, 50f, 0)]
    [InlineData(true, 100f, 1)]
    public void KillStopsWhereItIsOrCompletes(bool complete, float expectedX, int expectedCompletions)
    {
        using var world = new TestWorld();
        var obj = world.Root("Obj");
        var completions = 0;
        var tween = world.Host.Tweens.MoveX(obj, 100f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completions++);
        // 15 of 30 frames with a linear ease put the object at 50.
        world.Step(15);

        tween.Kill(complete);
        // Long enough for a tween that was still alive to reach 100, so the expected 50 proves it
        // stopped.
        world.Step(30);

        Assert.Equal(expectedX, obj.LocalX, 1e-3f);
        Assert.Equal(expectedCompletions, completions);
        Assert.False(tween.IsActive);
        // A handle whose tween is over gives up its target instead of still pointing at the
        // object.
        Assert.Null(tween.Target);
    }

    [Theory]
    // Completing jumps to the end of the whole tween, or of the current play when endless.
    [InlineData(2, LoopType.Yoyo, 15, 0f)]
    [InlineData(3, LoopType.Yoyo, 15, 100f)]
    [InlineData(-1, LoopType.Yoyo, 40, 0f)]
    [InlineData(-1, LoopType.Yoyo, 70, 100f)]
    [InlineData(-1, LoopType.Restart, 40, 100f)]
    public void CompletingALoopLandsOnItsLastEnd(int loops, LoopType type, int frames, float expectedX)
    {
        using var world = new TestWorld();
        var obj = world.Root("Obj");
        var tween = world.Host.Tweens.MoveX(obj, 100f, 0.5f).SetLoops(loops, type);
        // Plays last 30 frames. Frame 40 is in the second play, which for Yoyo runs back towards 0
        // and for Restart runs to 100 again; frame 70 is in the third, which runs forward. Counted
        // loops ignore the current play: two Yoyo plays end at 0 and three at 100, even when
        // completed at frame 15.
        world.Step(frames);

        tween.Complete();

        Assert.Equal(expectedX, obj.LocalX);
    }

    [Fact]
    public void CompletingBeforeTheDelayEndsStillStartsAndFinishes()
    {
        using var world = new TestWorld();
        var image = world.Root("Img").AddComponent<Image>();
        var trace = world.Trace;
        var tween = world.Host.Tweens.Fade(image, 0.25f, 0.5f).SetDelay(1f)
            .OnStart(() => trace.Add("start")).OnComplete(() => trace.Add("complete"));
        world.Step(10);

        // Only 10 of the 60 delay frames have passed. Completing still raises the start step
        // before the completion step, so code that pairs the two callbacks sees both, in order.
        tween.Kill(complete: true);

        Assert.Equal(0.25f, image.Alpha);
        Assert.Equal(["start", "complete"], trace.Items);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillByTargetStopsOnlyThatTargetsTweens(bool complete)
    {
        using var world = new TestWorld();
        var tweens = world.Host.Tweens;
        var label = world.Root("Label").AddComponent<TextLabel>();
        var other = world.Root("Other").AddComponent<Image>();
        var done = new List<string>();
        tweens.Fade(label, 0f, 1f).OnComplete(() => done.Add("label fade"));
        // Targets the label's owner, unlike the fade above, which targets the label component
        // itself.
        tweens.Scale(label.Owner, 2f, 1f).OnComplete(() => done.Add("label scale"));
        tweens.Fade(other, 0f, 1f).OnComplete(() => done.Add("other fade"));
        world.Step(10);
        // Kept because a kill without completion must leave the alpha exactly as it was at that
        // moment, partway through the fade.
        var alphaAtKill = label.Alpha;

        tweens.Kill(label, complete);

        Assert.False(tweens.IsTweening(label));
        // Moves and scales belong to the object, not to its graphic.
        Assert.True(tweens.IsTweening(label.Owner));
        Assert.True(tweens.IsTweening(other));
        // The scale and the other fade remain; both last 60 frames, so neither could have ended by
        // itself.
        Assert.Equal(2, tweens.ActiveCount);
        // Gives a fade that had survived the kill the chance to move the alpha or run its
        // completion step.
        world.Step(10);
        Assert.Equal(complete ? 0f : alphaAtKill, label.Alpha);
        string[] expected = complete ? ["label fade"] : [];
        Assert.Equal(expected, done);
    }

    [Fact]
    public void CompletionStepMayKillAndCreateTweensSafely()
    {
        using var world = new TestWorld();
        var tweens = world.Host.Tweens;
        var image = world.Root("Img").AddComponent<Image>();
        var obj = image.Owner;
        var trace = world.Trace;
        // Declared before they are assigned because the completion step below uses both variables,
        // including the handle of the tween it belongs to.
        Tween fade = default;
        Tween follow = default;
        fade = tweens.Fade(image, 0f, 0.2f).OnComplete(() =>
        {
            trace.Add("fade complete");
            fade.Kill(); // already over: does nothing
            tweens.Kill(obj); // stops the scale before its own turn in this frame, without completing it
            follow = tweens.MoveX(obj, 50f, 0.1f).SetEase(Ease.Linear).OnComplete(() => trace.Add("follow complete"));
        });
        // Same length and created later, so due in the same frame, after the fade.
        var scale = tweens.Scale(obj, 2f, 0.2f).OnComplete(() => trace.Add("scale complete"));

        // 0.2 s is 12 frames. The fade completes first, and its step kills the scale, which is
        // still waiting for its turn in the same frame, so the engine must cope with its tweens
        // changing while it goes through them.
        world.Step(12);
        Assert.Equal(["fade complete"], trace.Items);
        Assert.False(scale.IsActive);
        Assert.True(follow.IsActive);
        Assert.Equal(0f, obj.LocalX); // created this frame: it moves from the next one

        // The follow-up lasts 6 frames counted from the one after its creation.
        world.Step(6);
        Assert.Equal(["fade complete", "follow complete"], trace.Items);
        Assert.Equal(50f, obj.LocalX);
    }

    [Fact]
    public void StaleHandleDoesNotReachTheTweenThatReusedItsSlot()
    {
        using var world = new TestWorld();
        var tweens = world.Host.Tweens;
        var obj = world.Root("Obj");
        var first = tweens.MoveX(obj, 10f, 0.1f);
        // One frame more than the 6 the move needs, so its tween is over and can be used again.
        world.Step(7);
        Assert.False(first.IsActive);

        // Pooled tweens are reused: whatever slot this takes, the old handle must not touch it.
        var second = tweens.MoveY(obj, 10f, 0.5f);
        // Kill and Complete on a finished handle do nothing, whereas the configuring call further
        // down throws and names itself in the message.
        first.Kill();
        first.Complete();

        Assert.True(second.IsActive);
        Assert.Same(obj, second.Target);
        var error = Assert.Throws<InvalidOperationException>(() => first.SetEase(Ease.Linear));
        Assert.Contains("SetEase", error.Message);
    }

    [Fact]
    public void DestroyedTargetStopsTheTweenSilently()
    {
        using var world = new TestWorld();
        var tweens = world.Host.Tweens;
        var parent = world.Root("Panel");
        // The image sits on a child, so destroying the parent has to reach tweens on a descendant.
        // One tween targets the component and the other its object, and both must go.
        var image = new ViewObject(parent, "Img").AddComponent<Image>();
        var completions = 0;
        var fade = tweens.Fade(image, 0f, 0.5f).OnComplete(() => completions++);
        var move = tweens.MoveX(image.Owner, 10f, 0.5f).OnComplete(() => completions++);
        world.Step(5);

        parent.Destroy();
        // Exceeds the 30 frames both tweens had, so a late completion would be counted.
        world.Step(60);

        Assert.False(fade.IsActive);
        Assert.False(move.IsActive);
        Assert.Equal(0, completions);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void SceneLoadKillsEveryTweenWithoutCompleting()
    {
        using var world = new TestWorld();
        var completions = 0;
        // Float is given no object to follow, so destroying the old scene's objects would not be
        // enough to end it; the load itself has to clear the engine. The second case checks the
        // same for a tween inside a sequence.
        world.Host.Tweens.Float(0f, 1f, 1f, _ => { }).OnComplete(() => completions++);
        world.Host.Tweens.Sequence().Append(world.Host.Tweens.Float(0f, 1f, 1f, _ => { })).OnComplete(() => completions++);
        world.Step(5);

        world.Host.Scenes.LoadNow("Test");
        world.Step(120);

        Assert.Equal(0, world.Host.Tweens.ActiveCount);
        Assert.Equal(0, completions);
    }

    /// <summary>
    /// Each read builds new rows. The actions run later, inside the test, against its own engine
    /// and object, and the third value must appear in the exception message with the same letter
    /// case. Several rows first make valid calls, such as creating or killing a tween, and expect
    /// the last call to throw.
    /// </summary>
    public static TheoryData<string, Action<TweenEngine, ViewObject>, string> Misuse => new()
    {
        // case, what the game does, a part of the message that names the fault
        { "negative duration", (t, o) => t.MoveX(o, 1f, -0.1f), "MoveX tween of 'Obj'" },
        { "NaN duration", (t, o) => t.MoveX(o, 1f, float.NaN), "zero or more seconds" },
        { "zero loops", (t, o) => t.MoveX(o, 1f, 1f).SetLoops(0), "SetLoops on the MoveX tween of 'Obj'" },
        { "loops below -1", (t, o) => t.MoveX(o, 1f, 1f).SetLoops(-2), "-1 (endless)" },
        { "endless zero-length", (t, o) => t.MoveX(o, 1f, 0f).SetLoops(-1), "takes no time" },
        { "negative delay", (t, o) => t.MoveX(o, 1f, 1f).SetDelay(-1f), "SetDelay" },
        { "configure killed", (t, o) => { var tw = t.MoveX(o, 1f, 1f); tw.Kill(); tw.OnComplete(() => { }); }, "OnComplete on a tween that has already finished or been killed" },
        { "configure empty handle", (_, _) => default(Tween).SetEase(Ease.Linear), "empty tween handle" },
        { "in two sequences", (t, o) => { var tw = t.MoveX(o, 1f, 1f); t.Sequence().Append(tw); t.Sequence().Append(tw); }, "already in a sequence" },
        { "endless in sequence", (t, o) => t.Sequence().Append(t.MoveX(o, 1f, 1f).SetLoops(-1)), "loops without end" },
        { "delay after sequencing", (t, o) => { var tw = t.MoveX(o, 1f, 1f); t.Sequence().Join(tw); tw.SetDelay(1f); }, "after it was put in a sequence" },
        { "kill a sequenced tween", (t, o) => { var tw = t.MoveX(o, 1f, 1f); t.Sequence().Append(tw); tw.Kill(); }, "kill the sequence instead" },
        { "append a killed tween", (t, o) => { var tw = t.MoveX(o, 1f, 1f); tw.Kill(); t.Sequence().Append(tw); }, "Append to a sequence on a tween that has already finished" },
        { "yoyo sequence", (t, o) => t.Sequence().Append(t.MoveX(o, 1f, 1f)).SetLoops(2, LoopType.Yoyo), "sequences loop by restarting" },
        { "negative interval", (t, _) => t.Sequence().AppendInterval(-1f), "AppendInterval" },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void MisuseThrowsWithAMessageNamingIt(string fault, Action<TweenEngine, ViewObject> misuse, string expected)
    {
        // The case name is there to label the row in test results; discarding it marks it as used.
        _ = fault;
        using var world = new TestWorld();
        // The object has to be called Obj, because some expected messages quote that name.
        // ThrowsAny accepts derived exception types, so the rows need not agree on one type.
        var error = Assert.ThrowsAny<Exception>(() => misuse(world.Host.Tweens, world.Root("Obj")));
        // A null reference would mean the misuse got past the engine's checks and failed somewhere
        // deeper.
        Assert.IsNotType<NullReferenceException>(error);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void ChangingARunningTweenOrSequenceThrows()
    {
        using var world = new TestWorld();
        var tweens = world.Host.Tweens;
        var obj = world.Root("Obj");
        var tween = tweens.MoveX(obj, 1f, 1f);
        var sequence = tweens.Sequence().Append(tweens.MoveY(obj, 1f, 1f));
        // One frame is enough for both the tween and the sequence to count as running, which locks
        // their loops and timeline.
        world.Step();

        Assert.Contains("after it has begun running", Assert.Throws<InvalidOperationException>(() => tween.SetLoops(2)).Message);
        Assert.Contains("already running on its own", Assert.Throws<InvalidOperationException>(() => tweens.Sequence().Append(tween)).Message);
        Assert.Contains("after it has started", Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f)).Message);
        // Ease and callbacks may still change while it runs.
        tween.SetEase(Ease.Linear).OnComplete(() => { });
    }
}
