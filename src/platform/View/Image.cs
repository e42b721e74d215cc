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
}
