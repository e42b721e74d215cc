namespace Tilefall.Platform;

/// <summary>An interface picture that can be partly filled (bars) and nine-sliced (panels).</summary>
public sealed class Image : Graphic
{
    public float FillAmount = 1f;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>Draw as a nine-slice, stretching only the middle of the picture.</summary>
    public bool Sliced;
    /// <summary>Catches pointer presses so that buttons under it are not clicked.</summary>
    public bool BlocksPointer;
    /// <summary>The picture has no see-through pixel: at full alpha, over the whole canvas, nothing under it is drawn.</summary>
    public bool Opaque;
    /// <summary>
    /// Without a picture: a vertical gradient of <see cref="Graphic.Color"/> instead of a flat fill.
    /// Each entry is a stop, X its place from the top (0..1, rising), Y the alpha there times the
    /// colour's own. Drawn from the vertices alone, so a full-screen shade holds no picture in memory.
    /// </summary>
    public System.Numerics.Vector2[]? Gradient;
}
