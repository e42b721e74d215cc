namespace Tilefall.Platform;

/// <summary>A key went down or came up; a frame keeps them in the order they happened.</summary>
public readonly record struct KeyEvent(Key Key, bool Down);
