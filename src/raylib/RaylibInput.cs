using System.Numerics;
using Raylib_cs;
using Tilefall.Platform;

namespace Tilefall.RaylibBackend;

/// <summary>
/// The window's pointer devices in canvas pixels: the left mouse button, its position
/// mapped back through the letterbox, the wheel, and touch points where the platform
/// reports real ones. Desktop raylib passes the mouse off as touch point 0; that echo
/// is left out so a click is not also a finger.
/// Keys come from raylib's queue of presses, not from the key state once a frame, so a
/// key pressed and released between two frames still arrives, as a press and a release.
/// The left button is read the same way, from the window's own events where they can be had
/// (<see cref="MouseButtonQueue"/>): one transition a frame, in order, so a click whose press
/// and release came between two frames is a press on one frame and a release on the next.
/// raylib only polls, so each press and release is stamped with the frame's input time.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const int MaxTouches = 10;

    private readonly Func<Letterbox> _letterbox;
    private readonly List<MouseButtonQueue.Transition> _buttons = new();
    private readonly int[] _ids = new int[MaxTouches];
    private readonly Vector2[] _positions = new Vector2[MaxTouches];
    private readonly int[] _previousIds = new int[MaxTouches];
    private readonly Vector2[] _previousPositions = new Vector2[MaxTouches];
    private int _count;
    private int _previousCount;
    private readonly List<Key> _heldKeys = new();

    public RaylibInput(RaylibWindow window) : this(() => window.Letterbox)
    {
    }

    internal RaylibInput(Func<Letterbox> letterbox)
    {
        _letterbox = letterbox;
        MouseButtonQueue.TryInstall();
    }

    public void Poll(InputFrame frame, double gameTime)
    {
        var letterbox = _letterbox();
        var mouse = Raylib.GetMousePosition();
        frame.MousePosition = letterbox.ToCanvas(mouse);
        if (MouseButtonQueue.Installed) PollButtonEvents(frame, letterbox);
        else
        {
            frame.MouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) frame.MouseWentDown = true;
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) frame.MouseWentUp = true;
        }
        if (frame.MouseWentDown) frame.MouseDownTime = gameTime;
        if (frame.MouseWentUp) frame.MouseUpTime = gameTime;
        frame.Wheel += Raylib.GetMouseWheelMove();
        frame.Focused = Raylib.IsWindowFocused();
        PollTouches(frame, letterbox, mouse, gameTime);
        PollKeys(frame, gameTime);
        int typed;
        while ((typed = Raylib.GetCharPressed()) != 0)
            if (typed >= 32 && typed != 127 && typed <= 0x10FFFF && typed is < 0xD800 or > 0xDFFF) frame.Typed.Append(char.ConvertFromUtf32(typed));
        if (Raylib.IsFileDropped()) PollDropped(frame);
    }

    private static unsafe void PollDropped(InputFrame frame)
    {
        var list = Raylib.LoadDroppedFiles();
        try
        {
            for (var i = 0; i < list.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { Length: > 0 } path) frame.DroppedFiles.Add(path);
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
    }

    private void PollButtonEvents(InputFrame frame, Letterbox letterbox)
    {
        var before = _buttons.Count;
        MouseButtonQueue.Drain(_buttons);
        for (var i = _buttons.Count - 1; i >= before; i--)
            if (_buttons[i].Button != (int)MouseButton.Left) _buttons.RemoveAt(i);
        if (_buttons.Count == 0)
        {
            frame.MouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            return;
        }
        var next = _buttons[0];
        _buttons.RemoveAt(0);
        // Where the pointer was at that press or release, not where it is now.
        frame.MousePosition = letterbox.ToCanvas(next.Position);
        if (next.Down) frame.MouseWentDown = true;
        else frame.MouseWentUp = true;
        frame.MouseHeld = next.Down;
    }

    private void PollKeys(InputFrame frame, double gameTime)
    {
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if (!KeyNames.IsKnown(code)) continue;
            var key = (Key)code;
            // Released and pressed again since the last frame: the release was never seen.
            if (_heldKeys.Remove(key)) frame.Keys.Add(new KeyEvent(key, false, gameTime));
            frame.Keys.Add(new KeyEvent(key, true, gameTime));
            _heldKeys.Add(key);
        }
        for (var i = _heldKeys.Count - 1; i >= 0; i--)
        {
            var key = _heldKeys[i];
            if (Raylib.IsKeyDown((KeyboardKey)key)) continue;
            _heldKeys.RemoveAt(i);
            frame.Keys.Add(new KeyEvent(key, false, gameTime));
        }
    }

    private void PollTouches(InputFrame frame, Letterbox letterbox, Vector2 mouse, double gameTime)
    {
        Array.Copy(_ids, _previousIds, _count);
        Array.Copy(_positions, _previousPositions, _count);
        _previousCount = _count;
        _count = 0;

        var reported = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        for (var i = 0; i < reported; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            // Whether or not the button is down: a lone point sitting on the mouse is the mouse.
            if (reported == 1 && Vector2.DistanceSquared(p, mouse) < 1f) continue;
            _ids[_count] = Raylib.GetTouchPointId(i);
            _positions[_count] = letterbox.ToCanvas(p);
            _count++;
        }

        for (var i = 0; i < _count; i++)
        {
            var before = IndexOf(_previousIds, _previousCount, _ids[i]);
            var phase = before < 0 ? TouchPhase.Began
                : _previousPositions[before] == _positions[i] ? TouchPhase.Stationary : TouchPhase.Moved;
            frame.Touches.Add(new Touch(_ids[i], phase, _positions[i], gameTime));
        }
        for (var i = 0; i < _previousCount; i++)
            if (IndexOf(_ids, _count, _previousIds[i]) < 0)
                frame.Touches.Add(new Touch(_previousIds[i], TouchPhase.Ended, _previousPositions[i], gameTime));
    }

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (var i = 0; i < count; i++)
            if (ids[i] == id) return i;
        return -1;
    }
}
