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
}
