using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// One card of the level list: the level's name, singer, head, best stars and badge,
/// with Play and the favourite toggle when unlocked, Lock (gold) and Ads when locked.
/// The card keeps the level's data for good; its looks come from a pooled
/// <see cref="CardFace"/> while it is in view. The view fields below point into that face,
/// and only to the parts this card shows: all of them are null while the card is out of view.
/// </summary>
public class InfoLevel : Component
{
    public Image? HEADLEVEL;
    public Image? BESTSTAR;
    public Image? ButtonFAV;
    public TextLabel? NAMESONG;
    public TextLabel? SINGER;
    public ViewObject? ButtonLock;
    public ViewObject? ButtonAds;
    public ViewObject? ButtonPlay;
    public ViewObject? ButtonPractice;
    public ViewObject? HOT;
    public ViewObject? NEW;
    public TextLabel? priceLockMoney;
    public Sprite? sprFavOn;
    public Sprite? sprFavOff;
    /// <summary>The player's best accuracy, plays and the song's own offset, when there are any.</summary>
    public TextLabel? txtBest;

    public int idLevel;
    public string nameLevel = "";
    public string singer = "";
    public int type;
    public int price;
    public int status;
    public int iDataLevel;
    public bool isFAV;
    /// <summary>An imported level: its face shows the delete button.</summary>
    public bool isImported;
    /// <summary>The pictures the list handed over, kept to dress whichever face the card wears.</summary>
    public Sprite? sprStar;
    public Sprite? sprHead;
    /// <summary>The face the card wears while in view.</summary>
    public CardFace? face;
    /// <summary>The length and tiles-a-second line, when the face has one.</summary>
    public TextLabel? txtLength;

    // What the list sorts and searches by, beside the catalogue's own fields.
    /// <summary>The song's length in seconds, from the catalogue.</summary>
    public float fSeconds;
    /// <summary>Tiles of the chart; -1 until counted, 0 when it cannot be.</summary>
    public int iTiles = -1;
    public int iPlayedAt;
    public int iBestStar;
    public string? strSearchKey;
    private string? _foldedName, _foldedSinger;

    public string FoldedName => _foldedName ??= LevelSearch.Fold(nameLevel);
    public string FoldedSinger => _foldedSinger ??= LevelSearch.Fold(singer);

    public int Tiles
    {
        get
        {
            if (iTiles < 0) iTiles = LevelFacts.CountTiles(Host.Assets, idLevel);
            return iTiles;
        }
    }

    public float NotesPerSecond => fSeconds > 0 && Tiles > 0 ? Tiles / fSeconds : 0;

    /// <summary>Shared by every card: a level start or an unlock advertisement is under way.</summary>
    public static bool isClickPlay;

    public bool isLocked => type != 0 && iDataLevel != 1;

    public void GetDataLevel(int idLevel, string nameLevel, string singer, int type, int price, int status, Sprite? sprStar, Sprite? sprHead)
    {
        this.idLevel = idLevel;
        this.nameLevel = nameLevel;
        this.singer = singer;
        this.type = type;
        this.price = price;
        this.status = status;
        this.sprStar = sprStar;
        this.sprHead = sprHead;
        iDataLevel = DataManager.instance?.GetLevel(idLevel) ?? 0;
        isFAV = (DataManager.instance?.GetLevel_Fav(idLevel) ?? 0) == 1;
        Dress();
    }

    /// <summary>Puts the card into <paramref name="face"/> (from the pool) and dresses it.</summary>
    public void Wear(CardFace face)
    {
        if (this.face != null && this.face != face) TakeOff();
        this.face = face;
        face.card = this;
        Dress();
    }

    /// <summary>Gives the face back: the card keeps its data and has no looks until it wears one again.</summary>
    public void TakeOff()
    {
        if (face != null && face.card == this) face.card = null;
        face = null;
        HEADLEVEL = BESTSTAR = ButtonFAV = null;
        NAMESONG = SINGER = priceLockMoney = txtBest = txtLength = null;
        ButtonLock = ButtonAds = ButtonPlay = ButtonPractice = HOT = NEW = null;
    }

    /// <summary>
    /// Shows the card's data on its face: the badge of its status only, the best stars, Play and
    /// the toggle when unlocked, Lock and Ads with the price when locked. The parts a card does
    /// not show are hidden on the face and left out of the card's view fields.
    /// </summary>
    public void Dress()
    {
        var f = face;
        if (f == null) return;
        sprFavOn = f.sprFavOn;
        sprFavOff = f.sprFavOff;
        NAMESONG = f.NAMESONG;
        SINGER = f.SINGER;
        HEADLEVEL = f.HEADLEVEL;
        BESTSTAR = f.BESTSTAR;
        ButtonFAV = f.ButtonFAV;
        ButtonPlay = f.ButtonPlay;
        ButtonPractice = f.ButtonPractice;
        txtBest = f.txtBest;
        txtLength = f.txtLength;
        if (txtLength != null) txtLength.Text = LevelFacts.Line(fSeconds, Tiles);
        if (NAMESONG != null) NAMESONG.Text = nameLevel;
        if (SINGER != null) SINGER.Text = singer;
        if (HEADLEVEL != null) HEADLEVEL.Picture = sprHead;

        HOT = Shown(f.HOT, status == 2);
        NEW = Shown(f.NEW, status == 1);

        var locked = isLocked;
        ButtonLock = Shown(f.ButtonLock, locked);
        ButtonAds = Shown(f.ButtonAds, locked);
        priceLockMoney = locked ? f.priceLockMoney : null;
        priceLockMoney?.SetNumber(price);
        ButtonPlay?.SetActive(!locked);
        ButtonPractice?.SetActive(!locked);
        BESTSTAR?.Owner.SetActive(!locked);
        ButtonFAV?.Owner.SetActive(!locked);
        if (BESTSTAR != null) BESTSTAR.Picture = sprStar;
        if (ButtonFAV != null) ButtonFAV.Picture = isFAV ? sprFavOn : sprFavOff;
        f.ButtonDelete?.SetActive(isImported && !locked);
        ShowBest();
    }

    public void Button_Delete_Click() => ImportManager.instance?.AskDelete(this);

    private void ShowBest()
    {
        var data = DataManager.instance;
        if (txtBest == null || data == null) return;
        txtBest.Text = BestLine(data.GetLevel_Best(idLevel), data.GetLevel_OffsetMs(idLevel));
    }

    /// <summary>"Best 97.1% · 12 plays · +5 ms": what is there of the three; empty for a level never finished.</summary>
    public static string BestLine(PersonalBest best, int songOffsetMs)
    {
        var parts = new List<string>(3);
        if (best.accuracy > 0) parts.Add("Best " + RunTiming.Format(best.AccuracyPercent));
        if (best.plays > 0) parts.Add(best.plays.ToString(System.Globalization.CultureInfo.InvariantCulture) + (best.plays == 1 ? " play" : " plays"));
        if (songOffsetMs != 0) parts.Add(ResultsPage.SignedMs(songOffsetMs));
        return string.Join(" \u00B7 ", parts);
    }

    private static ViewObject? Shown(ViewObject? part, bool shown)
    {
        part?.SetActive(shown);
        return shown ? part : null;
    }

    public void Button_Play_Click()
    {
        if (isClickPlay) return;
        isClickPlay = true;
        SfxManager.instance?.SFXPlay();
        LevelManager.instance?.ButtonLevelClickPlay(this);
    }

    /// <summary>Opens practice's set-up for this level; its Start then begins the level as Play does.</summary>
    public void Button_Practice_Click()
    {
        if (isClickPlay) return;
        PracticePanel.instance?.Open(this);
    }

    public void Button_Ads_Click()
    {
        if (isClickPlay) return;
        isClickPlay = true;
        SfxManager.instance?.SFXClick();
        ADSMANAGER.instance?.ShowReward_Level(this);
    }

    public void Button_LockClick()
    {
        if (isClickPlay) return;
        isClickPlay = true;
        var data = DataManager.instance;
        if (data == null || !data.isUnlockLevelGold(price, idLevel))
        {
            isClickPlay = false;
            SfxManager.instance?.SFXGoldNot();
            // A refusal with gold enough (a store that cannot save) has its own message.
            if (data != null && price - data.Get_Money_Gold() > 0) MenuNotice.instance?.NotEnoughGold(price - data.Get_Money_Gold());
            return;
        }
        SfxManager.instance?.SFXGoldDown();
        UnlockAndPlay(recorded: true);
    }

    /// <summary>The reward of an unlock advertisement, on the main thread.</summary>
    public void AdsDone_UnlockLevel()
    {
        SfxManager.instance?.SFXPlay();
        UnlockAndPlay(recorded: false);
    }

    // An unlock paid with gold was recorded in the payment's own commit.
    private void UnlockAndPlay(bool recorded)
    {
        iDataLevel = 1;
        // Play, the stars and the toggle come back; Lock and Ads go.
        Dress();
        if (!recorded) DataManager.instance?.SetLevel(idLevel);
        Host.Events.Event("unlock").Field("level", idLevel).End();
        LevelManager.instance?.ButtonLevelClickPlay(this);
    }

    public void ButtonFAV_Click()
    {
        SfxManager.instance?.SFXClick();
        isFAV = !isFAV;
        DataManager.instance?.SetLevel_Fav(idLevel, isFAV);
        LevelManager.instance?.ChangeFav(idLevel, isFAV, Owner);
        if (ButtonFAV != null) ButtonFAV.Picture = isFAV ? sprFavOn : sprFavOff;
    }

    /// <summary>Back in the menu from this card's level: its best stars, and every card usable again.</summary>
    public void PlayBackHome(Sprite? sprStar)
    {
        this.sprStar = sprStar;
        if (BESTSTAR != null) BESTSTAR.Picture = sprStar;
        ShowBest();
        isClickPlay = false;
    }
}
