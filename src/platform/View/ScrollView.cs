using System.Numerics;

namespace Tilefall.Platform;

/// <summary>
/// A vertical scrolling viewport: children of <see cref="Content"/> are drawn clipped to
/// <see cref="Size"/> and moved by the mouse wheel or by dragging. A drag let go while moving
/// flings on and slows to a stop; at either end the content gives a little, against a growing
/// pull, and eases back, so the list never stops dead or jumps.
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

    /// <summary>A released drag flings on; off, a drag stops where it is let go.</summary>
    public bool Inertia = true;
    /// <summary>Per second, the share of a fling's speed that is lost: 1 - e^-Friction.</summary>
    public float Friction = 3.2f;
    /// <summary>How far the content may be pulled past an end, in canvas pixels.</summary>
    public float MaxOverscroll = 110f;

    /// <summary>How far the content is scrolled down from its top, 0..MaxScroll (a pull past an end not counted).</summary>
    public float Scroll
    {
        get => Content == null ? 0 : Content.LocalY - RestY - _over;
        set
        {
            if (Content == null) return;
            // Set from outside (a tab, a search, a scroll to a card): any fling or pull is over.
            _velocity = 0;
            _over = 0;
            _pull = 0;
            Place(Math.Clamp(value, 0, MaxScroll));
        }
    }

    /// <summary>Pixels the content stands past an end: negative above the top, positive below the bottom.</summary>
    public float Overscroll => _over;

    /// <summary>The fling's speed in pixels a second (positive: further down the list).</summary>
    public float Velocity => _velocity;

    /// <summary>Moving by itself: flinging or easing back from an end.</summary>
    public bool IsMoving => _velocity != 0 || _over != 0;

    private float _over;
    private float _pull;
    private float _velocity;
    private float _dragVelocity;
    private double _lastMove;
    private long _releasedAt = -1;
    private bool _dragging;

    private void Place(float scroll)
    {
        if (Content == null) return;
        var y = RestY + scroll + _over;
        if (y == Content.LocalY) return;
        Content.LocalY = y;
        Scrolled?.Invoke();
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

    /// <summary>Pulls the scroll back inside 0..MaxScroll when the content shrank under it; a fling or pull within range goes on.</summary>
    public void KeepInRange()
    {
        // Beyond rounding: the scroll is read back from the content's place, past-the-end pull taken off.
        var scroll = Scroll;
        if (scroll < -0.01f || scroll > MaxScroll + 0.01f) Scroll = scroll;
    }

    /// <summary>A drag moved the content by <paramref name="delta"/> this frame; past an end it gives less and less.</summary>
    public void DragBy(float delta)
    {
        if (Content == null) return;
        _dragging = true;
        _velocity = 0;
        var dt = Host.DeltaTime;
        // The speed of the last few frames, so a pause before letting go calms the fling.
        if (dt > 0) _dragVelocity += (delta / dt - _dragVelocity) * Math.Min(1f, dt / 0.05f);
        if (delta != 0) _lastMove = Host.Time;
        var scroll = Scroll;
        if (_pull == 0)
        {
            var target = scroll + delta;
            if (target >= 0 && target <= MaxScroll)
            {
                Place(target);
                return;
            }
            var edge = target < 0 ? 0 : MaxScroll;
            _pull = target - edge;
            scroll = edge;
        }
        else
        {
            var pull = _pull + delta;
            if (MathF.Sign(pull) != MathF.Sign(_pull))
            {
                // Back inside: what is left of the move scrolls the list again.
                _pull = 0;
                _over = 0;
                Place(Math.Clamp(scroll + pull, 0, MaxScroll));
                return;
            }
            _pull = pull;
        }
        // Each pixel further pulls less: the content gives, it does not follow the finger.
        _over = MathF.Sign(_pull) * MaxOverscroll * (1 - MathF.Exp(-MathF.Abs(_pull) / (MaxOverscroll * 2.5f)));
        Place(scroll);
    }

    /// <summary>The drag is let go: a moving one flings on, a pull past an end eases back.</summary>
    public void Release()
    {
        if (!_dragging) return;
        _dragging = false;
        _pull = 0;
        _releasedAt = Host.FrameCount;
        // Held still for a moment before letting go: the list stays where it was put.
        var moving = Host.Time - _lastMove < 0.06;
        _velocity = Inertia && moving && _over == 0 && Math.Abs(_dragVelocity) > 60f ? Math.Clamp(_dragVelocity, -6000f, 6000f) : 0;
        _dragVelocity = 0;
    }

    /// <summary>A press on the view stops a fling where it is (to drag again, or to read).</summary>
    public void Catch()
    {
        _velocity = 0;
        _dragVelocity = 0;
    }

    protected override void Update()
    {
        // The frame of the release shows the content where the finger left it; the fling starts after.
        if (_dragging || Content == null || (_velocity == 0 && _over == 0) || Host.FrameCount == _releasedAt) return;
        var dt = DeltaTime;
        if (dt <= 0) return;
        var scroll = Scroll;
        if (_over == 0)
        {
            _velocity *= MathF.Exp(-Friction * dt);
            var next = scroll + _velocity * dt;
            if (next < 0 || next > MaxScroll)
            {
                // The fling runs into an end: what is left of it carries past, to ease back.
                var edge = next < 0 ? 0 : MaxScroll;
                _over = Math.Clamp(next - edge, -MaxOverscroll, MaxOverscroll);
                Place(edge);
                return;
            }
            if (Math.Abs(_velocity) < 8f) _velocity = 0;
            Place(next);
            return;
        }
        // Past an end: a critically damped spring back to it, the fling's speed absorbed on the way.
        const float k = 14f;
        var acceleration = -k * k * _over - 2 * k * _velocity;
        _velocity += acceleration * dt;
        _over += _velocity * dt;
        if (Math.Abs(_over) > MaxOverscroll) _over = MathF.Sign(_over) * MaxOverscroll;
        if (Math.Abs(_over) < 0.5f && Math.Abs(_velocity) < 20f)
        {
            _over = 0;
            _velocity = 0;
        }
        Place(scroll);
    }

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
