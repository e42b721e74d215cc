using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The menu's list of levels: one card per catalogue entry, built during start-up, and the
/// id lists behind the New, Hot and Favourites tabs. Starts a level from a card and refreshes
/// the played card when the player comes back. A card is a light object holding its level's
/// data; only the cards in view wear a face from the list's <see cref="CardPool"/>.
/// </summary>
public class LevelManager : Component
{
    public static LevelManager? instance;

    public ViewObject? GAMEPLAY;
    public List<Sprite> lstHead = new();
    public ViewObject? objLevel;
    public ViewObject? Content;
    public List<Sprite> lstStarMenu = new();
    public List<InfoLevel> lstLevel = new();
    public List<int> lstLevelHot = new();
    public List<int> lstLevelNew = new();
    public List<int> lstLevelFavorite = new();
    public InfoLevel? infoLevelPlay;
    public bool isShowFAV;

    /// <summary>Pause between two cards of the build, for the cards the player sees come in.</summary>
    public const float CardPause = 0.01f;

    /// <summary>Cards made in one frame once the first screenful is in: out of view, nobody watches them come.</summary>
    public const int CardsPerFrame = 500;

    /// <summary>Where the cards' faces come from; set with the list.</summary>
    public CardPool? pool;

    /// <summary>The search typed above the list, folded (<see cref="LevelSearch.Fold"/>); empty shows the whole tab.</summary>
    public string strSearch = "";
    /// <summary>The list's order, one of <see cref="LevelSort"/>.</summary>
    public int idSort;
    private int _idTab;

    protected override void Awake()
    {
        instance ??= this;
    }

    /// <summary>Starts the build routine; it calls <see cref="LoadDataGame.LoadOpendone"/> after the last card.</summary>
    public void LoadLevel() => StartRoutine("SpawnLevel", SpawnLevel());

    public IEnumerator<Wait> SpawnLevel()
    {
        var revealed = ScreenfulCount();
        var made = 0;
        for (var i = 0; i < DataManager.listLevels.Count; i++)
        {
            MakeCard(DataManager.listLevels[i]);
            // The first screenful comes in card by card as the player watches; the cards below it in batches.
            if (i < revealed) yield return Wait.ForSeconds(CardPause);
            else if (++made % CardsPerFrame == 0) yield return Wait.Frame;
        }
        LoadDataGame.instance?.LoadOpendone();
    }

    private int iHead;

    private InfoLevel MakeCard(InfoDataLevel entry)
    {
        var data = DataManager.instance;
        var id = entry.idLevel;
        var card = new ViewObject(Content!, id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var info = card.AddComponent<InfoLevel>();

        var iDataLevel = data?.GetLevel(id) ?? 0;
        lstLevel.Add(info);
        // A deleted imported level keeps its place (card p is level p + 1) but is never shown.
        if (entry.isDeleted) card.SetActive(false);
        else if (entry.status == 2) lstLevelHot.Add(id);
        else if (entry.status == 1) lstLevelNew.Add(id);
        if (!entry.isDeleted && (data?.GetLevel_Fav(id) ?? 0) == 1) lstLevelFavorite.Add(id);

        iHead++;
        Sprite? sprHead = null;
        if (iHead < lstHead.Count) sprHead = lstHead[iHead - 1];
        else
        {
            iHead = 1;
            if (lstHead.Count > 0) sprHead = lstHead[0];
        }

        var isLocked = entry.type != 0 && iDataLevel != 1;
        var stars = isLocked ? 0 : data?.GetLevel_BestStar(id) ?? 0;
        var sprStar = StarPicture(stars);
        info.fSeconds = entry.speed;
        info.iBestStar = stars;
        info.iPlayedAt = data?.GetLevel_PlayedAt(id) ?? 0;

        info.isImported = entry.isImported;
        info.GetDataLevel(id, entry.nameLevel, entry.singer, entry.type, entry.price, entry.status, sprStar, sprHead);
        Host.Events.Event("card").Field("level", id).Field("locked", isLocked).End();
        return info;
    }

    /// <summary>
    /// Cards for the levels of the catalogue that have none yet (a song imported while the
    /// menu is up); the last one made, or null when there was none to make.
    /// </summary>
    public InfoLevel? AddNewCards()
    {
        InfoLevel? last = null;
        for (var i = lstLevel.Count; i < DataManager.listLevels.Count; i++) last = MakeCard(DataManager.listLevels[i]);
        return last;
    }

    /// <summary>Takes a deleted level's card out of view and out of every tab for good; it keeps its place.</summary>
    public void HideDeleted(int id)
    {
        if (id < 1 || id > lstLevel.Count) return;
        lstLevel[id - 1].Owner.SetActive(false);
        lstLevelNew.Remove(id);
        lstLevelHot.Remove(id);
        lstLevelFavorite.Remove(id);
        pool?.Refresh();
    }

    /// <summary>How many cards the list's view shows at once, counting a card cut by its bottom edge.</summary>
    public int ScreenfulCount()
    {
        var layout = Content?.GetComponent<VerticalLayout>();
        var view = Content?.Parent?.GetComponent<ScrollView>();
        if (layout == null || view == null) return int.MaxValue;
        return Math.Max(1, (int)MathF.Ceiling((view.Size.Y - layout.Padding) / (layout.ItemHeight + layout.Spacing)));
    }

    /// <summary>
    /// Shows the cards of the current tab that hold <paramref name="text"/> in their name or
    /// composer (case and accents aside), from the top of the list, laid out and dressed at once
    /// so the results are on the next frame drawn.
    /// </summary>
    public void Search(string text)
    {
        var folded = LevelSearch.Fold(text.Trim());
        if (folded == strSearch) return;
        strSearch = folded;
        ShowLevel(_idTab);
        if (Content?.Parent?.GetComponent<ScrollView>() is { } view) view.Scroll = 0;
        Relayout();
        Host.Events.Event("search").Field("text", text).Field("shown", ShownCount()).End();
    }

    /// <summary>Puts the cards in <paramref name="sort"/> order (<see cref="LevelSort"/>); <see cref="lstLevel"/> keeps the catalogue's.</summary>
    public void SortBy(int sort)
    {
        if (sort < 0 || sort >= LevelSort.Names.Length || Content == null) return;
        idSort = sort;
        Content.SortChildren((a, b) =>
        {
            var x = a.GetComponent<InfoLevel>();
            var y = b.GetComponent<InfoLevel>();
            if (x == null || y == null) return (x == null ? 1 : 0) - (y == null ? 1 : 0);
            return LevelSort.Compare(sort, x, y);
        });
        if (Content.Parent?.GetComponent<ScrollView>() is { } view) view.Scroll = 0;
        Relayout();
        Host.Events.Event("sort").Field("by", LevelSort.Names[sort]).End();
    }

    public int ShownCount()
    {
        var shown = 0;
        foreach (var card in lstLevel)
            if (card.Owner.ActiveSelf) shown++;
        return shown;
    }

    private void Relayout()
    {
        Content?.GetComponent<VerticalLayout>()?.Arrange();
        pool?.Refresh();
    }

    /// <summary>
    /// Scrolls the list until <paramref name="card"/> is in view and dresses it at once, so its
    /// face (and buttons) can be used in the same frame. A hidden card stays where it is.
    /// </summary>
    public void ScrollToCard(InfoLevel card)
    {
        if (!card.Owner.ActiveSelf) return;
        // A card shown this frame has no place yet: lay the list out first.
        Content?.GetComponent<VerticalLayout>()?.Arrange();
        ViewPaths.ScrollIntoView(card.Owner);
        pool?.Refresh();
    }

    // Stars saved by an older or tampered store may be out of range; the picture list is not.
    private Sprite? StarPicture(int stars) =>
        lstStarMenu.Count == 0 ? null : lstStarMenu[Math.Clamp(stars, 0, lstStarMenu.Count - 1)];

    public void ShowLevel(int idMenu)
    {
        if (idMenu is >= 0 and <= 3) _idTab = idMenu;
        switch (idMenu)
        {
            case 0:
                ShowAll();
                break;
            case 1:
                isShowFAV = false;
                ShowLevelOther(lstLevelNew);
                break;
            case 2:
                isShowFAV = false;
                ShowLevelOther(lstLevelHot);
                break;
            case 3:
                isShowFAV = true;
                ShowLevelOther(lstLevelFavorite);
                break;
        }
    }

    public void ShowAll()
    {
        isShowFAV = false;
        for (var p = 0; p < lstLevel.Count; p++) lstLevel[p].Owner.SetActive(!IsDeleted(p + 1) && LevelSearch.Matches(lstLevel[p], strSearch));
    }

    /// <summary>One merge pass: the id list is ascending and card p shows level p + 1.</summary>
    public void ShowLevelOther(List<int> lstLevelOther)
    {
        var j = 0;
        for (var p = 0; p < lstLevel.Count; p++)
        {
            var show = j < lstLevelOther.Count && lstLevelOther[j] == p + 1;
            if (show) j++;
            lstLevel[p].Owner.SetActive(show && !IsDeleted(p + 1) && LevelSearch.Matches(lstLevel[p], strSearch));
        }
    }

    private static bool IsDeleted(int id) => id <= DataManager.listLevels.Count && DataManager.listLevels[id - 1].isDeleted;

    public void ChangeFav(int id, bool isAdd, ViewObject Level)
    {
        if (!isAdd)
        {
            lstLevelFavorite.Remove(id);
            if (isShowFAV) Level.SetActive(false);
            return;
        }
        if (lstLevelFavorite.Count == 0)
        {
            lstLevelFavorite.Add(id);
            return;
        }
        for (var i = 0; i < lstLevelFavorite.Count; i++)
        {
            if (lstLevelFavorite[i] > id)
            {
                lstLevelFavorite.Insert(i, id);
                return;
            }
        }
        lstLevelFavorite.Add(id);
    }

    public void UnlockAds(Image BestStar)
    {
        if (lstStarMenu.Count > 0) BestStar.Picture = lstStarMenu[0];
    }

    public void ButtonLevelClickPlay(InfoLevel infoLevelPlay)
    {
        this.infoLevelPlay = infoLevelPlay;
        DataManager.instance?.SetLevel_Played(infoLevelPlay.idLevel);
        infoLevelPlay.iPlayedAt = DataManager.instance?.GetLevel_PlayedAt(infoLevelPlay.idLevel) ?? 0;
        Host.Events.Event("level-start").Field("level", infoLevelPlay.idLevel).End();
        MusicManager.instance?.StopMusicMain();
        GAMEPLAY?.SetActive(true);
        GamePlayManager.instance?.SETUP_GAMEPLAY(infoLevelPlay.idLevel);
    }

    public void ReloadLevelBackHome()
    {
        DataManager.instance?.LoadMoneyMenu();
        // A return from practice is not counted towards the rating prompt; practice ends here.
        if (PracticeManager.instance is { isPractice: true } practice) practice.Leave();
        else GameMenuManager.instance?.AudoShowRate();
        if (infoLevelPlay == null) return;
        var stars = DataManager.instance?.GetLevel_BestStar(infoLevelPlay.idLevel) ?? 0;
        infoLevelPlay.PlayBackHome(StarPicture(stars));
    }
}
