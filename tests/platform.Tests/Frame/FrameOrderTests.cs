/*
 * Runs one frame with something waiting for each phase and checks that the single shared trace
 * lists them in order. A first step starts the overlap between mover and wall, then the trace is
 * cleared so that only the second step is compared.
 */
using System.Numerics;

namespace Tilefall.Platform.Tests;

public sealed class FrameOrderTests
{
    [Fact]
    public void OneFrameRunsItsPhasesInTheDocumentedOrder()
    {
        var input = new TestInput();
        using var world = new TestWorld(input);
        var trace = world.Trace;
        input.Trace = trace;
        world.Host.Scenes.Register("Next", _ => trace.Add("scene load"));

        var wall = world.Root("Wall");
        wall.AddComponent<BoxCollider2D>().IsTrigger = true;
        var mover = world.Root("Mover");
        mover.AddComponent<BoxCollider2D>();
        var probe = world.ProbeAt(mover, "mover");
        world.Step(); // the first physics step sees the mover inside the wall

        IEnumerator<Wait> Routine()
        {
            // Yielding first makes the line appear when the host resumes the routine, not when it
            // is started.
            yield return Wait.Frame;
            trace.Add("routine");
        }
        probe.StartRoutine("r", Routine());
        probe.Invoke("d", 0f, () => trace.Add("delayed"));
        world.Host.Tweens.Float(0, 1, 10f, _ => trace.Add("tween"));
        var work = world.Host.HandOver.Begin("probe work");
        // Join comes only after the step, so the expected list holds only if the step itself takes
        // in what this worker posts.
        var worker = Worker.Start(() => work.Reveal(() => world.Host.HandOver.Post(() => trace.Add("hand-over"))));
        probe.OnUpdate = p =>
        {
            // Leaving the trigger here must be seen by this frame's physics step.
            p.Owner.LocalPosition = new Vector3(1000, 0, 0);
            p.Host.Scenes.LoadScene("Next");
        };
        trace.Clear();

        world.Step();
        worker.Join();

        Assert.Equal(
            ["input", "hand-over", "update mover", "routine", "delayed", "tween", "exit mover from Wall", "scene load"],
            trace.Items);
    }
}
