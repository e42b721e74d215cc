using System.Numerics;

namespace Tilefall.Platform;

/// <summary>
/// A pressable area of <see cref="Size"/> around the object. A click (press and
/// release over the same button) goes to the topmost active button under the pointer.
/// </summary>
public sealed class Button : Component
{
    public Vector2 Size = new(200, 100);
    public Vector2 Offset;
    public bool Interactable = true;
    /// <summary>Handlers run in order on every click.</summary>
    public List<Action> OnClick = new();

    /// <summary>
    /// The game time of the press or release that made the click now being handled: a handler
    /// that starts something timed (the song) starts it as of then. A click made in code is the frame's.
    /// </summary>
    public double ClickTime { get; private set; }
    /// <summary>The frame of the last click, so a handler called without a click does not take an old <see cref="ClickTime"/>.</summary>
    public long ClickFrame { get; private set; } = -1;

    public void Click() => Click(Host.Time);

    public void Click(double at)
    {
        ClickTime = at;
        ClickFrame = Host.FrameCount;
        Host.Events.Event("click").Field("button", Owner.Path).End();
        // A handler may add handlers; iterate by index over the count at click time.
        var count = OnClick.Count;
        for (var i = 0; i < count; i++) OnClick[i]();
    }
}
