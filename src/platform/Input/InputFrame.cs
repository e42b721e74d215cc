using System.Numerics;

namespace Tilefall.Platform;

/// <summary>Everything the pointer devices did since the previous frame, in canvas pixels.</summary>
public sealed class InputFrame
{
    public readonly List<Touch> Touches = new();
    public bool MouseWentDown;
    public bool MouseWentUp;
    public bool MouseHeld;
    public Vector2 MousePosition;
    /// <summary>Wheel notches this frame; positive scrolls the view up (content moves down).</summary>
    public float Wheel;

    public void Clear()
    {
        Touches.Clear();
        MouseWentDown = false;
        MouseWentUp = false;
        Wheel = 0;
    }
}
