using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The end screen's Next: back to the menu, then the level after the one just played in the
/// list as it is shown (the tab of the moment). An open level starts as from its Play button;
/// a locked one is scrolled into view with a line saying how to open it.
/// </summary>
public class NextLevel : Component
{
    public static NextLevel? instance;

    /// <summary>The level to go on with once the menu is back, or 0.</summary>
    public int idPending;
    public ViewObject? BlackFade;
    public ViewObject? RATE;

    protected override void Awake()
    {
        instance ??= this;
    }

    /// <summary>The id of the card after <paramref name="idLevel"/> among those shown, or 0 at the end of the list.</summary>
    public static int After(int idLevel)
    {
        var list = LevelManager.instance;
        if (list == null) return 0;
        // In the list's order as shown: a sort reorders the cards, not the catalogue.
        var children = list.Content?.Children;
        if (children == null) return 0;
        var passed = false;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].GetComponent<InfoLevel>() is not { } card) continue;
            if (passed) return card.idLevel;
            if (card.idLevel == idLevel) passed = true;
        }
        return 0;
    }

    public void GoAfterHome(int idLevel) => idPending = idLevel;

    protected override void Update()
    {
        if (idPending == 0 || BlackFade is { ActiveInHierarchy: true } || InfoLevel.isClickPlay) return;
        var list = LevelManager.instance;
        var id = idPending;
        idPending = 0;
        if (list == null || id < 1 || id > list.lstLevel.Count) return;
        var card = list.lstLevel[id - 1];
        list.ScrollToCard(card);
        Host.Events.Event("next").Field("level", id).Field("locked", card.isLocked).End();
        if (card.isLocked)
        {
            MenuNotice.instance?.Show($"{card.nameLevel} is locked: open it with gold or a video");
            return;
        }
        // The rating prompt came up on this return: it has the screen, the card waits in view.
        if (RATE is { ActiveInHierarchy: true }) return;
        card.Button_Play_Click();
    }
}
