using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The main menu around the level list: the four tabs, gold for an advertisement,
/// the settings button and the rating prompt with its growing schedule.
/// </summary>
public class GameMenuManager : Component
{
    public static GameMenuManager? instance;

    public ViewObject? SETTING;
    public ViewObject? RateMove;
    public Image? RATE;
    public List<Image> lstButtonTop = new();
    public List<TextLabel> lstTextButtonTop = new();
    public Sprite? bgBtnTopOn;
    public Sprite? bgBtnTopOff;
    public int idMenuToping;
    public int idMenuToped;

    /// <summary>Where the rating dialog's frame rests while the prompt is closed.</summary>
    public const float RateHiddenY = 1000f;

    protected override void Awake()
    {
        instance ??= this;
    }

    public void ButtonMenuTop(int idMenu)
    {
        SfxManager.instance?.SFXClick_Bottom();
        idMenuToping = idMenu;
        if (idMenu == idMenuToped) return;
        // Only the four tabs exist; a number beyond them changes nothing.
        if (idMenu < 0 || idMenu >= lstButtonTop.Count || idMenu >= lstTextButtonTop.Count) return;
        lstButtonTop[idMenu].Picture = bgBtnTopOn;
        lstButtonTop[idMenuToped].Picture = bgBtnTopOff;
        lstTextButtonTop[idMenu].Alpha = 1f;
        lstTextButtonTop[idMenuToped].Alpha = 0.5f;
        idMenuToped = idMenu;
        LevelManager.instance?.ShowLevel(idMenu);
    }

    public void ButtonAds_RewardGold()
    {
        SfxManager.instance?.SFXClick();
        ADSMANAGER.instance?.ShowReward_TopGold();
    }

    /// <summary>The reward of the gold advertisement, on the main thread.</summary>
    public void AdsDone_Reward_Gold()
    {
        SfxManager.instance?.SFXGoldUp();
        DataManager.instance?.SetGold_Plus_TextMenu(20);
    }

    public void ButtonSetting_Click()
    {
        SfxManager.instance?.SFXClick();
        SETTING?.SetActive(true);
        SettingManager.instance?.LoadSetting();
    }

    public void ButtonShowRate_Click()
    {
        SfxManager.instance?.SFXClick_Bottom();
        OpenRate();
    }

    public void ButtonRateNow_Click()
    {
        SfxManager.instance?.SFXClick();
        Host.Urls.Open(GAMECONFIG.instance?.urlRate);
        CloseRate();
    }

    public void ButtonRateLater_Click()
    {
        SfxManager.instance?.SFXClick();
        CloseRate();
    }

    /// <summary>Counts one return from a level; every so often the count opens the prompt.</summary>
    public void AudoShowRate()
    {
        var data = DataManager.instance;
        if (data == null) return;
        var count = data.Get_Rate_Count();
        var threshold = data.Get_Rate_Show();
        if (count < threshold)
        {
            data.Set_Rate_Count(count + 1);
            return;
        }
        OpenRate();
        data.Set_Rate_Count(0);
        data.Set_Rate_Show(threshold + 2);
    }

    private void OpenRate()
    {
        if (RATE == null || RateMove == null) return;
        RATE.Owner.SetActive(true);
        Tweens.Fade(RATE, 0.75f, 0.15f).SetEase(Ease.Linear);
        Tweens.MoveY(RateMove, 0, 0.15f).SetEase(Ease.Linear);
        Host.Events.Event("rate").Field("op", "open").End();
    }

    private void CloseRate()
    {
        if (RATE == null || RateMove == null) return;
        var backdrop = RATE;
        Tweens.Sequence()
            .Append(Tweens.MoveY(RateMove, RateHiddenY, 0.15f).SetEase(Ease.Linear))
            .Append(Tweens.Fade(backdrop, 0, 0.15f).SetEase(Ease.Linear))
            .AppendCallback(() => backdrop.Owner.SetActive(false));
        Host.Events.Event("rate").Field("op", "close").End();
    }
}
