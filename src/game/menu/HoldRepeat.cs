using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// A button that repeats while held: pressed and kept down over it, it steps once more after
/// <see cref="FirstDelay"/> and then every <see cref="Interval"/>. A press that repeated does
/// not also click on release, so the count is what the player saw.
/// </summary>
public class HoldRepeat : Component
{
    public const float FirstDelay = 0.4f, Interval = 0.07f;

    public Button? button;
    public Action? onStep;

    private bool _held;
    private bool _repeated;
    private bool _swallow;
    private float _time;

    /// <summary>For the button's click: true (once) when the click is the release of a press that repeated.</summary>
    public bool SwallowClick()
    {
        var swallow = _swallow;
        _swallow = false;
        return swallow;
    }

    protected override void Update()
    {
        if (button == null || onStep == null) return;
        var input = Host.Input;
        var over = Host.ButtonAt(input.MousePosition) == button;
        if (input.GetMouseButtonDown(0))
        {
            _held = over;
            _repeated = _swallow = false;
            _time = 0;
        }
        if (_held && (!input.GetMouseButton(0) || !over))
        {
            // Let go (or slid off): a release still to come clicks only a press that never repeated.
            _held = false;
            if (!input.GetMouseButtonUp(0)) _swallow = false;
            return;
        }
        if (!_held) return;
        _time += DeltaTime;
        var due = _repeated ? Interval : FirstDelay;
        if (_time < due) return;
        _time -= due;
        _repeated = _swallow = true;
        onStep();
    }
}
