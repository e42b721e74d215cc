using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Brings the managers up in a fixed order behind the loading bar, then fades the
/// loading screen away for good once the level list is built. Also owns the fades
/// between menu, download screen and play field.
/// </summary>
public class LoadDataGame : Component
{
    public static LoadDataGame? instance;

    public ViewObject? ADS;
    public ViewObject? DATA;
    public ViewObject? GAMEMENU;
    public ViewObject? GAMEPLAY;
    public ViewObject? MUSIC;
    public ViewObject? SFX;
    public ViewObject? AB;
    public ViewObject? SPAWNNODE;
    public ViewObject? LoadOpen;
    public ViewObject? LoadAB;
    public TextLabel? LoadLocal;
    public Image? BarOn;
    public Image? BGBlackFade;
    private bool isDownloadAB;

    /// <summary>Lines of the loading screen that show why the catalogue was refused.</summary>
    public TextLabel[] txtLoadError = Array.Empty<TextLabel>();

    /// <summary>True once the start routine has run its second step: catalogue read, pool and list started.</summary>
    public bool isLoadDataDone;

    protected override void Awake()
    {
        instance ??= this;
        Host.TargetFrameRate = 60;
    }

    protected override void Start()
    {
        StartRoutine("LoadData", LoadData());
    }

    private IEnumerator<Wait> LoadData()
    {
        BarOn?.FillTo(0.2f, 0.4f).Linear();
        DATA?.SetActive(true);
        ADS?.SetActive(true);
        GAMECONFIG.instance?.SetupAdsGame();
        MUSIC?.SetActive(true);
        SFX?.SetActive(true);
        GAMEMENU?.SetActive(true);
        Host.Events.Event("startup").Field("step", 1).End();

        // The data manager's first frame falls inside this wait: the saved progress is
        // settled (first-run wipe included) before the level list reads it.
        yield return Wait.ForSeconds(0.2f);

        AB?.SetActive(true);
        BarOn?.FillTo(0.75f, 0.3f).Linear();
        SPAWNNODE?.SetActive(true);
        SpawnNode.instance?.SpawnPool();
        DataManager.getJsonDataLevel();
        if (DataManager.strDataError != null) ShowLoadError(DataManager.strDataError);
        // The list calls LoadOpendone after its last card.
        else LevelManager.instance?.LoadLevel();
        isLoadDataDone = true;
        Host.Events.Event("startup").Field("step", 2).Field("levels", DataManager.listLevels.Count).End();
    }

    /// <summary>Called once the level list has placed its last card: fills the bar, starts the menu music and fades the loading screen out.</summary>
    public void LoadOpendone()
    {
        Host.Events.Event("startup").Field("step", "list").End();
        if (BarOn == null || BGBlackFade == null) return;
        // The bar is part of the loading screen that the fade destroys, so it is not in the sequence.
        BarOn.FillTo(1, 0.75f).Linear().Then(FadeOutLoading);
    }

    private void FadeOutLoading()
    {
        Host.Events.Event("startup").Field("step", "bar-full").End();
        // The menu song starts under the black.
        ASSETBUNDLE.instance?.PlayMusicMain();
        var black = BGBlackFade!;
        Tweens.Sequence()
            .Then(black.FadeTo(1, 0.25f).Linear())
            .Then(() =>
            {
                LoadOpen?.Destroy();
                Host.ReleaseHiddenPictures = true;
            })
            .Then(black.FadeTo(0, 0.25f).Linear())
            .Then(() =>
            {
                black.Owner.SetActive(false);
                Host.Events.Event("startup").Field("step", "menu").End();
            });
    }

    // ----- screen transitions: every switch happens behind the black -----

    /// <summary>Fades from the menu to the download screen.</summary>
    public void ShowLoadAB(int idLevel)
    {
        if (BGBlackFade == null) return;
        var black = BGBlackFade;
        isDownloadAB = true;
        SwapBehindBlack(black, "ShowLoadAB", 0.25f, 0.15f, () =>
        {
            LoadAB?.SetActive(true);
            GAMEMENU?.SetActive(false);
        });
    }

    /// <summary>Fades from the menu straight to the field; the level is laid out while the screen is black.</summary>
    public void ShowLoadLocal(int idLevel)
    {
        if (BGBlackFade == null) return;
        var black = BGBlackFade;
        isDownloadAB = false;
        black.Owner.SetActive(true);
        Screen("ShowLoadLocal", 1);
        Tweens.Fade(black, 1, 0.2f).SetEase(Ease.Linear).OnComplete(() =>
        {
            GAMEMENU?.SetActive(false);
            // The menu's pictures go before the field's are decoded.
            Host.ReleaseHiddenPictures = true;
            if (LoadLocal != null) Tweens.Fade(LoadLocal, 0.5f, 0.15f);
            SPAWNNODE?.SetActive(true);
            Screen("ShowLoadLocal", 2);
            // Lays the level out and, before it returns, closes the transition with LoadDoneLevel.
            SpawnNode.instance?.SpawnLevel(idLevel);
        });
    }

    /// <summary>Called once the level is laid out: lifts the cover from the field, from whichever screen led there.</summary>
    public void LoadDoneLevel()
    {
        if (BGBlackFade == null) return;
        var black = BGBlackFade;
        if (isDownloadAB)
        {
            SwapBehindBlack(black, "LoadDoneLevel", 0.25f, 0.15f, () => LoadAB?.SetActive(false));
            return;
        }
        // The screen is still black from ShowLoadLocal: the label's rise to half is stopped before it shows.
        var sequence = Tweens.Sequence();
        if (LoadLocal != null)
        {
            Tweens.Kill(LoadLocal, false);
            sequence.Append(Tweens.Fade(LoadLocal, 0, 0.15f));
        }
        Screen("LoadDoneLevel", 1);
        sequence
            .Append(Tweens.Fade(black, 0, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                black.Owner.SetActive(false);
                Screen("LoadDoneLevel", 3);
            });
    }

    /// <summary>The finished level's Home: back to the menu and its music behind the black.</summary>
    public void LoadBackMenu()
    {
        if (BGBlackFade == null) return;
        var black = BGBlackFade;
        SwapBehindBlack(black, "LoadBackMenu", 0.2f, 0.2f, () =>
        {
            EndgameManager.instance?.ResetEndGame();
            GAMEMENU?.SetActive(true);
            GAMEPLAY?.SetActive(false);
            MusicManager.instance?.PlayMainMusic();
            LevelManager.instance?.ReloadLevelBackHome();
        }, () => InfoLevel.isClickPlay = false);
    }

    /// <summary>Fades to black, switches the screens while nothing shows and fades back; each step is logged under <paramref name="op"/>.</summary>
    private void SwapBehindBlack(Image black, string op, float inSeconds, float outSeconds, Action swap, Action? done = null)
    {
        black.Owner.SetActive(true);
        Screen(op, 1);
        Tweens.Sequence()
            .Append(Tweens.Fade(black, 1, inSeconds).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                swap();
                Host.ReleaseHiddenPictures = true;
                Screen(op, 2);
            })
            .Append(Tweens.Fade(black, 0, outSeconds).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                done?.Invoke();
                black.Owner.SetActive(false);
                Screen(op, 3);
            });
    }

    /// <summary>The download error panel's Home: the menu at once, no fade.</summary>
    public void ABErrorBackHome()
    {
        LoadAB?.SetActive(false);
        GAMEMENU?.SetActive(true);
        GAMEPLAY?.SetActive(false);
        Screen("ABErrorBackHome", 1);
    }

    // Which view groups are on after a transition's step, so a log shows every screen change.
    private void Screen(string transition, int step)
    {
        if (!Host.Events.Enabled) return;
        var on = new List<string>(4);
        if (GAMEMENU?.ActiveSelf ?? false) on.Add("GAMEMENU");
        if (GAMEPLAY?.ActiveSelf ?? false) on.Add("GAMEPLAY");
        if (LoadAB?.ActiveSelf ?? false) on.Add("LoadAB");
        if (BGBlackFade?.Owner.ActiveSelf ?? false) on.Add("BGBlackFade");
        Host.Events.Event("screen").Field("op", transition).Field("step", step).Field("on", string.Join(' ', on)).End();
    }

    // The loading screen stays up with the reason, so a player who swapped the catalogue sees what to fix.
    private void ShowLoadError(string message)
    {
        var lines = TextWrap.Lines(message, 44, txtLoadError.Length);
        for (var i = 0; i < txtLoadError.Length; i++)
        {
            txtLoadError[i].Text = i < lines.Count ? lines[i] : "";
            txtLoadError[i].Owner.SetActive(i < lines.Count);
        }
    }
}
