using System.Numerics;

namespace Tilefall.Platform;

/// <summary>
/// One line of an input script: at <see cref="Seconds"/> of game time, do <see cref="Action"/>
/// at a canvas point, or for a tap at the centre of the view object at <see cref="Path"/>.
/// </summary>
public readonly record struct ScriptStep(double Seconds, ScriptAction Action, Vector2 Position, int Line, string? Path = null);
