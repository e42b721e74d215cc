using System.Numerics;

namespace Tilefall.Platform;

/// <summary>
/// One finger this frame; <see cref="Position"/> is in canvas pixels from the top left, <see cref="Time"/>
/// the game time its phase began (unset: the frame's input time, see <see cref="InputFrame.Stamp"/>).
/// </summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position)
{
    public Touch(int fingerId, TouchPhase phase, Vector2 position, double time) : this(fingerId, phase, position) => Time = time;

    public double Time { get; init; } = double.NaN;
}
