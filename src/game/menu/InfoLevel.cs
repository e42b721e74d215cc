using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// One card of the level list: the level's name, singer, head, best stars and badge,
/// with Play and the favourite toggle when unlocked, Lock (gold) and Ads when locked.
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
        if (NAMESONG != null) NAMESONG.Text = nameLevel;
        if (SINGER != null) SINGER.Text = singer;
        if (HEADLEVEL != null) HEADLEVEL.Picture = sprHead;

        iDataLevel = DataManager.instance?.GetLevel(idLevel) ?? 0;

        switch (status)
        {
            case 2:
                HOT?.SetActive(true);
                RemoveBadge(ref NEW);
                break;
            case 1:
                NEW?.SetActive(true);
                RemoveBadge(ref HOT);
                break;
            default:
                RemoveBadge(ref HOT);
                RemoveBadge(ref NEW);
                break;
        }

        if (isLocked)
        {
            BESTSTAR?.Owner.SetActive(false);
            ButtonLock?.SetActive(true);
            ButtonAds?.SetActive(true);
            ButtonPlay?.SetActive(false);
            priceLockMoney?.SetNumber(price);
            ButtonFAV?.Owner.SetActive(false);
        }
        else
        {
            if (BESTSTAR != null) BESTSTAR.Picture = sprStar;
            ButtonPlay?.SetActive(true);
            RemoveLockButtons();
            ButtonFAV?.Owner.SetActive(true);
        }

        isFAV = (DataManager.instance?.GetLevel_Fav(idLevel) ?? 0) == 1;
        if (ButtonFAV != null) ButtonFAV.Picture = isFAV ? sprFavOn : sprFavOff;
        ShowBest();
    }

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

    private static void RemoveBadge(ref ViewObject? badge)
    {
        badge?.Destroy();
        badge = null;
    }

    private void RemoveLockButtons()
    {
        ButtonLock?.Destroy();
        ButtonLock = null;
        ButtonAds?.Destroy();
        ButtonAds = null;
    }

    public void Button_Play_Click()
    {
        if (isClickPlay) return;
        isClickPlay = true;
        SfxManager.instance?.SFXPlay();
        LevelManager.instance?.ButtonLevelClickPlay(this);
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
        ButtonPlay?.SetActive(true);
        BESTSTAR?.Owner.SetActive(true);
        ButtonFAV?.Owner.SetActive(true);
        RemoveLockButtons();
        iDataLevel = 1;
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
        if (BESTSTAR != null) BESTSTAR.Picture = sprStar;
        ShowBest();
        isClickPlay = false;
    }
}
