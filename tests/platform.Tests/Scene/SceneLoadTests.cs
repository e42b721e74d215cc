/*
 * Tests the change from one scene to another, at the end of the frame with LoadScene or at once
 * with LoadNow. Scenes are registered by name with a function that fills them, and the host runs
 * that function when the load happens. The old scene's objects, routines and delayed calls must
 * go, while work scheduled by the new scene must stay.
 */
namespace Tilefall.Platform.Tests;

public sealed class SceneLoadTests
{
    [Fact]
    public void LoadSceneTakesEffectAtTheEndOfTheFrame()
    {
        using var world = new TestWorld();
        var trace = world.Trace;
        world.Host.Scenes.Register("GamePlay", scene => world.ProbeAt(new ViewObject(scene, "Manager")));
        var old = world.ProbeAt(world.Root("Opening"));
        string? sceneSeenByRoutine = null;
        old.OnUpdate = p =>
        {
            // Updates already counts the step in progress, so the first call sees 1 and asks for
            // the load.
            if (p.Updates != 1) return;
            p.Host.Scenes.LoadScene("GamePlay");
            p.StartRoutine("later", Later());
        };

        IEnumerator<Wait> Later()
        {
            yield return Wait.Frame;
        }
        // A delayed call, despite the variable's name. It comes due within the same frame and must
        // still find the old scene as the current one.
        old.Invoke("seen", 0f, () => sceneSeenByRoutine = world.Host.Scenes.Current!.Name);
        trace.Clear();

        world.Step();

        Assert.Equal("Test", sceneSeenByRoutine);
        Assert.Equal("GamePlay", world.Scene.Name);
        Assert.True(old.IsDestroyed);
        Assert.Equal(["start Opening", "update Opening", "awake Manager"], trace.Items);
        Assert.Equal(0, world.Host.Routines.Count);

        trace.Clear();
        world.Step();
        Assert.Equal(["start Manager", "update Manager"], trace.Items);
    }

    [Fact]
    public void LoadNowReplacesTheSceneAndClearsItsScheduledWork()
    {
        using var world = new TestWorld();
        var survivors = new List<string>();
        world.Host.Scenes.Register("GamePlay", scene =>
        {
            var probe = world.ProbeAt(new ViewObject(scene, "Manager"));
            // Scheduled while LoadNow is still building the scene, so clearing the old scene's
            // work must not take this call with it.
            probe.OnAwake = p => p.Invoke("fresh", 0.1f, () => survivors.Add("fresh call"));
        });
        var oldRoot = world.Root("Opening");
        var child = new ViewObject(oldRoot, "Child");
        var old = world.ProbeAt(child);
        old.StartRoutine("r", Ticks());
        old.Invoke("d", 0.1f, () => survivors.Add("old call"));

        IEnumerator<Wait> Ticks()
        {
            while (true)
            {
                yield return Wait.Frame;
                survivors.Add("old routine");
            }
        }

        var scene = world.Host.Scenes.LoadNow("GamePlay");
        // Ten frames of 1/60 s are about 0.167 s, past the 0.1 s delay of both calls. The old one
        // would have run by now if it had survived.
        world.Step(10);

        Assert.Same(scene, world.Scene);
        Assert.Equal(["Manager"], scene.Roots.Select(r => r.Name));
        Assert.True(oldRoot.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(["fresh call"], survivors);
    }

    [Fact]
    public void SceneLoadsAreLogged()
    {
        using var world = new TestWorld();
        world.Host.Scenes.Register("GamePlay", _ => { });
        world.Step(12);

        world.Host.Scenes.LoadScene("GamePlay");
        // Only the opening "Test" scene is logged so far: the event is written when the load takes
        // place, not when it is asked for.
        Assert.Single(world.Host.Events.Of("scene"));
        world.Step();

        var loads = world.Host.Events.Of("scene").ToList();
        Assert.Equal(["Test", "GamePlay"], loads.Select(e => e.GetProperty("name").GetString()));
        // 12 frames before the request and the one that carries it out make 13/60 s, rounded to
        // 0.2167.
        Assert.Equal(0.2167, loads[1].GetProperty("t").GetDouble());
    }

    [Fact]
    public void UnknownSceneIsRefusedAtOnce()
    {
        using var world = new TestWorld();

        // The name is checked in the call itself, so the error reaches the caller and not the end
        // of a later frame.
        Assert.Throws<ArgumentException>(() => world.Host.Scenes.LoadScene("Nowhere"));
        Assert.Throws<ArgumentException>(() => world.Host.Scenes.LoadNow("Nowhere"));
        Assert.Equal("Test", world.Scene.Name);
    }
}
