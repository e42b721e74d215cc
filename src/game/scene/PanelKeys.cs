using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The keyboard on a small panel of buttons: the arrows (and Tab) move a highlight from one
/// button to the next, Enter or Space presses the one highlighted. It starts on the first
/// button each time the panel opens. The highlight is a frame behind the buttons, which must share one parent.
/// </summary>
public class PanelKeys : Component
{
    public Button[] buttons = Array.Empty<Button>();
    /// <summary>The highlight frame, a sibling of the buttons drawn before them.</summary>
    public Image? imgFocus;
    /// <summary>Something opened over this panel takes the keys while it is shown.</summary>
    public ViewObject? objCover;
    /// <summary>More such covers (a dimmed backdrop, a page over the screen).</summary>
    public ViewObject[] lstCovers = Array.Empty<ViewObject>();
    public int idFocus;
    /// <summary>The button highlighted when the panel opens.</summary>
    public int idStart;

    private long _lastFrame = -2;

    /// <summary>The highlight frame: made under the buttons' parent before them, so it is drawn behind them.</summary>
    public static Image Frame(ViewObject parent)
    {
        var frame = SceneKit.Image(parent, "Focus", "tab_on", 10, 10, color: Color.FromBytes(255, 236, 160));
        frame.Sliced = true;
        return frame;
    }

    public static PanelKeys Build(ViewObject parent, Image frame, params Button[] buttons)
    {
        var keys = parent.AddComponent<PanelKeys>();
        keys.buttons = buttons;
        keys.imgFocus = frame;
        keys.Focus(0);
        return keys;
    }

    protected override void Update()
    {
        // Opened again: start over on the first button.
        if (Host.FrameCount - _lastFrame > 1) Focus(idStart);
        _lastFrame = Host.FrameCount;
        if (objCover is { ActiveInHierarchy: true } || buttons.Length == 0) return;
        foreach (var cover in lstCovers)
            if (cover.ActiveInHierarchy) return;
        var input = Host.Input;
        for (var i = 0; i < input.KeyEventCount; i++)
        {
            var e = input.GetKeyEvent(i);
            if (!e.Down) continue;
            switch (e.Key)
            {
                case Key.Up or Key.Left:
                    Focus(idFocus - 1, -1);
                    break;
                case Key.Down or Key.Right or Key.Tab:
                    Focus(idFocus + 1, 1);
                    break;
                case Key.Enter or Key.KeypadEnter or Key.Space:
                    var button = buttons[idFocus];
                    if (button.Interactable && button.Owner.ActiveInHierarchy) button.Click();
                    return;
            }
        }
    }

    /// <summary>Highlights button <paramref name="index"/>, or the next shown one in <paramref name="step"/>'s direction.</summary>
    public void Focus(int index, int step = 1)
    {
        if (buttons.Length == 0) return;
        var n = buttons.Length;
        idFocus = (index % n + n) % n;
        for (var tries = 0; tries < n && !buttons[idFocus].Owner.ActiveSelf; tries++) idFocus = ((idFocus + step) % n + n) % n;
        if (imgFocus == null) return;
        var target = buttons[idFocus];
        imgFocus.Owner.LocalPosition = target.Owner.LocalPosition;
        imgFocus.Size = target.Size + new System.Numerics.Vector2(18, 18);
    }
}
