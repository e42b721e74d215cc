using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The settings panel by keyboard: Tab (Shift+Tab back) or the arrow keys move a ring from
/// button to button in the panel's order, scrolling the rows to show it; Enter or Space
/// presses the ringed button. A key slot waiting for its key gets every key first.
/// </summary>
public class SettingsKeyboard : Component
{
    public static SettingsKeyboard? instance;

    public ScrollView? view;
    /// <summary>The button the ring is on, or null before the first move.</summary>
    public Button? btnFocus;

    private readonly Image[] _ring = new Image[4];
    private ViewObject? _ringRoot;
    private readonly List<ViewObject> _objects = new();
    private readonly List<Button> _buttons = new();
    private bool _shift;
    private bool _wasArmed;
    private long _lastFrame = -2;

    private const float RingWidth = 4f, RingGap = 6f;
    private static readonly Color RingColor = Color.FromBytes(255, 214, 92);

    protected override void Awake()
    {
        instance ??= this;
    }

    private void BuildRing()
    {
        var frame = Owner.Find("Panel") ?? Owner;
        _ringRoot = SceneKit.Obj(frame, "FocusRing", active: false);
        for (var i = 0; i < 4; i++) _ring[i] = SceneKit.Image(_ringRoot, "Edge" + i, null, 1, 1, color: RingColor);
    }

    protected override void Update()
    {
        if (_ringRoot == null) BuildRing();
        // Shown again after being closed: the ring starts over.
        if (Host.FrameCount - _lastFrame > 1)
        {
            btnFocus = null;
            _shift = false;
            _wasArmed = false;
        }
        _lastFrame = Host.FrameCount;

        var input = Host.Input;
        // A slot that waited at the end of the last frame took this frame's key, even if it has it by now.
        var armed = KeySettings.instance is { idArmed: >= 0 };
        var busy = armed || _wasArmed || (CalibrationManager.instance?.Owner.ActiveInHierarchy ?? false);
        _wasArmed = armed;
        for (var i = 0; i < input.KeyEventCount; i++)
        {
            var e = input.GetKeyEvent(i);
            if (e.Key is Key.LeftShift or Key.RightShift)
            {
                _shift = e.Down;
                continue;
            }
            if (!e.Down || busy) continue;
            switch (e.Key)
            {
                case Key.Tab:
                    Move(_shift ? -1 : 1);
                    break;
                case Key.Down or Key.Right:
                    Move(1);
                    break;
                case Key.Up or Key.Left:
                    Move(-1);
                    break;
                case Key.Enter or Key.KeypadEnter or Key.Space:
                    Press();
                    // The press may open a slot for a key or close the panel: later keys are theirs.
                    _wasArmed = KeySettings.instance is { idArmed: >= 0 };
                    return;
            }
        }
        PlaceRing();
    }

    /// <summary>The panel's buttons a press could reach, in the panel's order.</summary>
    public List<Button> Focusable()
    {
        _objects.Clear();
        _buttons.Clear();
        Collect(Owner, _objects);
        foreach (var obj in _objects)
            if (obj.GetComponent<Button>() is { Enabled: true, Interactable: true } b) _buttons.Add(b);
        return _buttons;
    }

    private static void Collect(ViewObject obj, List<ViewObject> into)
    {
        if (!obj.ActiveSelf) return;
        into.Add(obj);
        foreach (var child in obj.Children) Collect(child, into);
    }

    public void Move(int step)
    {
        var buttons = Focusable();
        if (buttons.Count == 0) return;
        var at = btnFocus == null ? -1 : buttons.IndexOf(btnFocus);
        if (at < 0) at = step > 0 ? -1 : buttons.Count;
        at = ((at + step) % buttons.Count + buttons.Count) % buttons.Count;
        btnFocus = buttons[at];
        ViewPaths.ScrollIntoView(btnFocus.Owner);
        PlaceRing();
    }

    public void Press()
    {
        var button = btnFocus;
        if (button is not { ActiveAndEnabled: true, Interactable: true }) return;
        button.Click();
    }

    private void PlaceRing()
    {
        if (_ringRoot == null) return;
        var button = btnFocus;
        var show = button is { ActiveAndEnabled: true } && InView(button);
        _ringRoot.SetActive(show);
        if (!show) return;
        var parent = _ringRoot.Parent!;
        var scale = parent.WorldScale;
        var local = (button!.Owner.WorldPosition - parent.WorldPosition) / scale;
        var bs = button.Owner.WorldScale / scale;
        var size = new Vector2(button.Size.X * MathF.Abs(bs.X), button.Size.Y * MathF.Abs(bs.Y)) + new Vector2(2 * RingGap);
        _ringRoot.LocalPosition = new Vector3(local.X + button.Offset.X * bs.X, local.Y + button.Offset.Y * bs.Y, 0);
        var (w, h) = (size.X, size.Y);
        SetEdge(0, 0, h / 2, w + RingWidth, RingWidth);
        SetEdge(1, 0, -h / 2, w + RingWidth, RingWidth);
        SetEdge(2, -w / 2, 0, RingWidth, h);
        SetEdge(3, w / 2, 0, RingWidth, h);
    }

    private void SetEdge(int i, float x, float y, float w, float h)
    {
        _ring[i].Owner.LocalPosition = new Vector3(x, y, 0);
        _ring[i].Size = new Vector2(w, h);
    }

    // A button scrolled out of the rows (by the wheel, say) keeps the focus but shows no ring.
    private bool InView(Button button)
    {
        if (view == null || !IsWithin(button.Owner, view.Owner)) return true;
        var top = view.Owner.WorldPosition.Y + view.Size.Y / 2 * view.Owner.WorldScale.Y;
        var bottom = view.Owner.WorldPosition.Y - view.Size.Y / 2 * view.Owner.WorldScale.Y;
        var y = button.Owner.WorldPosition.Y;
        return y <= top && y >= bottom;
    }

    private static bool IsWithin(ViewObject obj, ViewObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }
}
