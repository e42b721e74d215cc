using System.Numerics;

namespace Tilefall.Platform;

/// <summary>
/// One line of an input script: at <see cref="Seconds"/> of game time, do <see cref="Action"/>
/// at a canvas point, for a tap at the centre of the view object at <see cref="Path"/>,
/// or with <see cref="Key"/> for a key step.
/// </summary>
public readonly record struct ScriptStep(double Seconds, ScriptAction Action, Vector2 Position, int Line, string? Path = null)
{
    /// <summary>The key of a key step; <see cref="Platform.Key.None"/> for pointer steps.</summary>
    public Key Key { get; init; }
}
