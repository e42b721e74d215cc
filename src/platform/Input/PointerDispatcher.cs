using System.Numerics;

namespace Tilefall.Platform;

/// <summary>
/// Routes the pointer to interface elements: clicks to the topmost button under the
/// pointer, wheel and drags to the scroll view under it. On phones the first finger
/// is the pointer.
/// </summary>
internal sealed class PointerDispatcher
{
    private const float DragThreshold = 12f;

    private readonly GameHost _host;
    private readonly List<ViewObject> _active = new();
    private Button? _pressed;
    private ScrollView? _dragging;
    private Vector2 _pressAt;
    private Vector2 _last;
    private bool _dragged;

    public PointerDispatcher(GameHost host) => _host = host;

    public void Process(Input input)
    {
        var scene = _host.Scenes.Current;
        if (scene == null) return;
        var frame = input.Frame;

        bool down, up, held;
        Vector2 at;
        var upTime = frame.MouseUpTime;
        if (input.IsPhone)
        {
            down = up = held = false;
            at = _last;
            if (frame.Touches.Count > 0)
            {
                var t = frame.Touches[0];
                at = t.Position;
                down = t.Phase == TouchPhase.Began;
                up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                held = !up;
                upTime = t.Time;
            }
        }
        else
        {
            down = frame.MouseWentDown;
            up = frame.MouseWentUp;
            held = frame.MouseHeld;
            at = frame.MousePosition;
        }

        if (frame.Wheel != 0)
        {
            var view = ScrollViewAt(scene, at);
            view?.ScrollBy(-frame.Wheel * view.WheelStep);
        }

        if (down)
        {
            _pressAt = at;
            _last = at;
            _dragged = false;
            _pressed = TopmostButtonAt(scene, at);
            _dragging = ScrollViewAt(scene, at);
            _dragging?.Catch();
        }
        else if (held && _dragging != null)
        {
            if (!_dragged && Vector2.Distance(at, _pressAt) > DragThreshold) _dragged = true;
            // The content follows the finger: moving up the screen scrolls further down the list.
            if (_dragged) _dragging.DragBy(_last.Y - at.Y);
            _last = at;
        }

        if (up)
        {
            var pressed = _pressed;
            _pressed = null;
            _dragging?.Release();
            _dragging = null;
            if (pressed != null && !_dragged && pressed.ActiveAndEnabled && pressed.Interactable && TopmostButtonAt(scene, at) == pressed)
                pressed.Click(upTime);
        }
    }

    /// <summary>The button a press at <paramref name="screen"/> would go to, if any.</summary>
    public Button? ButtonAt(Vector2 screen)
    {
        var scene = _host.Scenes.Current;
        return scene == null ? null : TopmostButtonAt(scene, screen);
    }

    private Button? TopmostButtonAt(Scene scene, Vector2 screen)
    {
        _active.Clear();
        scene.CollectActive(_active);
        Button? hit = null;
        foreach (var obj in _active)
        {
            if (!VisibleThroughScrollViews(obj, screen)) continue;
            // A button's own picture never hides it, whichever order the two were added in.
            Button? own = null;
            var blocked = false;
            // Indexed: enumerating the read-only list interface would box an enumerator per object.
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.Enabled) continue;
                if (c is Button b && b.Interactable && Contains(obj, b.Size, new Vector2(0.5f, 0.5f), b.Offset, screen)) own = b;
                else if (c is Image { BlocksPointer: true } img && Contains(obj, img.Size, img.Pivot, img.Offset, screen)) blocked = true;
            }
            if (own != null) hit = own;
            else if (blocked) hit = null;
        }
        return hit;
    }

    private ScrollView? ScrollViewAt(Scene scene, Vector2 screen)
    {
        _active.Clear();
        scene.CollectActive(_active);
        ScrollView? hit = null;
        foreach (var obj in _active)
        {
            if (!VisibleThroughScrollViews(obj, screen)) continue;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.Enabled) continue;
                if (c is ScrollView v && Contains(obj, v.Size, new Vector2(0.5f, 0.5f), Vector2.Zero, screen)) hit = v;
                // A panel over the list takes the wheel and the drag; the list's own pictures do not.
                else if (hit != null && c is Image { BlocksPointer: true } img && !IsWithin(obj, hit.Owner)
                         && Contains(obj, img.Size, img.Pivot, img.Offset, screen)) hit = null;
            }
        }
        return hit;
    }

    private static bool IsWithin(ViewObject obj, ViewObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    private static bool VisibleThroughScrollViews(ViewObject obj, Vector2 screen)
    {
        for (var p = obj.Parent; p != null; p = p.Parent)
        {
            var view = p.GetComponent<ScrollView>();
            if (view != null && !Contains(p, view.Size, new Vector2(0.5f, 0.5f), Vector2.Zero, screen)) return false;
        }
        return true;
    }

    /// <summary>Is the screen point inside a rectangle of the object's local size, pivot and offset?</summary>
    internal static bool Contains(ViewObject obj, Vector2 size, Vector2 pivot, Vector2 offset, Vector2 screen)
    {
        var world = Canvas.ScreenToWorld(screen);
        var scale = obj.WorldScale;
        var origin = obj.WorldPosition;
        var w = size.X * MathF.Abs(scale.X);
        var h = size.Y * MathF.Abs(scale.Y);
        var left = origin.X + offset.X * scale.X - pivot.X * w;
        var bottom = origin.Y + offset.Y * scale.Y - pivot.Y * h;
        return world.X >= left && world.X <= left + w && world.Y >= bottom && world.Y <= bottom + h;
    }
}
