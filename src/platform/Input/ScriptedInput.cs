using System.Globalization;
using System.Numerics;

namespace Tilefall.Platform;

/// <summary>
/// Pointer input read from a text script, one step a line:
/// <c>SECONDS click|down|up X Y</c>, X and Y in canvas pixels from the top left,
/// <c>SECONDS tap PATH</c>, a click at the centre of the button at PATH (see
/// <see cref="ViewPaths"/>), or <c>SECONDS key down|up NAME</c> for a key (see
/// <see cref="KeyNames.TryParse"/>), <c>#</c> starting a comment. A step fires in the first frame whose game time
/// reaches its time, so the same script gives the same run on any machine; its presses carry
/// the step's own time, so what is timed by the press (a tile's error, the song's start) is the
/// same in a window, whose frames rarely fall on a step, as in a headless run.
/// It writes after any live device polled before it in the same frame, so a
/// window's mouse and a script can be used together.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    // Game time is a sum of float frame lengths; a step written at 1.5 must not slip a frame to rounding.
    private const double TimeSlack = 1e-6;
    // A step this close before its frame happened at the frame: headless frames' float lengths
    // drift from a written time by far less over any run, and nothing timed sees a tenth of a ms.
    private const double StampSlack = 1e-4;
    /// <summary>A click's release is stamped this long after its press: one frame of a headless run.</summary>
    public const double ClickHold = 1.0 / 60.0;

    private readonly ScriptStep[] _steps;
    private int _next;
    private bool _releasePending;
    private bool _held;
    private Vector2 _position;
    private double _releaseAt;
    private GameHost? _host;

    public ScriptedInput(IEnumerable<ScriptStep> steps, string fileName = "script")
    {
        FileName = fileName;
        // Stable: steps written for the same instant keep their file order.
        _steps = steps.OrderBy(s => s.Seconds).ToArray();
    }

    public IReadOnlyList<ScriptStep> Steps => _steps;

    /// <summary>The file as the player named it, for messages.</summary>
    public string FileName { get; }

    /// <summary>Why the script stopped the run (a tap on a missing or hidden view), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Taps find their buttons in this host's live scene.</summary>
    public void Attach(GameHost host) => _host = host;

    /// <summary>True once every step has fired, including the release of a final click.</summary>
    public bool Finished => _next >= _steps.Length && !_releasePending;

    /// <summary>Reads a script file; errors name it as it was given.</summary>
    public static ScriptedInput Load(string path) => Parse(RegularFile.ReadAllText(path), path);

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
        return new ScriptedInput(steps, fileName);
    }

    private static ScriptStep ParseStep(string[] parts, string file, int line)
    {
        if (parts.Length >= 2 && parts[1].Equals("tap", StringComparison.OrdinalIgnoreCase))
        {
            if (parts.Length != 3)
                throw new ScriptException(file, line, $"expected 'SECONDS tap PATH', found {parts.Length} field{(parts.Length == 1 ? "" : "s")}");
            return new ScriptStep(Seconds(parts[0], file, line), ScriptAction.Tap, Vector2.Zero, line, parts[2]);
        }
        if (parts.Length >= 2 && parts[1].Equals("key", StringComparison.OrdinalIgnoreCase)) return ParseKeyStep(parts, file, line);
        if (parts.Length >= 2 && parts[1].Equals("type", StringComparison.OrdinalIgnoreCase))
        {
            if (parts.Length < 3)
                throw new ScriptException(file, line, "expected 'SECONDS type TEXT'");
            return new ScriptStep(Seconds(parts[0], file, line), ScriptAction.Type, Vector2.Zero, line, string.Join(' ', parts[2..]));
        }
        if (parts.Length >= 2 && parts[1].Equals("drop", StringComparison.OrdinalIgnoreCase))
        {
            if (parts.Length < 3)
                throw new ScriptException(file, line, "expected 'SECONDS drop FILE'");
            // A file name may hold spaces: the rest of the line is the name, relative to the script's folder.
            var name = string.Join(' ', parts[2..]);
            var full = Path.GetFullPath(name, Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".");
            return new ScriptStep(Seconds(parts[0], file, line), ScriptAction.Drop, Vector2.Zero, line, full);
        }
        if (parts.Length != 4)
            throw new ScriptException(file, line, $"expected 'SECONDS click|down|up X Y', found {parts.Length} field{(parts.Length == 1 ? "" : "s")}");
        var seconds = Seconds(parts[0], file, line);
        var action = parts[1].ToLowerInvariant() switch
        {
            "click" => ScriptAction.Click,
            "down" => ScriptAction.Down,
            "up" => ScriptAction.Up,
            _ => throw new ScriptException(file, line, $"unknown action '{parts[1]}' (use click, down, up or tap)"),
        };
        var x = Coordinate(parts[2], "X", Canvas.Width, file, line);
        var y = Coordinate(parts[3], "Y", Canvas.Height, file, line);
        return new ScriptStep(seconds, action, new Vector2(x, y), line);
    }

    private static ScriptStep ParseKeyStep(string[] parts, string file, int line)
    {
        if (parts.Length != 4)
            throw new ScriptException(file, line, $"expected 'SECONDS key down|up NAME', found {parts.Length} field{(parts.Length == 1 ? "" : "s")}");
        var seconds = Seconds(parts[0], file, line);
        var action = parts[2].ToLowerInvariant() switch
        {
            "down" => ScriptAction.KeyDown,
            "up" => ScriptAction.KeyUp,
            _ => throw new ScriptException(file, line, $"unknown key action '{parts[2]}' (use down or up)"),
        };
        if (!KeyNames.TryParse(parts[3], out var key))
            throw new ScriptException(file, line, $"unknown key '{parts[3]}' (a letter, a digit, or a name such as Space, Left, Semicolon)");
        return new ScriptStep(seconds, action, default, line) { Key = key };
    }

    private static double Seconds(string text, string file, int line)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds < 0)
            throw new ScriptException(file, line, $"time '{text}' is not a number of seconds >= 0");
        return seconds;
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
            frame.MouseUpTime = StampOf(_releaseAt, gameTime);
            frame.MousePosition = _position;
        }
        while (Error == null && _next < _steps.Length && _steps[_next].Seconds <= gameTime + TimeSlack)
        {
            var step = _steps[_next++];
            var at = StampOf(step.Seconds, gameTime);
            if (step.Action == ScriptAction.Drop)
            {
                frame.DroppedFiles.Add(step.Path!);
                continue;
            }
            if (step.Action is ScriptAction.KeyDown or ScriptAction.KeyUp)
            {
                frame.Keys.Add(new KeyEvent(step.Key, step.Action == ScriptAction.KeyDown, at));
                continue;
            }
            if (step.Action == ScriptAction.Type)
            {
                frame.Typed.Append(step.Path);
                continue;
            }
            if (step.Action == ScriptAction.Tap)
            {
                if (!Locate(step, out var centre)) break;
                step = step with { Action = ScriptAction.Click, Position = centre };
            }
            _position = step.Position;
            frame.MousePosition = _position;
            switch (step.Action)
            {
                case ScriptAction.Click:
                    frame.MouseWentDown = true;
                    frame.MouseDownTime = at;
                    _held = true;
                    _releasePending = true;
                    _releaseAt = at + ClickHold;
                    break;
                case ScriptAction.Down:
                    frame.MouseWentDown = true;
                    frame.MouseDownTime = at;
                    _held = true;
                    break;
                case ScriptAction.Up:
                    frame.MouseWentUp = true;
                    frame.MouseUpTime = at;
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

    // Future stamps are the frame's too: a step fires up to TimeSlack early.
    private static double StampOf(double at, double gameTime) => at >= gameTime - StampSlack ? gameTime : at;

    // The button is looked up when its step fires, so it is the one on screen at that moment.
    private bool Locate(ScriptStep step, out Vector2 at)
    {
        var path = step.Path ?? "";
        var problem = Press(path, out at);
        if (problem == null) return true;
        Error = $"{FileName}:{step.Line}: tap {path}: {problem}";
        if (_host != null)
        {
            _host.Events.Event("script-error").Field("msg", Error).End();
            _host.ExitCode = ExitCode;
            _host.QuitRequested = true;
        }
        return false;
    }

    // Where to press for the button at the path, or why there is nothing to press.
    private string? Press(string path, out Vector2 at)
    {
        at = default;
        var scene = _host?.Scenes.Current;
        if (scene == null) return "no scene is loaded";
        var obj = ViewPaths.Find(scene, path, out var problem);
        if (obj == null) return problem;
        var button = obj.GetComponent<Button>();
        if (button == null) return $"'{obj.Path}' is not a button";
        if (!button.Enabled || !button.Interactable) return $"'{obj.Path}' cannot be pressed now";
        ViewPaths.ScrollIntoView(obj);
        if (!ViewPaths.IsOnTop(button)) return $"'{obj.Path}' is covered by another view";
        at = ViewPaths.ScreenCentre(button);
        _host!.Events.Event("tap").Field("path", obj.Path).End();
        return null;
    }

    /// <summary>The exit code of a run that a script stopped: the same as for a bad script line.</summary>
    public const int ExitCode = 2;
}
