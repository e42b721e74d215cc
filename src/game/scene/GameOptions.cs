namespace Tilefall.Game;

/// <summary>What the program asks of the game at launch.</summary>
public sealed class GameOptions
{
    /// <summary>Level to open straight after start-up (0: stay in the menu).</summary>
    public int PlayLevel;
    /// <summary>Let the game tap every tile itself, for demos, tests and benchmarks.</summary>
    public bool Autoplay;
    /// <summary>With <see cref="PlayLevel"/>: close once the run has ended instead of playing it again (headless runs).</summary>
    public bool QuitAfterRun;
}
