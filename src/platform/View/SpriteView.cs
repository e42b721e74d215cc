namespace Tilefall.Platform;

/// <summary>A picture in the play field (tile faces, bursts); colour, alpha and the object's scale.</summary>
public sealed class SpriteView : Graphic
{
}
