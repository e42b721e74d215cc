using System.Numerics;

namespace Tilefall.Platform;

/// <summary>One finger this frame; <see cref="Position"/> is in canvas pixels from the top left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);
