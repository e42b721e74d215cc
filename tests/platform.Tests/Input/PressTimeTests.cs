namespace Tilefall.Platform.Tests;

/// <summary>Presses carry the time they happened: a script's step its own, anything unstamped its frame's.</summary>
public sealed class PressTimeTests
{
    /// <summary>Runs frames of <paramref name="frame"/> seconds and records every key, mouse and click as (what, frame time, stamp).</summary>
    private static List<(string what, double frameTime, double stamp)> Run(string script, float frame, float seconds = 1.2f)
    {
        var input = ScriptedInput.Parse(script, "s.txt");
        using var world = new TestWorld(input);
        var button = world.Root("Button").AddComponent<Button>();
        var seen = new List<(string, double, double)>();
        button.OnClick.Add(() => seen.Add(("click", world.Host.Time, button.ClickTime)));
        for (var i = 0; i * frame < seconds; i++)
        {
            world.Host.Step(frame);
            var read = world.Host.Input;
            for (var k = 0; k < read.KeyEventCount; k++)
                seen.Add((read.GetKeyEvent(k).Down ? "key down" : "key up", world.Host.Time, read.GetKeyEvent(k).Time));
            if (read.GetMouseButtonDown(0)) seen.Add(("mouse down", world.Host.Time, read.MouseDownTime));
            if (read.GetMouseButtonUp(0)) seen.Add(("mouse up", world.Host.Time, read.MouseUpTime));
        }
        return seen;
    }

    // The button sits at world (0, 0), canvas pixel (360, 640).
    [Theory]
    // A step between frames keeps its own time, whatever frame reads it.
    [InlineData("0.505 key down D", 1f / 60f, "key down", 0.505)]
    [InlineData("0.505 key down D", 1f / 20f, "key down", 0.505)]
    [InlineData("0.505 down 360 640", 1f / 20f, "mouse down", 0.505)]
    // A click is released a sixtieth of a second after its press, and clicks as of then.
    [InlineData("0.505 click 360 640", 1f / 20f, "mouse up", 0.505 + 1 / 60.0)]
    [InlineData("0.505 click 360 640", 1f / 20f, "click", 0.505 + 1 / 60.0)]
    // A step on a frame is the frame's, to the last bit, so a headless run is what it was.
    [InlineData("0.5 key down D", 1f / 60f, "key down", double.NaN)]
    [InlineData("0.5 click 360 640", 1f / 60f, "click", double.NaN)]
    // A release due after its frame is the frame's: no press is later than the frame reading it.
    [InlineData("0.5 click 360 640", 1f / 120f, "mouse up", double.NaN)]
    public void A_scripted_press_is_stamped_with_its_step(string script, float frame, string what, double stamp)
    {
        var (_, frameTime, at) = Run(script, frame).First(e => e.what == what);
        Assert.Equal(double.IsNaN(stamp) ? frameTime : stamp, at, 9);
        Assert.True(at <= frameTime);
    }

    [Fact]
    public void What_a_source_leaves_unstamped_or_stamps_in_the_future_is_the_frames()
    {
        var frameTime = 2.5;
        var frame = new InputFrame();
        frame.Keys.Add(new KeyEvent(Key.D, true));
        frame.Keys.Add(new KeyEvent(Key.F, true, 2.49));
        frame.Keys.Add(new KeyEvent(Key.J, true, 2.6));
        frame.Touches.Add(new Touch(1, TouchPhase.Began, default));
        frame.MouseWentDown = true;
        frame.Stamp(frameTime);
        Assert.Equal(new[] { 2.5, 2.49, 2.5 }, frame.Keys.Select(k => k.Time));
        Assert.Equal(2.5, frame.Touches[0].Time);
        Assert.Equal(2.5, frame.MouseDownTime);
        frame.Clear();
        Assert.True(double.IsNaN(frame.MouseDownTime));
    }

    [Fact]
    public void The_typical_frame_is_the_median_so_a_stall_does_not_move_it()
    {
        var frames = new TypicalFrame(5);
        Assert.Equal(0.02f, frames.Median(0.02f));
        foreach (var s in new[] { 1f / 60f, 1f / 60f, 0.25f, 1f / 60f, 0f, float.NaN }) frames.Add(s);
        Assert.Equal(1f / 60f, frames.Median(0));
        // Only the last five count.
        foreach (var s in new[] { 0.01f, 0.01f, 0.01f }) frames.Add(s);
        Assert.Equal(0.01f, frames.Median(0));
    }
}
