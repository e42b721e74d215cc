/*
 * Selects the box edge, or middle, that text lines align to.
 */
namespace Tilefall.Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
