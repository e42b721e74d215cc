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

    /// <summary>How far the content is scrolled down from its top, 0..MaxScroll.</summary>
    public float Scroll
    {
        get => Content == null ? 0 : Content.LocalY - _restY;
        set
        {
            if (Content == null) return;
            Content.LocalY = _restY + Math.Clamp(value, 0, MaxScroll);
        }
    }

    public float MaxScroll => Math.Max(0, ContentHeight - Size.Y);

    private float _restY;
    private bool _restKnown;

    protected override void Awake()
    {
        if (Content != null && !_restKnown)
        {
            _restY = Content.LocalY;
            _restKnown = true;
        }
    }

    public void ScrollBy(float delta) => Scroll += delta;
}
