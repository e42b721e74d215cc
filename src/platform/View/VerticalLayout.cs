namespace Tilefall.Platform;

/// <summary>
/// Stacks the object's active children from its top edge down, each <see cref="ItemHeight"/>
/// tall with <see cref="Spacing"/> between, so hidden children leave no gap. Tells the
/// scroll view above it how tall the stack is.
/// </summary>
public sealed class VerticalLayout : Component
{
    public float ItemHeight = 150f;
    public float Spacing = 10f;
    /// <summary>Room above the first child and below the last.</summary>
    public float Padding = 10f;
    public ScrollView? View;

    protected override void Update() => Arrange();

    /// <summary>Places the children now; the per-frame step does it too, after tabs and new items.</summary>
    public void Arrange()
    {
        var y = -Padding;
        var shown = 0;
        foreach (var child in Owner.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            child.LocalY = y - ItemHeight / 2f;
            y -= ItemHeight + Spacing;
            shown++;
        }
        if (View == null) return;
        View.ContentHeight = shown == 0 ? 0 : 2 * Padding + shown * ItemHeight + (shown - 1) * Spacing;
        // A shorter stack may leave the view scrolled past its new end.
        View.Scroll = View.Scroll;
    }
}
