using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>What the program asks of the game at launch.</summary>
public sealed class GameOptions
{
    /// <summary>Level to open straight after start-up (0: stay in the menu).</summary>
    public int PlayLevel;
    /// <summary>Let the game tap every tile itself, for demos, tests and benchmarks.</summary>
    public bool Autoplay;
    /// <summary>With <see cref="PlayLevel"/>: close once the run has ended, its end screen showing its buttons or a continue offer left unanswered (headless runs without a time limit).</summary>
    public bool QuitAfterRun;
    /// <summary>How the desktop's house ad service behaves.</summary>
    public HouseAdMode Ads = HouseAdMode.House;
    /// <summary>Another ad service in place of the house ads (a platform's own SDK, a test's).</summary>
    public IAdService? AdService;
    /// <summary>The run's seed, for services that keep random numbers of their own.</summary>
    public int Seed = 1;
    /// <summary>With <see cref="PlayLevel"/>: practise it (no fail, nothing saved) at <see cref="PracticeRate"/>, looping <see cref="LoopA"/> to <see cref="LoopB"/> when both are set.</summary>
    public bool Practice;
    public float PracticeRate = 1f;
    public float LoopA = -1f, LoopB = -1f;
    /// <summary>Base address of the songs on the content server, ending in "song_"; null keeps the built-in one.</summary>
    public string? ContentServer;
}
