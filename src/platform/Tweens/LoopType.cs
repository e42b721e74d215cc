namespace Tilefall.Platform;

/// <summary>How a looping tween begins its next cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Cycles alternate direction: start → end, end → start, ...</summary>
    Yoyo,
}
