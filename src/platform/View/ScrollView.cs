using System.Numerics;

namespace Tilefall.Platform;

/// <summary>
/// A vertical scrolling viewport: children of <see cref="Content"/> are drawn clipped to
/// <see cref="Size"/> and moved by the mouse wheel or by dragging.
/// </summary>
public sealed class ScrollView : Component
{
    public Vector2 Size = new(660, 900);
    /// <summary>The object whose local y is the scroll offset; usually the only child.</summary>
    public ViewObject? Content;
    /// <summary>Height of everything inside the content, to bound the scroll.</summary>
    public float ContentHeight;
    /// <summary>Canvas pixels scrolled per wheel notch.</summary>
    public float WheelStep = 120f;
    /// <summary>
    /// The items of <see cref="Content"/> get their parts only while they are in view (a pool
    /// dresses them), so a script reaches a part of an item further down by scrolling to the item.
    /// </summary>
    public bool Virtual;
    /// <summary>
    /// With <see cref="Virtual"/>: the height of one item. Items of the content wholly outside the
    /// view are then left out of the frame (no per-frame step, no drawing, no pointer).
    /// </summary>
    public float ItemHeight;
    /// <summary>Called at once whenever the scroll changes, so a pool can dress what came into view in the same frame.</summary>
    public Action? Scrolled;

    /// <summary>How far the content is scrolled down from its top, 0..MaxScroll.</summary>
    public float Scroll
    {
        get => Content == null ? 0 : Content.LocalY - RestY;
        set
        {
            if (Content == null) return;
            var y = RestY + Math.Clamp(value, 0, MaxScroll);
            if (y == Content.LocalY) return;
            Content.LocalY = y;
            Scrolled?.Invoke();
        }
    }

    public float MaxScroll => Math.Max(0, ContentHeight - Size.Y);

    private float _restY;
    private bool _restKnown;

    // The content's resting place is where it stood when the view first met it: at the
    // creation step, or later when the content is given after the component was added.
    private float RestY
    {
        get
        {
            if (!_restKnown && Content != null)
            {
                _restY = Content.LocalY;
                _restKnown = true;
            }
            return _restY;
        }
    }

    protected override void Awake() => _ = RestY;

    public void ScrollBy(float delta) => Scroll += delta;

    /// <summary>Does an item of the content (a direct child) reach into the view? Every item does without <see cref="ItemHeight"/>.</summary>
    public bool Shows(ViewObject item)
    {
        if (Content == null || ItemHeight <= 0) return true;
        var top = Size.Y / 2f - Content.LocalY;
        var y = item.LocalY;
        return y - ItemHeight / 2f < top && y + ItemHeight / 2f > top - Size.Y;
    }

    /// <summary>Is the item wholly below the view?</summary>
    public bool IsBelowView(ViewObject item) =>
        Content != null && ItemHeight > 0 && item.LocalY + ItemHeight / 2f <= Size.Y / 2f - Content.LocalY - Size.Y;

    /// <summary>
    /// Where to start looking for the content's items in view, and whether the items stand in
    /// order down the list, so the search can stop below the view: true once the content's
    /// <see cref="VerticalLayout"/> has placed every child as they are now. With thousands of
    /// items this keeps a frame from touching each of them.
    /// </summary>
    public (int First, bool Sorted) FirstItemInView()
    {
        var content = Content;
        if (content == null || ItemHeight <= 0) return (0, false);
        _layout ??= content.GetComponent<VerticalLayout>();
        if (_layout == null || _layout.ArrangedVersion != content.ChildrenVersion) return (0, false);
        var children = content.Children;
        var top = Size.Y / 2f - content.LocalY;
        // The first item whose bottom is below the view's top; the heights fall down the list.
        int lo = 0, hi = children.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (children[mid].LocalY - ItemHeight / 2f < top) hi = mid;
            else lo = mid + 1;
        }
        return (lo, true);
    }

    private VerticalLayout? _layout;
}
