/*
 * Follows key steps from script text through ScriptedInput.Parse and GameHost.Step to the key
 * events a frame offers. Events are a list rather than a held state, so a press and release in the
 * same frame both arrive, in order.
 */
using Tilefall.Platform;

namespace Tilefall.Desktop.Tests;

public class ScriptedKeyTests
{
    [Fact]
    public void Key_steps_read_names_in_any_case_and_keep_their_order_within_a_frame()
    {
        var script = ScriptedInput.Parse("1 key down d\n1 KEY up D\n1.5 key down Space # start\n2 key down semicolon\n2 key down ;\n3 key down 7\n", "k.txt");
        Assert.Equal(new[] { Key.D, Key.D, Key.Space, Key.Semicolon, Key.Semicolon, Key.Digit7 }, script.Steps.Select(s => s.Key));
        Assert.Equal(new[] { ScriptAction.KeyDown, ScriptAction.KeyUp }, script.Steps.Take(2).Select(s => s.Action));

        var host = new GameHost(input: script);
        var seen = new List<(long frame, KeyEvent e)>();
        for (var i = 0; i < 200; i++)
        {
            host.Step(1f / 60f);
            // Read inside the loop, because a frame's events are gone after the next step; the
            // count of 6 below would fail if one were seen twice.
            for (var k = 0; k < host.Input.KeyEventCount; k++) seen.Add((host.FrameCount, host.Input.GetKeyEvent(k)));
        }
        Assert.Equal((60L, Key.D, true), (seen[0].frame, seen[0].e.Key, seen[0].e.Down));
        Assert.Equal((60L, Key.D, false), (seen[1].frame, seen[1].e.Key, seen[1].e.Down));
        Assert.Equal(6, seen.Count);
        Assert.True(script.Finished);
    }

    /// <summary>
    /// "65" is refused although 7 is a key name: a number must not pass as the numeric value of a
    /// key.
    /// </summary>
    [Theory]
    [InlineData("1 key down", "expected 'SECONDS key down|up NAME', found 3 fields")]
    [InlineData("1 key press D", "unknown key action 'press'")]
    [InlineData("1 key down Hyper", "unknown key 'Hyper'")]
    [InlineData("1 key down 65", "unknown key '65'")]
    [InlineData("later key down D", "time 'later'")]
    public void A_bad_key_step_names_its_file_and_line(string text, string problem)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptedInput.Parse("# keys\n" + text, "keys.txt"));
        Assert.Equal(2, e.Line);
        Assert.StartsWith("keys.txt:2: ", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
