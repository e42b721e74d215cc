using System.Numerics;

namespace Tilefall.Platform;

/// <summary>Children of the object are drawn clipped to <see cref="Size"/> around it (a button's shine, say).</summary>
public sealed class Mask : Component
{
    public Vector2 Size = new(100, 100);
}
