using System.Numerics;

namespace Tilefall.Platform;

/// <summary>An axis-aligned box centred on the object's position plus <see cref="Offset"/>.</summary>
public sealed class BoxCollider2D : Component
{
    private static int NextId;

    public Vector2 Size = new(100, 100);
    public Vector2 Offset;
    /// <summary>A trigger reports others leaving it and is never hit by point queries.</summary>
    public bool IsTrigger;
    /// <summary>
    /// How far the object has moved since the last physics step, in world units, as its mover
    /// reports it. The step sweeps the box back along it, so no speed carries a body across a
    /// trigger unseen; the step then clears it. A body put somewhere new rather than moved
    /// there leaves it at zero and is not swept across the way between.
    /// </summary>
    public Vector2 Travel;

    internal int Id = Interlocked.Increment(ref NextId);

    public string Tag => Owner.Tag;

    /// <summary>World-space bounds: left, bottom, right, top.</summary>
    public (float left, float bottom, float right, float top) Bounds
    {
        get
        {
            var scale = Owner.WorldScale;
            var pos = Owner.WorldPosition;
            var cx = pos.X + Offset.X * scale.X;
            var cy = pos.Y + Offset.Y * scale.Y;
            var hw = Size.X * MathF.Abs(scale.X) / 2f;
            var hh = Size.Y * MathF.Abs(scale.Y) / 2f;
            return (cx - hw, cy - hh, cx + hw, cy + hh);
        }
    }

    /// <summary>The bounds swept over <see cref="Travel"/>: the box where it was at the last step and where it is now, and all between.</summary>
    public (float left, float bottom, float right, float top) SweptBounds
    {
        get
        {
            var (l, b, r, t) = Bounds;
            if (Travel == Vector2.Zero) return (l, b, r, t);
            return (MathF.Min(l, l - Travel.X), MathF.Min(b, b - Travel.Y), MathF.Max(r, r - Travel.X), MathF.Max(t, t - Travel.Y));
        }
    }

    public bool OverlapPoint(Vector2 world)
    {
        var (l, b, r, t) = Bounds;
        return world.X >= l && world.X <= r && world.Y >= b && world.Y <= t;
    }

    protected override void OnCloned() => Id = Interlocked.Increment(ref NextId);
}
