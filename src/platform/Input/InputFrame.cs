using System.Numerics;

namespace Tilefall.Platform;

/// <summary>Everything the pointer devices and the keyboard did since the previous frame, in canvas pixels.</summary>
public sealed class InputFrame
{
    public readonly List<Touch> Touches = new();
    public bool MouseWentDown;
    public bool MouseWentUp;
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

    public void Clear()
    {
        Touches.Clear();
        MouseWentDown = false;
        MouseWentUp = false;
        Wheel = 0;
        Keys.Clear();
        Typed.Clear();
        DroppedFiles.Clear();
    }
}
