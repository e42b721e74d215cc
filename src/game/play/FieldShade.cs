using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The shade over the field: the far end and the strip below the tap line darkened, the middle
/// clear. A gradient of vertex colours, not a picture: the same look without a full-screen texture.
/// </summary>
public static class FieldShade
{
    /// <summary>Alpha from the top of the screen (0) to its bottom (1).</summary>
    public static readonly Vector2[] Stops =
    {
        new(0f, 0.85f), new(0.14f, 0.35f), new(0.36f, 0f), new(0.8f, 0f), new(1f, 0.55f),
    };

    public static Image Build(ViewObject parent)
    {
        var shade = SceneKit.Image(parent, "FieldShade", null, Canvas.Width, Canvas.Height, color: Color.FromBytes(0, 0, 3));
        shade.Gradient = Stops;
        return shade;
    }
}
