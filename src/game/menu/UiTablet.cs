using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>Marks an interface object; it has no behaviour of its own.</summary>
public class UiTablet : Component
{
}
