using System.Numerics;

namespace Tilefall.Platform.Tests;

/// <summary>
/// Pointer input for tests, in canvas pixels from the top left. What a test asks for
/// is delivered on the next frame; the mouse position and held state persist.
/// </summary>
public sealed class TestInput : IInputSource
{
    private readonly List<Touch> _touches = new();
    private bool _down;
    private bool _up;
    private float _wheel;

    public Trace? Trace;
    public Vector2 Mouse;
    public bool Held;

    public void Press(float x, float y)
    {
        Mouse = new Vector2(x, y);
        Held = true;
        _down = true;
    }

    public void MoveTo(float x, float y) => Mouse = new Vector2(x, y);

    public void Release(float x, float y)
    {
        Mouse = new Vector2(x, y);
        Held = false;
        _up = true;
    }

    public void Wheel(float notches) => _wheel = notches;

    public void Finger(int id, TouchPhase phase, float x, float y) => _touches.Add(new Touch(id, phase, new Vector2(x, y)));

    public void Poll(InputFrame frame, double gameTime)
    {
        Trace?.Add("input");
        frame.MousePosition = Mouse;
        frame.MouseHeld = Held;
        frame.MouseWentDown = _down;
        frame.MouseWentUp = _up;
        frame.Wheel = _wheel;
        frame.Touches.AddRange(_touches);
        _down = _up = false;
        _wheel = 0;
        _touches.Clear();
    }
}
