/*
 * Tests calls scheduled with `Invoke` on a probe, which run on the main loop once their delay in
 * game time has passed. Each test schedules calls under an owner and a name, steps the world in
 * frames of 1/60 s, and compares what ran, and on which frame, with the delay times 60. Cancelling
 * by name, cancelling by handle and destroying the owner must each remove just the calls they
 * cover.
 */
namespace Tilefall.Platform.Tests;

public sealed class DelayedCallTests
{
    [Fact]
    public void RunsOnceOnTheFrameThatReachesTheDelay()
    {
        using var world = new TestWorld();
        var owner = world.ProbeAt(world.Root("Owner"));
        var frames = new List<long>();

        // 2.5 s is 150 frames. Stepping 300 leaves room for a second run at the same interval,
        // which would show up in `frames`.
        owner.Invoke("ShowInter_WinGame", 2.5f, () => frames.Add(world.Host.FrameCount));
        Assert.True(world.Host.Delays.IsScheduled(owner, "ShowInter_WinGame"));
        world.Step(300);

        Assert.Equal([150L], frames);
        Assert.False(world.Host.Delays.IsScheduled(owner, "ShowInter_WinGame"));
        Assert.Equal(0, world.Host.Delays.Count);
    }

    [Fact]
    public void CancelByNameCancelsEveryCallOfThatNameOfThatOwnerOnly()
    {
        using var world = new TestWorld();
        var owner = world.ProbeAt(world.Root("Owner"));
        var other = world.ProbeAt(world.Root("Other"));
        var trace = new Trace();
        owner.Invoke("end", 0.5f, () => trace.Add("owner end 1"));
        owner.Invoke("end", 0.7f, () => trace.Add("owner end 2"));
        owner.Invoke("keep", 0.5f, () => trace.Add("owner keep"));
        other.Invoke("end", 0.5f, () => trace.Add("other end"));
        world.Step(10);

        // Cancelled on frame 10, before any call is due (frames 30 and 42). The two survivors
        // share frame 30 and run in the order they were scheduled.
        owner.CancelInvoke("end");
        world.Step(60);

        Assert.Equal(["owner keep", "other end"], trace.Items);
    }

    [Fact]
    public void HandleCancelsOneCall()
    {
        using var world = new TestWorld();
        var owner = world.ProbeAt(world.Root("Owner"));
        var runs = 0;
        var call = owner.Invoke("x", 0.1f, () => runs++);
        // Same owner and name as the first call, but adding 10: a total of 1 or 11 would show that
        // the handle cancelled the wrong call or none.
        owner.Invoke("x", 0.1f, () => runs += 10);

        call.Cancel();
        world.Step(20);

        Assert.False(call.IsPending);
        Assert.Equal(10, runs);
    }

    [Fact]
    public void CancelledThenScheduledAgainRunsOnlyTheNewCallAtItsOwnTime()
    {
        using var world = new TestWorld();
        var owner = world.ProbeAt(world.Root("Owner"));
        var frames = new List<(string, long)>();
        owner.Invoke("d", 0.5f, () => frames.Add(("old", world.Host.FrameCount)));
        world.Step(20);

        owner.CancelInvoke("d");
        // The new delay counts from frame 20, so it ends on frame 50; the cancelled call would
        // have run on frame 30.
        owner.Invoke("d", 0.5f, () => frames.Add(("new", world.Host.FrameCount)));
        world.Step(60);

        Assert.Equal([("new", 50L)], frames);
    }

    [Fact]
    public void CallThatSchedulesItselfAgainKeepsACycle()
    {
        using var world = new TestWorld();
        var owner = world.ProbeAt(world.Root("Owner"));
        var frames = new List<long>();

        void Sweep()
        {
            frames.Add(world.Host.FrameCount);
            owner.Invoke("GlassNow", 1f, Sweep);
        }
        owner.Invoke("GlassNow", 1f, Sweep);
        world.Step(200);

        Assert.Equal([60L, 120L, 180L], frames);
        // The run on frame 180 has already scheduled the one for frame 240, which is still pending
        // after 200 frames.
        Assert.Equal(1, world.Host.Delays.Count);
    }

    [Fact]
    public void CallsOfASwitchedOffOwnerStillRunButThoseOfADestroyedOneDoNot()
    {
        using var world = new TestWorld();
        var hidden = world.ProbeAt(world.Root("Hidden"));
        var gone = world.ProbeAt(world.Root("Gone"));
        var trace = new Trace();
        hidden.Invoke("d", 0.2f, () => trace.Add("hidden"));
        gone.Invoke("d", 0.2f, () => trace.Add("gone"));

        // Switching the object off leaves its delayed calls alone, whereas it stops routines.
        // Destroying the object drops them, and the final count of 0 shows that nothing stays
        // queued for it.
        hidden.Owner.SetActive(false);
        gone.Owner.Destroy();
        world.Step(30);

        Assert.Equal(["hidden"], trace.Items);
        Assert.Equal(0, world.Host.Delays.Count);
    }
}
