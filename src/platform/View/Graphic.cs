using System.Numerics;

namespace Tilefall.Platform;

/// <summary>
/// Anything drawn: a rectangle of <see cref="Size"/> around the object's position
/// (placed by <see cref="Pivot"/>, 0..1 from the bottom left), tinted by <see cref="Color"/>.
/// </summary>
public abstract class Graphic : Component
{
    public Sprite? Picture;
    public Color Color = Color.White;
    public Vector2 Size = new(100, 100);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the rectangle from the object's position, in local units.</summary>
    public Vector2 Offset;

    public float Alpha
    {
        get => Color.A;
        set => Color.A = value;
    }
}
