using System.Numerics;

namespace Tilefall.Platform;

/// <summary>A nine-sliced picture whose height can be set; it grows up from its pivot at the bottom.</summary>
public sealed class SlicedSprite : Graphic
{
    public SlicedSprite() => Pivot = new Vector2(0.5f, 0f);

    public float Height
    {
        get => Size.Y;
        set => Size = Size with { Y = value };
    }

    public float Width
    {
        get => Size.X;
        set => Size = Size with { X = value };
    }
}
