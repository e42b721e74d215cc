/*
 * Checks on which frame tweens start, move and finish, and which value they show there. The tests
 * start tweens on a TestWorld's objects, step a known number of 1/60 s frames and compare
 * properties; most use a linear ease so that the expected value is a plain fraction. Two further
 * groups cover the kinds of property a tween can drive and the way loops repeat. FramesUntil
 * serves the test that needs the exact finishing frame.
 */
using System.Numerics;

namespace Tilefall.Platform.Tests;

public sealed class TweenTimingTests
{
    /// <summary>Steps frames until <paramref name="done"/> holds and returns how many it took (0 if never within the limit).</summary>
    private static int FramesUntil(TestWorld world, Func<bool> done, int limit = 1000)
    {
        // Steps before it asks, so a condition met by the first frame gives 1. That leaves 0 free
        // to mean that the limit ran out, which cannot match an expected frame.
        for (var frame = 1; frame <= limit; frame++)
        {
            world.Step();
            if (done()) return frame;
        }
        return 0;
    }

    [Theory]
    [InlineData(0.4f, 0f, 1, 24)]
    [InlineData(0.1f, 0f, 1, 6)]
    [InlineData(0.25f, 0f, 1, 15)]
    [InlineData(0.35f, 0f, 1, 21)]
    [InlineData(0.75f, 0f, 1, 45)]
    [InlineData(3f, 0f, 1, 180)]
    [InlineData(0.25f, 0.25f, 1, 30)] // the delay adds its own frames
    [InlineData(0.24f, 0f, 4, 58)] // four plays of 0.24 s: 0.96 s, the 58th frame at 1/60
    [InlineData(0f, 0f, 1, 1)] // a zero-length tween lands on the next frame
    public void FinishesOnTheFrameItsTimeIsReached(float seconds, float delay, int loops, int expectedFrame)
    {
        // Plays share one running time instead of each rounding up: 0.24 s is 14.4 frames, so four
        // plays rounded separately would take 60 frames, while 57.6 rounded once gives 58. Values
        // such as 0.1 and 1/60 have no exact binary form, so the other rows also pin that rounding
        // costs no extra frame.
        using var world = new TestWorld();
        var obj = world.Root("Obj");
        var completed = 0;
        world.Host.Tweens.MoveX(obj, 100f, seconds).SetDelay(delay).SetLoops(loops).OnComplete(() => completed++);

        Assert.Equal(expectedFrame, FramesUntil(world, () => completed > 0));
        // Stepping on after the finish shows that completion is raised once and the value stays at
        // the end.
        world.Step(5);
        Assert.Equal(1, completed);
        Assert.Equal(100f, obj.LocalX);
    }

    [Fact]
    public void TweenCreatedDuringAFrameFirstMovesOnTheNextFrame()
    {
        using var world = new TestWorld();
        var obj = world.Root("Obj");
        var probe = world.ProbeAt(obj);
        // Creates the tween in the middle of a frame, from an object's update, then clears itself
        // so that later frames do not add more.
        probe.OnUpdate = p =>
        {
            p.Tweens.MoveX(p.Owner, 60f, 1f).SetEase(Ease.Linear);
            p.OnUpdate = null;
        };

        world.Step();
        Assert.Equal(0f, obj.LocalX);
        world.Step();
        // 60 units over 60 frames is 1 per frame, so a value of 2 would mean the tween had already
        // moved in the frame that created it.
        Assert.Equal(1f, obj.LocalX, 1e-4f);
    }

    [Fact]
    public void ChainedTweensEachTakeTheirOwnFrames()
    {
        using var world = new TestWorld();
        var image = world.Root("Bar").AddComponent<Image>();
        image.FillAmount = 0f;
        var tweens = world.Host.Tweens;
        var endFrame = 0L;
        tweens.Fill(image, 0.5f, 0.2f).SetEase(Ease.Linear).OnComplete(() =>
            tweens.Fill(image, 1f, 0.2f).SetEase(Ease.Linear).OnComplete(() => endFrame = world.Host.FrameCount));

        // The first fill ends on frame 12 and its completion step creates the second, whose first
        // frame is 13. Frame 18 is then halfway from 0.5 to 1, and frame 24 is the end, with no
        // frame lost or shared at the join.
        world.Step(12);
        Assert.Equal(0.5f, image.FillAmount);
        world.Step(6);
        Assert.Equal(0.75f, image.FillAmount, 1e-4f);
        world.Step(6);
        Assert.Equal(24, endFrame);
        Assert.Equal(1f, image.FillAmount);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEndsNotWhenCreated()
    {
        using var world = new TestWorld();
        var image = world.Root("Img").AddComponent<Image>();
        image.Alpha = 1f;
        var started = 0L;
        world.Host.Tweens.Fade(image, 0f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear)
            .OnStart(() => started = world.Host.FrameCount);

        // The delay covers 30 frames, so the alpha is changed after 10 and is still untouched
        // after 20.
        world.Step(10);
        image.Alpha = 0.2f; // changed by the game during the delay
        world.Step(10);
        Assert.Equal(0.2f, image.Alpha); // untouched until the tween starts
        Assert.Equal(0, started);

        world.Step(10);
        Assert.Equal(30, started);
        // 15 of the fade's 30 frames from 0.2 to 0 leave 0.1; a start value read at creation would
        // have left 0.5.
        world.Step(15);
        Assert.Equal(0.1f, image.Alpha, 1e-4f);
    }

    /// <summary>
    /// The reading functions return one float per kind, so a single test can check them all. Fade,
    /// fill, colour and scale rows rely on the defaults of a new image and object, which start at
    /// 1.
    /// </summary>
    public static TheoryData<string, Func<TweenEngine, ViewObject, Image, Tween>, Func<ViewObject, Image, float>, float, bool> Kinds => new()
    {
        // name, start the tween, read the property, value at half time, targets the object (else the image)
        { "fade", (t, _, i) => t.Fade(i, 0f, 1f), (_, i) => i.Alpha, 0.5f, false },
        { "fill", (t, _, i) => t.Fill(i, 0f, 1f), (_, i) => i.FillAmount, 0.5f, false },
        { "colour", (t, _, i) => t.ColorTo(i, new Color(0f, 0f, 1f, 1f), 1f), (_, i) => i.Color.R, 0.5f, false },
        { "scale", (t, o, _) => t.Scale(o, 3f, 1f), (o, _) => o.LocalScale.X, 2f, true },
        { "scale y", (t, o, _) => t.ScaleY(o, 3f, 1f), (o, _) => o.LocalScale.Y, 2f, true },
        { "move x", (t, o, _) => t.MoveX(o, 110f, 1f), (o, _) => o.LocalX, 60f, true },
        { "move y", (t, o, _) => t.MoveY(o, -90f, 1f), (o, _) => o.LocalY, -40f, true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindDrivesItsPropertyFromItsCurrentValue(
        string kind, Func<TweenEngine, ViewObject, Image, Tween> make, Func<ViewObject, Image, float> read, float halfway, bool onObject)
    {
        _ = kind;
        using var world = new TestWorld();
        var obj = world.Root("Obj");
        // A start of 10 exposes a tween that assumes 0: MoveX to 110 must be at 60 halfway, not
        // 55.
        obj.LocalPosition = new Vector3(10f, 10f, 0f);
        var image = obj.AddComponent<Image>();
        var tween = make(world.Host.Tweens, obj, image).SetEase(Ease.Linear);

        world.Step(30);

        Assert.Equal(halfway, read(obj, image), 1e-4f);
        // Moves and scales report the object as their target, while graphic tweens report the
        // image; killing by target depends on this.
        Assert.Same(onObject ? obj : image, tween.Target);
    }

    [Fact]
    public void ScaleYLeavesTheOtherAxesAndColourIncludesAlpha()
    {
        using var world = new TestWorld();
        var obj = world.Root("Obj");
        // An x scale that differs from y would reveal a tween that writes one value to all axes.
        obj.LocalScale = new Vector3(2f, 1f, 1f);
        var image = obj.AddComponent<Image>();
        world.Host.Tweens.ScaleY(obj, 0.8f, 0.2f);
        world.Host.Tweens.ColorTo(image, Color.FromBytes(134, 255, 241, 128), 0.2f);

        world.Step(12);

        // 12 frames are the full 0.2 s, and the end values are compared exactly, with no
        // tolerance.
        Assert.Equal(new Vector3(2f, 0.8f, 1f), obj.LocalScale);
        Assert.Equal(Color.FromBytes(134, 255, 241, 128), image.Color);
    }

    [Fact]
    public void VolumeFadesAnAudioSource()
    {
        using var world = new TestWorld();
        var source = world.Root("Music").AddComponent<AudioSource>();
        source.Volume = 0f;
        world.Host.Tweens.Volume(source, 1f, 3f).SetEase(Ease.Linear);

        // 90 frames are half of the 3 s fade.
        world.Step(90);
        Assert.Equal(0.5f, source.Volume, 1e-4f);
        world.Step(90);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void FloatTweenFeedsItsSetterFromTheGivenStart()
    {
        using var world = new TestWorld();
        var seen = new List<float>();
        world.Host.Tweens.Float(10f, 20f, 0.05f, seen.Add).SetEase(Ease.Linear);

        world.Step(5);

        // 0.05 s is 3 frames, so five steps must give three calls: the start value 10 is not sent,
        // and nothing is sent after the end.
        Assert.Equal(3, seen.Count);
        Assert.Equal([10f + 10f / 3f, 10f + 20f / 3f, 20f], seen, (a, b) => Math.Abs(a - b) < 1e-3f);
    }

    [Fact]
    public void LaterTweenOnTheSamePropertyWinsWhileBothRun()
    {
        // Start-up fills the loading bar to 0.2, then to 0.75 before the first fill ends.
        using var world = new TestWorld();
        var bar = world.Root("Bar").AddComponent<Image>();
        bar.FillAmount = 0f;
        var tweens = world.Host.Tweens;
        tweens.Fill(bar, 0.2f, 0.4f).SetEase(Ease.Linear);
        // Halfway through the first fill's 24 frames; the second begins on frame 13 and needs 18.
        world.Step(12);
        tweens.Fill(bar, 0.75f, 0.3f).SetEase(Ease.Linear);

        // At frame 21 both fills still run. The later one writes last, so the bar shows about
        // 0.429 instead of the first fill's 0.175.
        world.Step(9);
        // The second fill read its start in its first frame, after the first fill had moved
        // the bar to 13/24 of 0.2; it is halfway from there, and the first fill's value is overwritten.
        var from = 13f / 24f * 0.2f;
        Assert.Equal(from + (0.75f - from) / 2f, bar.FillAmount, 1e-4f);
        world.Step(9);
        Assert.Equal(0.75f, bar.FillAmount);
        Assert.False(tweens.IsTweening(bar));
    }

    [Theory]
    // 30 frames per play, MoveX 0 → 100, linear.
    [InlineData(LoopType.Restart, 2, 40, 33.333f, true)]
    [InlineData(LoopType.Restart, 2, 60, 100f, false)]
    [InlineData(LoopType.Yoyo, 2, 40, 66.667f, true)]
    [InlineData(LoopType.Yoyo, 2, 60, 0f, false)]
    [InlineData(LoopType.Yoyo, 3, 75, 50f, true)]
    [InlineData(LoopType.Yoyo, 3, 90, 100f, false)]
    [InlineData(LoopType.Restart, -1, 6010, 33.333f, true)]
    [InlineData(LoopType.Yoyo, -1, 6010, 33.333f, true)]
    [InlineData(LoopType.Yoyo, -1, 6040, 66.667f, true)]
    public void LoopsRestartOrRunBack(LoopType type, int loops, int frames, float expectedX, bool stillActive)
    {
        using var world = new TestWorld();
        var obj = world.Root("Obj");
        var tween = world.Host.Tweens.MoveX(obj, 100f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type);

        // 6010 frames are 200 whole plays and 10 frames; an even number of finished plays leaves
        // Yoyo running forward, at a third of the way. 6040 adds one more play, so it runs back
        // and stands at two thirds. The high counts also check that long loops do not drift.
        world.Step(frames);

        Assert.Equal(expectedX, obj.LocalX, 0.01f);
        Assert.Equal(stillActive, tween.IsActive);
    }

    [Fact]
    public void YoyoRunsItsEaseBackwardsOnTheWayBack()
    {
        using var world = new TestWorld();
        var obj = world.Root("Obj");
        world.Host.Tweens.MoveX(obj, 100f, 0.5f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);

        world.Step(15);
        var forward = obj.LocalX;
        // Frame 45 is 15 frames into the return. The ease is applied to mirrored progress, 1 -
        // 0.5, which gives 25 again; easing the return as a fresh move from 100 to 0 would give
        // 75.
        world.Step(30);

        Assert.Equal(25f, forward, 0.01f);
        Assert.Equal(forward, obj.LocalX, 0.01f); // the same place on the way back
    }

    [Fact]
    public void TweensRunAfterDelayedCallsInTheFrame()
    {
        using var world = new TestWorld();
        var trace = world.Trace;
        var probe = world.ProbeAt(world.Root("Obj"), "obj");
        world.Step(); // past the probe's start step
        // Created before the delayed call, so the expected order cannot come from the order of
        // creation.
        world.Host.Tweens.Float(0f, 1f, 1f, _ => trace.Add("tween"));
        probe.Invoke("d", 0f, () => trace.Add("delayed"));
        // Drops what the first step recorded, leaving the events of a single frame.
        trace.Clear();

        world.Step();

        Assert.Equal(["update obj", "delayed", "tween"], trace.Items);
    }
}
