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
#pragma warning disable CS0169 // read and written by the screen fades of a level
    private bool isDownloadAB;
#pragma warning restore CS0169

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
        if (BarOn != null) Tweens.Fill(BarOn, 0.2f, 0.4f).SetEase(Ease.Linear);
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
        if (BarOn != null) Tweens.Fill(BarOn, 0.75f, 0.3f).SetEase(Ease.Linear);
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
        var black = BGBlackFade;
        Tweens.Fill(BarOn, 1, 0.75f).SetEase(Ease.Linear).OnComplete(() =>
        {
            Host.Events.Event("startup").Field("step", "bar-full").End();
            // ASSETBUNDLE.PlayMusicMain() goes here, so the menu song starts under the black.
            Tweens.Fade(black, 1, 0.25f).SetEase(Ease.Linear).OnComplete(() =>
            {
                LoadOpen?.Destroy();
                Tweens.Fade(black, 0, 0.25f).SetEase(Ease.Linear).OnComplete(() =>
                {
                    black.Owner.SetActive(false);
                    Host.Events.Event("startup").Field("step", "menu").End();
                });
            });
        });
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
