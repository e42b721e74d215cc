namespace Tilefall.Platform;

/// <summary>What a timed routine waits for between two of its steps.</summary>
public readonly struct Wait
{
    /// <summary>Seconds of game time; negative means "the next frame".</summary>
    public readonly float Seconds;

    private Wait(float seconds) => Seconds = seconds;

    public static Wait ForSeconds(float seconds) => new(Math.Max(0f, seconds));

    /// <summary>Resume on the next frame.</summary>
    public static Wait Frame => new(-1f);

    public bool IsFrame => Seconds < 0f;
}
