namespace Tilefall.Game;

/// <summary>How hard an imported chart is: the smallest gap between tiles and how many tiles a second at most.</summary>
public enum Difficulty
{
    Easy,
    Normal,
    Hard,
}
