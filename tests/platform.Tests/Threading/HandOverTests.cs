/*
 * Tests how work begun on the main thread is finished by a worker through `HandOver`. `Begin`
 * registers the work, a `Worker` thread calls `Reveal` on the result, and actions given to `Post`
 * run on the main thread while the world steps. In a headless host a reveal is held until the
 * work's due frame, so a test must step or dispose the world before it joins the worker.
 */
namespace Tilefall.Platform.Tests;

public sealed class HandOverTests
{
    // Two pieces of work due at the same frame: one finishes at once, one only after a real
    // pause. A headless run must reveal both on their due frame, in the order they were begun.
    [Theory]
    [InlineData(0, 80)]
    [InlineData(80, 0)]
    public void HeadlessRevealsOnTheDueFrameWhateverTheThreadsSpeed(int firstMs, int secondMs)
    {
        using var world = new TestWorld();
        var host = world.Host;
        var seen = new List<string>();
        // At 1/60 s a frame, 0.1 s falls due on frame 6, so five steps must show nothing.
        var first = host.HandOver.Begin("first", dueAfter: 0.1f);
        var second = host.HandOver.Begin("second", dueAfter: 0.1f);
        var threads = new[]
        {
            Worker.Start(() => { Thread.Sleep(firstMs); first.Reveal(() => host.HandOver.Post(() => seen.Add($"first@{host.FrameCount}"))); }),
            Worker.Start(() => { Thread.Sleep(secondMs); second.Reveal(() => host.HandOver.Post(() => seen.Add($"second@{host.FrameCount}"))); }),
        };

        world.Step(5);
        Assert.Empty(seen);
        // This step has to wait for the slower thread, about 80 ms of real time, because both
        // posted actions must run within it. Joining earlier would hang, as the workers are held
        // until this frame.
        world.Step(1);
        foreach (var t in threads) t.Join();

        Assert.Equal(["first@6", "second@6"], seen);
        Assert.Equal(0, host.HandOver.PendingCount);
    }

    [Fact]
    public void RevealRunsOnTheWorkersThreadAndPostedActionsOnTheMainThread()
    {
        using var world = new TestWorld();
        var host = world.Host;
        var main = Environment.CurrentManagedThreadId;
        int revealThread = 0, postedThread = 0, posted = 0;
        var work = host.HandOver.Begin("work");
        var worker = Worker.Start(() => work.Reveal(() =>
        {
            revealThread = Environment.CurrentManagedThreadId;
            host.HandOver.Post(() => { postedThread = Environment.CurrentManagedThreadId; posted++; });
        }));

        world.Step(3);
        worker.Join();

        Assert.NotEqual(main, revealThread);
        Assert.Equal(main, postedThread);
        Assert.Equal(1, posted);
    }

    [Fact]
    public void InAWindowTheRevealRunsAtOnce()
    {
        using var host = new GameHost { Headless = false };
        // No frame is ever stepped here, so the join can only return if `Reveal` ignores the 100 s
        // due time.
        var work = host.HandOver.Begin("work", dueAfter: 100f);
        var revealed = false;
        Worker.Start(() => work.Reveal(() => revealed = true)).Join();
        Assert.True(revealed);
        Assert.Equal(0, host.HandOver.PendingCount);
    }

    [Fact]
    public void ClosingTheHostFreesAWorkerThatWaitsForItsFrame()
    {
        var world = new TestWorld();
        var work = world.Host.HandOver.Begin("late", dueAfter: 10f);
        // `revealed` starts as true so that only a false returned by `Reveal` can satisfy the
        // assertion below.
        bool ran = false, revealed = true;
        var worker = Worker.Start(() => revealed = work.Reveal(() => ran = true));
        // Gives the worker time to reach its wait inside `Reveal` before the host closes.
        Thread.Sleep(20);
        world.Dispose();

        // The join is bounded so that a worker left waiting fails the test instead of hanging the
        // run.
        Assert.True(worker.Join(TimeSpan.FromSeconds(5)));
        Assert.False(revealed);
        Assert.False(ran);
    }

    [Fact]
    public void WorkThatNeverAnswersIsDroppedAfterThePatience()
    {
        // The patience is static and outlives this world, so it is put back in the finally block
        // even when an assertion fails.
        var patience = HandOver.HeadlessPatience;
        HandOver.HeadlessPatience = TimeSpan.FromMilliseconds(50);
        try
        {
            using var world = new TestWorld();
            world.Host.HandOver.Begin("silent");
            world.Step();
            Assert.Equal(0, world.Host.HandOver.PendingCount);
            Assert.Contains(world.Host.Events.Lines, l => l.Contains("silent: no answer"));
        }
        finally
        {
            HandOver.HeadlessPatience = patience;
        }
    }

    [Fact]
    public void WorkMustBeBegunOnTheMainThread()
    {
        using var world = new TestWorld();
        Exception? error = null;
        Worker.Start(() =>
        {
            // Caught on the worker itself, since an exception that escapes a thread would end the
            // whole test process.
            try { world.Host.HandOver.Begin("stray"); }
            catch (Exception e) { error = e; }
        }).Join();
        Assert.IsType<InvalidOperationException>(error);
    }
}
