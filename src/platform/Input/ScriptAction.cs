namespace Tilefall.Platform;

public enum ScriptAction
{
    /// <summary>Press, then release one frame later at the same place.</summary>
    Click,
    Down,
    Up,
    /// <summary>A click at the centre of a button found by its path in the scene.</summary>
    Tap,
    /// <summary>A key goes down (<see cref="ScriptStep.Key"/>).</summary>
    KeyDown,
    KeyUp,
    /// <summary>Text typed on the keyboard (<see cref="ScriptStep.Path"/> holds it).</summary>
    Type,
    /// <summary>A file dropped on the window (<see cref="ScriptStep.Path"/>).</summary>
    Drop,
}
