/*
 * Tests routines: iterators that yield `Wait` values and are advanced by the host, each belonging
 * to an owner component and a name. `StartRoutine` runs the body up to its first yield at once,
 * and later steps run as the world is stepped. The tests record steps in a trace or as frame
 * numbers, then check when waits end and what stops a routine: its name, its owner's other
 * routines being stopped, or its object being switched off or destroyed. Many clear the trace
 * after setup, so only what follows is compared.
 */
namespace Tilefall.Platform.Tests;

public sealed class RoutineTests
{
    /// <summary>
    /// Records "name 0" before any wait and "name i" after the i-th, so two waits give "r 0", "r
    /// 1", "r 2". As an iterator, it runs nothing until it is first advanced; creating it leaves
    /// the trace untouched.
    /// </summary>
    private static IEnumerator<Wait> Steps(Trace trace, string name, params Wait[] waits)
    {
        trace.Add(name + " 0");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            trace.Add($"{name} {i + 1}");
        }
    }

    [Fact]
    public void FirstStepRunsInsideStartRoutine()
    {
        using var world = new TestWorld();
        var owner = world.ProbeAt(world.Root("Owner"));

        var routine = owner.StartRoutine("r", Steps(world.Trace, "r", Wait.ForSeconds(1)));

        // No frame has been stepped, so "r 0" can only come from `StartRoutine` itself. "awake
        // Owner" was recorded when the probe was attached.
        Assert.Equal(["awake Owner", "r 0"], world.Trace.Items);
        Assert.True(routine.IsRunning);
        Assert.True(world.Host.Routines.IsRunning(owner, "r"));
    }

    // Frames are 1/60 s. A wait ends on the first frame whose game clock has reached its
    // end, to within 1 microsecond, so 12 frames of 1/60 end a 0.2 s wait even though
    // the sum of those frames in floating point is not exactly 0.2.
    [Theory]
    [InlineData(0, 0.2f, 12)]
    [InlineData(0, 0.5f, 30)]
    [InlineData(0, 1f, 60)]
    [InlineData(0, 0.01f, 1)]
    [InlineData(0, 0f, 1)]
    [InlineData(5, 0.2f, 17)]
    [InlineData(6000, 0.2f, 6012)]
    public void WaitForSecondsResumesOnTheFrameThatReachesItsEnd(int startFrame, float seconds, int resumeFrame)
    {
        using var world = new TestWorld();
        var owner = world.ProbeAt(world.Root("Owner"));
        world.Step(startFrame);
        // Stays -1 if the routine never resumes, which no expected frame equals.
        long resumedOn = -1;

        IEnumerator<Wait> Body()
        {
            yield return Wait.ForSeconds(seconds);
            resumedOn = world.Host.FrameCount;
        }
        owner.StartRoutine("wait", Body());
        // Steps two frames past the expected one, so a late resume reports its actual frame. For
        // start 5 and resume 17 that is 14 steps.
        world.Step(resumeFrame - startFrame + 2);

        Assert.Equal(resumeFrame, resumedOn);
    }

    /// <summary>
    /// Both waits are already over when they are yielded, as 1e-7 s lies within the 1 microsecond
    /// tolerance. The routine must still give up the rest of the frame; resuming in the same one
    /// would record 3 twice.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1e-7f)]
    public void ZeroWaitStartedInAPerFrameStepResumesOnTheNextFrame(float seconds)
    {
        using var world = new TestWorld();
        var owner = world.ProbeAt(world.Root("Owner"));
        var frames = new List<long>();

        IEnumerator<Wait> Body()
        {
            frames.Add(world.Host.FrameCount);
            yield return Wait.ForSeconds(seconds);
            frames.Add(world.Host.FrameCount);
        }
        owner.OnUpdate = p =>
        {
            if (p.Updates == 3) p.StartRoutine("zero", Body());
        };
        world.Step(6);

        Assert.Equal([3L, 4L], frames);
    }

    [Fact]
    public void WaitFrameResumesOnEachFollowingFrame()
    {
        using var world = new TestWorld();
        var owner = world.ProbeAt(world.Root("Owner"));
        var frames = new List<long>();

        IEnumerator<Wait> Body()
        {
            for (var i = 0; i < 3; i++)
            {
                frames.Add(world.Host.FrameCount);
                yield return Wait.Frame;
            }
            // Three waits give four records: frame 2 from the start itself, then one on each of
            // frames 3, 4 and 5.
            frames.Add(world.Host.FrameCount);
        }
        // Started from a per-frame step: the next step is the next frame, not later in this one.
        owner.OnUpdate = p =>
        {
            if (p.Updates == 2) p.StartRoutine("frames", Body());
        };
        world.Step(8);

        Assert.Equal([2L, 3L, 4L, 5L], frames);
    }

    [Fact]
    public void StopByNameStopsOnlyThatRoutineOfThatOwnerAndRunsItsCleanup()
    {
        using var world = new TestWorld();
        var owner = world.ProbeAt(world.Root("Owner"));
        var other = world.ProbeAt(world.Root("Other"));
        var trace = new Trace();

        IEnumerator<Wait> Ticking(string name)
        {
            try
            {
                while (true)
                {
                    trace.Add(name);
                    yield return Wait.Frame;
                }
            }
            finally
            {
                // An iterator suspended inside a try runs its finally block when it is disposed.
                // The loop never ends by itself, so this entry shows that stopping a routine
                // disposes its iterator.
                trace.Add(name + " cleanup");
            }
        }
        owner.StartRoutine("a", Ticking("owner a"));
        owner.StartRoutine("b", Ticking("owner b"));
        other.StartRoutine("a", Ticking("other a"));
        // Drops the first steps, which all three routines recorded as they were started.
        trace.Clear();

        owner.StopRoutine("a");
        world.Step();

        Assert.Equal(["owner a cleanup", "owner b", "other a"], trace.Items);
        Assert.False(world.Host.Routines.IsRunning(owner, "a"));
        Assert.True(world.Host.Routines.IsRunning(other, "a"));
    }

    [Fact]
    public void StopAllStopsEveryRoutineOfTheOwnerOnly()
    {
        using var world = new TestWorld();
        var owner = world.ProbeAt(world.Root("Owner"));
        var other = world.ProbeAt(world.Root("Other"));
        var trace = new Trace();
        var countdown = owner.StartRoutine("timContinues", Steps(trace, "count", Wait.ForSeconds(0.5f), Wait.ForSeconds(1)));
        owner.StartRoutine("second", Steps(trace, "second", Wait.ForSeconds(0.4f)));
        other.StartRoutine("kept", Steps(trace, "kept", Wait.ForSeconds(0.5f)));
        world.Step(10);
        trace.Clear();

        // Stopped on frame 10, before any wait ends: "second" was due on frame 24, "count" and
        // "kept" on frame 30. The 120 frames that follow also cover the second wait of "count",
        // which would have ended on frame 90.
        owner.StopAllRoutines();
        world.Step(120);

        Assert.False(countdown.IsRunning);
        Assert.Equal(["kept 1"], trace.Items);
        Assert.Equal(0, world.Host.Routines.Count);
    }

    [Fact]
    public void RoutineStoppingItselfEndsAfterThatStep()
    {
        using var world = new TestWorld();
        var owner = world.ProbeAt(world.Root("Owner"));
        var steps = 0;

        IEnumerator<Wait> Body()
        {
            while (true)
            {
                steps++;
                // The body is still running when it stops itself, so it carries on to the next
                // yield, and the wait it yields there is never resumed. Step 1 runs at the start,
                // step 2 on frame 1 and step 3 on frame 2; the other eight frames add none.
                if (steps == 3) owner.StopRoutine("self");
                yield return Wait.Frame;
            }
        }
        owner.StartRoutine("self", Body());
        world.Step(10);

        Assert.Equal(3, steps);
        Assert.Equal(0, world.Host.Routines.Count);
    }

    [Fact]
    public void RoutineStartedByAnotherRunsItsFirstStepAtOnceAndNotTwiceInThatFrame()
    {
        using var world = new TestWorld();
        var owner = world.ProbeAt(world.Root("Owner"));

        IEnumerator<Wait> Outer()
        {
            yield return Wait.Frame;
            // Adds a routine while the host is advancing routines. The new one runs its first step
            // inside this call, and must not be advanced again in the same pass although its wait
            // is a single frame.
            owner.StartRoutine("inner", Steps(world.Trace, "inner", Wait.Frame));
            world.Trace.Add("outer after start");
        }
        owner.StartRoutine("outer", Outer());
        world.Trace.Clear();

        world.Step();
        // "inner 0" comes before "outer after start" because the first step runs inside
        // `StartRoutine`. An "inner 1" here would mean that the new routine was advanced twice in
        // one frame. Items beginning with "start" are left out of the comparison.
        Assert.Equal(["update Owner", "inner 0", "outer after start"], world.Trace.Items.Where(i => !i.StartsWith("start")));

        world.Trace.Clear();
        world.Step();
        Assert.Equal(["update Owner", "inner 1"], world.Trace.Items);
    }

    [Fact]
    public void RoutineOfAnOwnerSwitchedOffStopsAndDoesNotComeBack()
    {
        using var world = new TestWorld();
        var obj = world.Root("Owner");
        var owner = world.ProbeAt(obj);
        var routine = owner.StartRoutine("r", Steps(world.Trace, "r", Wait.Frame, Wait.Frame, Wait.Frame));
        world.Step();
        world.Trace.Clear();

        obj.SetActive(false);
        world.Step(2);
        // Switching the object on again must not revive the routine. It had two steps left, "r 2"
        // and "r 3", and three frames are enough for both to show.
        obj.SetActive(true);
        world.Step(3);

        Assert.False(routine.IsRunning);
        Assert.DoesNotContain(world.Trace.Items, i => i.StartsWith("r "));
        Assert.Equal(0, world.Host.Routines.Count);
    }

    [Fact]
    public void RoutineOfADestroyedOwnerStops()
    {
        using var world = new TestWorld();
        var parent = world.Root("Parent");
        var owner = world.ProbeAt(new ViewObject(parent, "Owner"));
        var routine = owner.StartRoutine("r", Steps(world.Trace, "r", Wait.ForSeconds(0.1f)));
        world.Trace.Clear();

        // Destroys the parent, not the owner, so the stop has to reach routines of components
        // further down the tree. The wait would have ended on frame 6, well within the 20 stepped.
        parent.Destroy();
        world.Step(20);

        Assert.False(routine.IsRunning);
        Assert.Empty(world.Trace.Items);
    }

    [Fact]
    public void RoutineCannotStartOnAnInactiveOwner()
    {
        using var world = new TestWorld();
        var obj = world.Root("Owner");
        var owner = world.ProbeAt(obj);
        obj.SetActive(false);
        world.Trace.Clear();

        // The call does not throw: it returns a routine that is not running, skips even the first
        // step, and writes a debug line naming the routine and its owner. Switching the object on
        // afterwards does not start it.
        var routine = owner.StartRoutine("r", Steps(world.Trace, "r", Wait.Frame));
        obj.SetActive(true);
        world.Step(3);

        Assert.False(routine.IsRunning);
        Assert.DoesNotContain(world.Trace.Items, i => i.StartsWith("r "));
        Assert.Contains(world.Host.Debug.Lines, l => l.Contains("'r'") && l.Contains("Owner"));
    }

    [Fact]
    public void DisablingTheComponentDoesNotStopItsRoutines()
    {
        using var world = new TestWorld();
        var owner = world.ProbeAt(world.Root("Owner"));
        owner.StartRoutine("r", Steps(world.Trace, "r", Wait.Frame, Wait.Frame));
        world.Trace.Clear();

        // Turning off the component's per-frame step is not switching off its object.
        owner.Enabled = false;
        world.Step(3);

        // The exact list also shows that the disabled probe recorded no "update Owner" while its
        // routine went on.
        Assert.Equal(["r 1", "r 2"], world.Trace.Items);
    }
}
