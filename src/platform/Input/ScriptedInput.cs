using System.Globalization;
using System.Numerics;

namespace Tilefall.Platform;

/// <summary>
/// Pointer input read from a text script, one step a line:
/// <c>SECONDS click|down|up X Y</c>, X and Y in canvas pixels from the top left,
/// <c>#</c> starting a comment. A step fires in the first frame whose game time
/// reaches its time, so the same script gives the same run on any machine.
/// It writes after any live device polled before it in the same frame, so a
/// window's mouse and a script can be used together.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    // Game time is a sum of float frame lengths; a step written at 1.5 must not slip a frame to rounding.
    private const double TimeSlack = 1e-6;

    private readonly ScriptStep[] _steps;
    private int _next;
    private bool _releasePending;
    private bool _held;
    private Vector2 _position;

    public ScriptedInput(IEnumerable<ScriptStep> steps)
    {
        // Stable: steps written for the same instant keep their file order.
        _steps = steps.OrderBy(s => s.Seconds).ToArray();
    }

    public IReadOnlyList<ScriptStep> Steps => _steps;

    /// <summary>True once every step has fired, including the release of a final click.</summary>
    public bool Finished => _next >= _steps.Length && !_releasePending;

    /// <summary>Reads a script file; errors name it as it was given.</summary>
    public static ScriptedInput Load(string path) => Parse(File.ReadAllText(path), path);

    /// <exception cref="ScriptException">A line that is not a valid step.</exception>
    public static ScriptedInput Parse(string text, string fileName)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            steps.Add(ParseStep(parts, fileName, i + 1));
        }
        return new ScriptedInput(steps);
    }

    private static ScriptStep ParseStep(string[] parts, string file, int line)
    {
        if (parts.Length != 4)
            throw new ScriptException(file, line, $"expected 'SECONDS click|down|up X Y', found {parts.Length} field{(parts.Length == 1 ? "" : "s")}");
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds < 0)
            throw new ScriptException(file, line, $"time '{parts[0]}' is not a number of seconds >= 0");
        var action = parts[1].ToLowerInvariant() switch
        {
            "click" => ScriptAction.Click,
            "down" => ScriptAction.Down,
            "up" => ScriptAction.Up,
            _ => throw new ScriptException(file, line, $"unknown action '{parts[1]}' (use click, down or up)"),
        };
        var x = Coordinate(parts[2], "X", Canvas.Width, file, line);
        var y = Coordinate(parts[3], "Y", Canvas.Height, file, line);
        return new ScriptStep(seconds, action, new Vector2(x, y), line);
    }

    private static float Coordinate(string text, string axis, int max, string file, int line)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new ScriptException(file, line, $"{axis} '{text}' is not a number");
        if (v < 0 || v > max)
            throw new ScriptException(file, line, $"{axis} {text} is outside the canvas (0..{max})");
        return v;
    }

    public void Poll(InputFrame frame, double gameTime)
    {
        if (_releasePending)
        {
            _releasePending = false;
            _held = false;
            frame.MouseWentUp = true;
            frame.MousePosition = _position;
        }
        while (_next < _steps.Length && _steps[_next].Seconds <= gameTime + TimeSlack)
        {
            var step = _steps[_next++];
            _position = step.Position;
            frame.MousePosition = _position;
            switch (step.Action)
            {
                case ScriptAction.Click:
                    frame.MouseWentDown = true;
                    _held = true;
                    _releasePending = true;
                    break;
                case ScriptAction.Down:
                    frame.MouseWentDown = true;
                    _held = true;
                    break;
                case ScriptAction.Up:
                    frame.MouseWentUp = true;
                    _held = false;
                    break;
            }
        }
        if (_held)
        {
            frame.MouseHeld = true;
            frame.MousePosition = _position;
        }
        else if (frame.MouseWentUp && !frame.MouseWentDown)
        {
            frame.MouseHeld = false;
        }
    }
}
