namespace Tilefall.Game;

/// <summary>What one finished run did to a level's bests.</summary>
public readonly record struct PersonalBestChange(PersonalBest before, PersonalBest after, bool isNewScore, bool isNewAccuracy)
{
    public bool isNewBest => isNewScore || isNewAccuracy;
}
