namespace Tilefall.Platform;

/// <summary>
/// A key went down or came up; a frame keeps them in the order they happened. <see cref="Time"/>
/// is the game time it happened at, never later than the frame that reads it; a source that
/// cannot tell leaves it unset and the frame's input time stands in (see <see cref="InputFrame.Stamp"/>).
/// </summary>
public readonly record struct KeyEvent(Key Key, bool Down)
{
    public KeyEvent(Key key, bool down, double time) : this(key, down) => Time = time;

    public double Time { get; init; } = double.NaN;
}
