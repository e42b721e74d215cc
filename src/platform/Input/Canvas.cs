using System.Numerics;

namespace Tilefall.Platform;

/// <summary>
/// The design canvas: 720 x 1280 pixels, y down from the top left. World units have
/// their origin at the canvas centre with y up, one unit per canvas pixel.
/// </summary>
public static class Canvas
{
    public const int Width = 720;
    public const int Height = 1280;

    /// <summary>The main camera's screen-to-world conversion.</summary>
    public static Vector2 ScreenToWorld(Vector2 screen) => new(screen.X - Width / 2f, Height / 2f - screen.Y);

    public static Vector2 WorldToScreen(Vector2 world) => new(world.X + Width / 2f, Height / 2f - world.Y);
}
