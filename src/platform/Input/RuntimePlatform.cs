namespace Tilefall.Platform;

/// <summary>The kind of device the game runs on; the two phone kinds use touches instead of the mouse.</summary>
public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhone,
}
