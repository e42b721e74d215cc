using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The level list by keyboard, and its place on each tab. Up and Down move a highlight from
/// card to card (scrolling to keep it in view), Home and End jump to the first and the last,
/// Page Up and Page Down a screenful; Enter plays the highlighted level (a locked one says how
/// to open it). The highlight shows once an arrow is pressed and goes with the next mouse press.
/// Each tab keeps its own scroll: back on a tab, the list is where it was left.
/// </summary>
public class ListKeys : Component
{
    public static ListKeys? instance;

    public ScrollView? view;
    /// <summary>The highlight: a gold ring just outside the card's edge (its four sides under one object).</summary>
    public ViewObject? imgFocus;
    /// <summary>Views that take the keys while shown (panels, ads over the menu).</summary>
    public ViewObject[] lstCovers = Array.Empty<ViewObject>();
    /// <summary>The highlighted card, or null while the highlight is away.</summary>
    public InfoLevel? cardFocus;
    /// <summary>Each tab's scroll as it was left.</summary>
    public readonly float[] lstTabScroll = new float[4];

    private int _tab;
    private float _lastScroll;

    protected override void Awake()
    {
        instance ??= this;
    }

    public static ListKeys Build(ViewObject list, ScrollView view, params ViewObject[] covers)
    {
        var keys = list.AddComponent<ListKeys>();
        keys.view = view;
        keys.lstCovers = covers;
        // Over the cards (drawn after the content): a ring, so the card itself stays as it is.
        var ring = SceneKit.Obj(list, "Focus", active: false);
        const float w = MenuScreen.ListWidth - 22, h = MenuScreen.CardHeight + 10, edge = 5;
        var gold = Color.FromBytes(255, 214, 92);
        SceneKit.Image(ring, "Top", null, w, edge, 0, h / 2, gold);
        SceneKit.Image(ring, "Bottom", null, w, edge, 0, -h / 2, gold);
        SceneKit.Image(ring, "Left", null, edge, h, -w / 2, 0, gold);
        SceneKit.Image(ring, "Right", null, edge, h, w / 2, 0, gold);
        keys.imgFocus = ring;
        return keys;
    }

    private bool Covered()
    {
        if (SearchField.instance is { } search && (search.isFocused || search.IsCovered())) return true;
        foreach (var cover in lstCovers)
            if (cover.ActiveInHierarchy) return true;
        return false;
    }

    protected override void Update()
    {
        var levels = LevelManager.instance;
        if (levels == null || view == null) return;
        KeepTabScroll(levels);

        var input = Host.Input;
        if (input.GetMouseButtonDown(0)) cardFocus = null;
        if (!Covered())
        {
            for (var i = 0; i < input.KeyEventCount; i++)
            {
                var e = input.GetKeyEvent(i);
                if (!e.Down) continue;
                switch (e.Key)
                {
                    case Key.Down: Move(levels, 1); break;
                    case Key.Up: Move(levels, -1); break;
                    case Key.PageDown: Move(levels, levels.ScreenfulCount() - 1); break;
                    case Key.PageUp: Move(levels, 1 - levels.ScreenfulCount()); break;
                    case Key.Home: Jump(levels, first: true); break;
                    case Key.End: Jump(levels, first: false); break;
                    case Key.Enter or Key.KeypadEnter: Play(); break;
                }
            }
        }
        ShowFocus();
    }

    // The tab changed since the last frame: the old one keeps where it was, the new one goes back to its own.
    private void KeepTabScroll(LevelManager levels)
    {
        var tab = GameMenuManager.instance?.idMenuToped ?? 0;
        if (tab == _tab || tab is < 0 or > 3)
        {
            _lastScroll = view!.Scroll;
            return;
        }
        lstTabScroll[_tab] = _lastScroll;
        _tab = tab;
        cardFocus = null;
        levels.Content?.GetComponent<VerticalLayout>()?.Arrange();
        view!.Scroll = lstTabScroll[tab];
        _lastScroll = view.Scroll;
    }

    /// <summary>The cards shown, in the list's order (a sort reorders the list, not the catalogue).</summary>
    private static IEnumerable<InfoLevel> Shown(LevelManager levels)
    {
        if (levels.Content == null) yield break;
        var children = levels.Content.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && children[i].GetComponent<InfoLevel>() is { } card) yield return card;
    }

    /// <summary>Moves the highlight <paramref name="step"/> cards down (up when negative), starting at the top card in view.</summary>
    public void Move(LevelManager levels, int step)
    {
        var shown = Shown(levels).ToList();
        if (shown.Count == 0) return;
        int at;
        if (cardFocus == null || !cardFocus.Owner.ActiveSelf) at = FirstInView(shown);
        else at = Math.Clamp(shown.IndexOf(cardFocus) + step, 0, shown.Count - 1);
        Focus(levels, shown[at]);
    }

    public void Jump(LevelManager levels, bool first)
    {
        var shown = Shown(levels).ToList();
        if (shown.Count == 0) return;
        Focus(levels, first ? shown[0] : shown[^1]);
    }

    private int FirstInView(List<InfoLevel> shown)
    {
        for (var i = 0; i < shown.Count; i++)
            if (FullyInView(shown[i].Owner)) return i;
        return 0;
    }

    private void Focus(LevelManager levels, InfoLevel card)
    {
        cardFocus = card;
        if (!FullyInView(card.Owner)) levels.ScrollToCard(card);
        Host.Events.Event("focus").Field("level", card.idLevel).End();
    }

    /// <summary>Enter: the highlighted level starts as from its Play button; a locked one says how to open it.</summary>
    public void Play()
    {
        var card = cardFocus;
        if (card == null || !card.Owner.ActiveSelf) return;
        if (card.isLocked)
        {
            MenuNotice.instance?.Show($"{card.nameLevel} is locked: open it with gold or a video");
            return;
        }
        card.Button_Play_Click();
    }

    private bool FullyInView(ViewObject card)
    {
        if (view?.Content == null) return false;
        var y = view.Content.LocalY + card.LocalY;
        return y + MenuScreen.CardHeight / 2 <= view.Size.Y / 2 + 0.5f && y - MenuScreen.CardHeight / 2 >= -view.Size.Y / 2 - 0.5f;
    }

    private void ShowFocus()
    {
        if (imgFocus == null || view?.Content == null) return;
        var card = cardFocus;
        var shown = card != null && card.Owner.ActiveInHierarchy && !Covered() && FullyInView(card.Owner);
        if (imgFocus.ActiveSelf != shown) imgFocus.SetActive(shown);
        if (shown) imgFocus.LocalY = view.Content.LocalY + card!.Owner.LocalY;
    }
}
