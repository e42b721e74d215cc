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

    /// <summary>The children count (<see cref="ViewObject.ChildrenVersion"/>) that the last arrangement placed.</summary>
    public int ArrangedVersion { get; private set; } = -1;
    /// <summary>Children shown by the last arrangement.</summary>
    public int Shown { get; private set; }

    private (float, float, float) _arrangedWith;

    protected override void Update() => Arrange();

    /// <summary>
    /// Places the children now; the per-frame step does it too, after tabs and new items. A hidden
    /// child stands where the next shown one goes, so the heights fall steadily down the list.
    /// Nothing is done when no child changed since the last time.
    /// </summary>
    public void Arrange()
    {
        var children = Owner.Children;
        if (ArrangedVersion != Owner.ChildrenVersion || _arrangedWith != (ItemHeight, Spacing, Padding))
        {
            var y = -Padding;
            var shown = 0;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                child.LocalY = y - ItemHeight / 2f;
                if (!child.ActiveSelf || child.IsDestroyed) continue;
                y -= ItemHeight + Spacing;
                shown++;
            }
            Shown = shown;
            ArrangedVersion = Owner.ChildrenVersion;
            _arrangedWith = (ItemHeight, Spacing, Padding);
        }
        if (View == null) return;
        View.ContentHeight = Shown == 0 ? 0 : 2 * Padding + Shown * ItemHeight + (Shown - 1) * Spacing;
        // A shorter stack may leave the view scrolled past its new end.
        View.KeepInRange();
    }
}
