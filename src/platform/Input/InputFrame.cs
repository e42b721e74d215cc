using System.Numerics;

namespace Tilefall.Platform;

/// <summary>
/// Everything the pointer devices and the keyboard did since the previous frame, in canvas pixels.
/// Presses and releases carry the game time they happened at: a script knows it to the step, a
/// window that only polls gives the frame's input time. A frame is handled a little after its
/// presses, so what must be timed by the press (a judged tile's error, the start of the song) reads them.
/// </summary>
public sealed class InputFrame
{
    public readonly List<Touch> Touches = new();
    public bool MouseWentDown;
    public bool MouseWentUp;
    /// <summary>When <see cref="MouseWentDown"/> and <see cref="MouseWentUp"/> happened, in game seconds.</summary>
    public double MouseDownTime = double.NaN;
    public double MouseUpTime = double.NaN;
    public bool MouseHeld;
    public Vector2 MousePosition;
    /// <summary>Wheel notches this frame; positive scrolls the view up (content moves down).</summary>
    public float Wheel;
    /// <summary>Keys that went down or up since the previous frame, in order; a tap inside one frame is both.</summary>
    public readonly List<KeyEvent> Keys = new();
    /// <summary>Text typed since the previous frame, as the keyboard layout gives it (letters, digits, accents).</summary>
    public readonly System.Text.StringBuilder Typed = new();
    /// <summary>The window has the keyboard focus; a source without a window leaves it true.</summary>
    public bool Focused = true;
    /// <summary>Full paths of files dropped on the window since the previous frame.</summary>
    public readonly List<string> DroppedFiles = new();
    /// <summary>The game time at which the frame read its input: no press in it happened later.</summary>
    public double Time;

    public void Clear()
    {
        Touches.Clear();
        MouseWentDown = false;
        MouseWentUp = false;
        MouseDownTime = double.NaN;
        MouseUpTime = double.NaN;
        Wheel = 0;
        Keys.Clear();
        Typed.Clear();
        DroppedFiles.Clear();
    }

    /// <summary>
    /// After the sources have filled the frame read at <paramref name="time"/>: what no source stamped
    /// happened at that time, and nothing is later than it.
    /// </summary>
    public void Stamp(double time)
    {
        Time = time;
        MouseDownTime = StampOf(MouseDownTime);
        MouseUpTime = StampOf(MouseUpTime);
        for (var i = 0; i < Keys.Count; i++)
            if (!(Keys[i].Time <= time)) Keys[i] = Keys[i] with { Time = time };
        for (var i = 0; i < Touches.Count; i++)
            if (!(Touches[i].Time <= time)) Touches[i] = Touches[i] with { Time = time };
    }

    private double StampOf(double at) => at <= Time ? at : Time;
}
