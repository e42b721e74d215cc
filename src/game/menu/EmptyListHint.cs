using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>A line in the list's place when the tab shown has no card, so an empty tab reads as empty on purpose.</summary>
public class EmptyListHint : Component
{
    public const string NoFavourites = "No favourites yet.\nTap the heart on a song to keep it here.";
    public const string NoSongs = "No songs here yet.";
    public const string NoMatch = "No song or composer matches the search.\nEsc empties it.";

    public ViewObject? objHint;
    public TextLabel? txtHint;

    protected override void Update()
    {
        var levels = LevelManager.instance;
        if (objHint == null || txtHint == null || levels == null) return;
        var shown = false;
        foreach (var card in levels.lstLevel)
            if (card.Owner.ActiveSelf) { shown = true; break; }
        // Nothing to say while the list is still being built.
        var empty = !shown && levels.lstLevel.Count > 0;
        objHint.SetActive(empty);
        if (empty) txtHint.Text = levels.strSearch.Length > 0 ? NoMatch : levels.isShowFAV ? NoFavourites : NoSongs;
    }
}
