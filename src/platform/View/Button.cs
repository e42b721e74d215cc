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

    public void Click()
    {
        Host.Events.Event("click").Field("button", Owner.Path).End();
        // A handler may add handlers; iterate by index over the count at click time.
        var count = OnClick.Count;
        for (var i = 0; i < count; i++) OnClick[i]();
    }
}
