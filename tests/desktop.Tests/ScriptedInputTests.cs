/*
 * Checks how script text becomes mouse input. ScriptedInput.Parse turns the lines into steps
 * ordered by time, or throws a ScriptException naming file and line; Poll then writes the steps
 * that are due into an InputFrame. One test polls by hand, clearing the frame before each poll,
 * while another lets GameHost.Step drive the script and reads the result from host.Input.
 */
using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Desktop.Tests;

public class ScriptedInputTests
{
    /// <summary>
    /// As a float, 1/60 rounds slightly up, so 30 frames come to just over 0.5 s and frame 30
    /// reaches a step at 0.5.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void Reads_steps_skipping_comments_and_blank_lines()
    {
        var script = ScriptedInput.Parse(
            "# warm-up\n" +
            "\n" +
            "0.5 click 360 640   # the start tile\r\n" +
            "  1.25\tDOWN 90 1100\n" +
            "2 up 0 1280\n" +
            "3 TAP GAMEMENU/Levels/2/ButtonPlay # by path\n",
            "demo.txt");
        // The fourth value is the line in the file, counted from 1 with comments and blank lines
        // included, so the first step has 3. A tap has a path instead of a point and carries
        // Vector2.Zero.
        Assert.Equal(new[]
        {
            new ScriptStep(0.5, ScriptAction.Click, new Vector2(360, 640), 3),
            new ScriptStep(1.25, ScriptAction.Down, new Vector2(90, 1100), 4),
            new ScriptStep(2, ScriptAction.Up, new Vector2(0, 1280), 5),
            new ScriptStep(3, ScriptAction.Tap, Vector2.Zero, 6, "GAMEMENU/Levels/2/ButtonPlay"),
        }, script.Steps);
    }

    /// <summary>
    /// Field counts include the time and the action: "1 click 10" has 3. The canvas edge itself is
    /// allowed, since 1280 is read in the test above and 1281 is refused here. "1,5" must fail, as
    /// a comma is no decimal point in a script.
    /// </summary>
    [Theory]
    [InlineData("1 click 10", 1, "found 3 fields")]
    [InlineData("# ok\n1 click 10 20 30", 2, "found 5 fields")]
    [InlineData("soon click 10 20", 1, "time 'soon'")]
    [InlineData("-1 click 10 20", 1, "time '-1'")]
    [InlineData("1 poke 10 20", 1, "unknown action 'poke'")]
    [InlineData("1 tap 10 20", 1, "expected 'SECONDS tap PATH', found 4 fields")]
    [InlineData("1 tap", 1, "expected 'SECONDS tap PATH', found 2 fields")]
    [InlineData("1 drop", 1, "expected 'SECONDS drop FILE'")]
    [InlineData("later tap GAMEMENU/TabHot", 1, "time 'later'")]
    [InlineData("1 click ten 20", 1, "X 'ten' is not a number")]
    [InlineData("1 click 10 1281", 1, "Y 1281 is outside the canvas (0..1280)")]
    [InlineData("1 click 10 20\n\n2 down -5 20", 3, "X -5 is outside the canvas")]
    [InlineData("1 click 1,5 20", 1, "X '1,5'")]
    public void A_bad_line_names_its_file_and_line(string text, int line, string problem)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptedInput.Parse(text, "steps.txt"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"steps.txt:{line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_click_presses_in_the_frame_that_reaches_its_time_and_releases_the_next()
    {
        // frames:  ...29 | 30 (t=0.5) | 31
        // mouse:         | down       | up
        var host = new GameHost(input: ScriptedInput.Parse("0.5 click 100 200", "s"));
        // A single entry in each list shows that the down and up edges last one frame.
        var downs = new List<long>();
        var ups = new List<long>();
        for (var i = 0; i < 40; i++)
        {
            host.Step(Frame);
            if (host.Input.GetMouseButtonDown(0)) downs.Add(host.FrameCount);
            if (host.Input.GetMouseButtonUp(0)) ups.Add(host.FrameCount);
            if (host.FrameCount == 30)
            {
                Assert.True(host.Input.GetMouseButton(0));
                Assert.Equal(new Vector2(100, 200), host.Input.MousePosition);
            }
        }
        // Frame 30 is the first whose game time reaches 0.5.
        Assert.Equal(new long[] { 30 }, downs);
        Assert.Equal(new long[] { 31 }, ups);
        Assert.False(host.Input.GetMouseButton(0));
    }

    [Fact]
    public void Down_holds_until_up_and_steps_due_together_fire_in_one_frame_in_file_order()
    {
        var script = ScriptedInput.Parse("0.1 down 10 10\n1 up 20 20\n1 down 30 30\n", "s");
        var frame = new InputFrame();

        frame.Clear();
        script.Poll(frame, 0.1);
        Assert.True(frame.MouseWentDown);
        Assert.True(frame.MouseHeld);

        frame.Clear();
        // Nothing is due between 0.1 and 0.5. Clear drops the down edge but leaves the button held
        // and the mouse where it was.
        script.Poll(frame, 0.5);
        Assert.False(frame.MouseWentDown);
        Assert.True(frame.MouseHeld);
        Assert.Equal(new Vector2(10, 10), frame.MousePosition);

        // A late frame catches up on both steps of t = 1: released, then pressed again at the new place.
        frame.Clear();
        script.Poll(frame, 1.2);
        Assert.True(frame.MouseWentUp);
        Assert.True(frame.MouseWentDown);
        // File order decides this: up then down ends held at (30, 30), while the reverse would end
        // released at (20, 20).
        Assert.True(frame.MouseHeld);
        Assert.Equal(new Vector2(30, 30), frame.MousePosition);
        Assert.True(script.Finished);
    }

    [Fact]
    public void Steps_out_of_order_in_the_file_fire_in_time_order()
    {
        var script = ScriptedInput.Parse("2 click 1 1\n1 click 2 2\n", "s");
        // Sorting by time must keep file order for equal times, which the up and down at t = 1
        // above depend on.
        Assert.Equal(new[] { 1.0, 2.0 }, script.Steps.Select(s => s.Seconds));
    }
}
