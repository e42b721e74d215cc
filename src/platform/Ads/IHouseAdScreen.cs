namespace Tilefall.Platform;

/// <summary>
/// Where the house ad service draws a shown ad: a full-screen view of the game's own. The
/// screen runs on the main thread: it calls <see cref="HouseAdShow.Advance"/> every frame
/// while the ad is up and <see cref="HouseAdShow.Close"/> when the player closes it.
/// </summary>
public interface IHouseAdScreen
{
    void Open(HouseAdShow show);
}
