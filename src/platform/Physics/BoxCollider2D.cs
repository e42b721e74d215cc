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

    public bool OverlapPoint(Vector2 world)
    {
        var (l, b, r, t) = Bounds;
        return world.X >= l && world.X <= r && world.Y >= b && world.Y <= t;
    }

    protected override void OnCloned() => Id = Interlocked.Increment(ref NextId);
}
