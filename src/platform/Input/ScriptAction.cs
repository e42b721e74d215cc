namespace Tilefall.Platform;

public enum ScriptAction
{
    /// <summary>Press, then release one frame later at the same place.</summary>
    Click,
    Down,
    Up,
}
