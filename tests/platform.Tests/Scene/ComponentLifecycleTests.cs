/*
 * Pins when components wake, start and step as their objects are switched on, switched off or
 * destroyed. Each test builds a small tree in its own TestWorld, attaches probes that count their
 * calls and write to the world's trace, then drives it with SetActive, Destroy or Step. Waking
 * happens inside the call that makes an object active in the hierarchy, while starts and per-frame
 * steps happen inside Step. The traces are compared whole, so an extra, missing or reordered call
 * fails the test.
 */
namespace Tilefall.Platform.Tests;

public sealed class ComponentLifecycleTests
{
    [Fact]
    public void CreationStepsRunInsideSetActiveInTreeOrderAndOnlyOnce()
    {
        using var world = new TestWorld();
        var root = world.Root("Root");
        // Switched off before any probe is attached, because a probe added to an active object
        // wakes at once and the trace would not be empty below.
        root.SetActive(false);
        var a = new ViewObject(root, "A");
        var a1 = new ViewObject(a, "A1");
        var b = new ViewObject(root, "B");
        var hidden = new ViewObject(root, "Hidden");
        hidden.SetActive(false);
        foreach (var obj in new[] { root, a, a1, b, hidden }) world.ProbeAt(obj);
        Assert.Empty(world.Trace.Items);

        // The walk is depth first: A1 comes before its parent's sibling B. Hidden is passed over
        // because its own switch is off.
        root.SetActive(true);
        Assert.Equal(["awake Root", "awake A", "awake A1", "awake B"], world.Trace.Items);

        world.Trace.Clear();
        root.SetActive(false);
        root.SetActive(true);
        // Hidden wakes by itself here, since root is already active. Switching root off and on
        // again adds nothing, which leaves this as the single entry.
        hidden.SetActive(true);
        Assert.Equal(["awake Hidden"], world.Trace.Items);
    }

    [Fact]
    public void ComponentAddedToAnActiveObjectWakesAtOnceOnAnInactiveOneWhenActivated()
    {
        using var world = new TestWorld();
        var on = world.Root("On");
        var off = world.Root("Off");
        off.SetActive(false);

        var onProbe = world.ProbeAt(on);
        var offProbe = world.ProbeAt(off);
        Assert.Equal(1, onProbe.Awakes);
        Assert.Equal(0, offProbe.Awakes);

        off.SetActive(true);
        Assert.Equal(1, offProbe.Awakes);
    }

    [Fact]
    public void ActivatingAChildUnderAnInactiveParentDoesNotWakeIt()
    {
        using var world = new TestWorld();
        var parent = world.Root("Parent");
        parent.SetActive(false);
        var child = new ViewObject(parent, "Child");
        child.SetActive(false);
        var probe = world.ProbeAt(child);

        // The child's own switch is now on, but the inactive parent keeps it inactive in the
        // hierarchy, so the wake is held back until the parent is activated.
        child.SetActive(true);
        Assert.Equal(0, probe.Awakes);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(1, probe.Awakes);
    }

    [Fact]
    public void ObjectThatSwitchesItselfOffWhileWakingLeavesTheRestAsleep()
    {
        using var world = new TestWorld();
        var panel = world.Root("Panel");
        panel.SetActive(false);
        // This callback runs in the middle of the panel's waking. The walk has to look at the
        // active state again after each wake, or "second" and Child would wake under a panel that
        // is already off.
        world.ProbeAt(panel, "first", p => p.Owner.SetActive(false));
        var second = world.ProbeAt(panel, "second");
        var child = world.ProbeAt(new ViewObject(panel, "Child"));

        panel.SetActive(true);
        Assert.Equal(["awake first"], world.Trace.Items);

        // The second activation picks up what the first one left. "first" does not wake again, so
        // its callback cannot switch the panel off a second time.
        panel.SetActive(true);
        Assert.Equal(["awake first", "awake second", "awake Child"], world.Trace.Items);
        Assert.Equal(1, second.Awakes);
        Assert.Equal(1, child.Awakes);
    }

    [Fact]
    public void EveryStartOfAFrameRunsBeforeAnyPerFrameStepAndOnlyOnce()
    {
        using var world = new TestWorld();
        var first = world.ProbeAt(world.Root("First"));
        var second = world.ProbeAt(world.Root("Second"));
        // A manager that reads in its per-frame step what a later one set up in its start step.
        var seenStarted = false;
        // First steps before Second, so it can see Second started only if the whole start pass ran
        // ahead of the first per-frame step. Starting and stepping object by object would leave
        // this false.
        first.OnUpdate = _ => seenStarted = second.IsStarted;
        // Both probes woke when they were added to active roots; those entries are dropped so that
        // the trace holds only the frame.
        world.Trace.Clear();

        world.Step();
        Assert.Equal(["start First", "start Second", "update First", "update Second"], world.Trace.Items);
        Assert.True(seenStarted);

        world.Trace.Clear();
        world.Step();
        Assert.Equal(["update First", "update Second"], world.Trace.Items);
    }

    [Fact]
    public void PerFrameStepsRunOnlyWhileActiveInHierarchyAndEnabled()
    {
        using var world = new TestWorld();
        var parent = world.Root("Parent");
        var probe = world.ProbeAt(new ViewObject(parent, "Child"));

        world.Step(3);
        Assert.Equal(3, probe.Updates);

        // Only the parent is switched here; the child's own switch stays on, so the count holding
        // at 3 shows that the whole chain of parents is consulted.
        parent.SetActive(false);
        world.Step(2);
        Assert.Equal(3, probe.Updates);

        parent.SetActive(true);
        // With the parent active again, Enabled is the one thing that stops the steps, so the two
        // conditions are tested apart.
        probe.Enabled = false;
        world.Step(2);
        Assert.Equal(3, probe.Updates);

        probe.Enabled = true;
        // One more frame gives 3 + 1 = 4 updates. Starts and awakes stay at 1, because neither
        // kind of switch repeats the creation steps.
        world.Step();
        Assert.Equal(4, probe.Updates);
        Assert.Equal(1, probe.Starts);
        Assert.Equal(1, probe.Awakes);
    }

    [Fact]
    public void ObjectSwitchedOffEarlierInTheFrameMissesThatFramesStep()
    {
        using var world = new TestWorld();
        var killer = world.ProbeAt(world.Root("Killer"));
        var victim = world.Root("Victim");
        var probe = world.ProbeAt(new ViewObject(victim, "Child"));
        world.Step();
        // Set after a plain frame in which the probe got its one update. Killer is the earlier
        // root, so in the next frame it switches Victim off before Child's turn comes, and the
        // count stays at 1.
        killer.OnUpdate = _ => victim.SetActive(false);

        world.Step();
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void ObjectActivatedDuringAFrameStartsOnTheNextFrame()
    {
        using var world = new TestWorld();
        var late = world.Root("Late");
        late.SetActive(false);
        var lateProbe = world.ProbeAt(late);
        // The switch comes from an object that steps after the late one in tree order.
        var trigger = world.ProbeAt(world.Root("Trigger"));
        trigger.OnUpdate = _ => late.SetActive(true);
        world.Trace.Clear();

        // Late wakes inside SetActive, hence "awake Late" in this frame. The start pass is already
        // over by then, and without a start there is no per-frame step either.
        world.Step();
        Assert.Equal(["start Trigger", "update Trigger", "awake Late"], world.Trace.Items);
        Assert.Equal(0, lateProbe.Starts);

        world.Trace.Clear();
        trigger.OnUpdate = null;
        world.Step();
        Assert.Equal(["start Late", "update Late", "update Trigger"], world.Trace.Items);
    }

    [Fact]
    public void DestroyRemovesTheSubtreeForGood()
    {
        using var world = new TestWorld();
        var parent = world.Root("Parent");
        var child = new ViewObject(parent, "Child");
        var probe = world.ProbeAt(new ViewObject(child, "Grandchild"));
        var sibling = world.ProbeAt(new ViewObject(parent, "Sibling"));
        // One frame before the destruction gives both probes an update, so the later counts tell
        // them apart: 1 for the destroyed grandchild, 2 for the sibling.
        world.Step();

        child.Destroy();
        world.Step();

        Assert.True(child.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        Assert.False(probe.ActiveAndEnabled);
        Assert.Equal(1, probe.Updates);
        Assert.Equal(2, sibling.Updates);
        Assert.Null(world.Scene.Find("Parent/Child"));
        Assert.Equal(["Sibling"], parent.Children.Select(c => c.Name));

        // Switching on a destroyed object brings nothing back.
        child.SetActive(false);
        child.SetActive(true);
        world.Step();
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void ObjectDestroyingItselfInItsStepDoesNotDisturbTheRestOfTheFrame()
    {
        using var world = new TestWorld();
        var doomed = world.ProbeAt(world.Root("Doomed"));
        var after = world.ProbeAt(world.Root("After"));
        // Doomed leaves the scene's roots while the frame is still going through them. After must
        // not be skipped by that removal, so it is expected to have 2 updates from 2 frames.
        doomed.OnUpdate = p => p.Owner.Destroy();

        world.Step(2);

        Assert.Equal(1, doomed.Updates);
        Assert.Equal(2, after.Updates);
        Assert.Equal(["After"], world.Scene.Roots.Select(r => r.Name));
    }
}
