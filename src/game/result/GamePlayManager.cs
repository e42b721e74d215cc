using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The level flow around the play field: starts a run, turns a loss into a timed offer
/// to continue, buys the continue with a rewarded ad or, on refusal, shows an interstitial
/// and the end-of-level screen, and restarts the level on replay. Owns the visibility of
/// the field's large view groups.
/// </summary>
public class GamePlayManager : Component
{
    public static GamePlayManager? instance;

    public ViewObject? CONTINUES;
    public ViewObject? ENDGAME;
    public Image? ButtonXContinues;
    public ViewObject? AB;
    public ViewObject? ONGAME;
    public ViewObject? SPAWNNODE;
    public TextLabel? txtContinues;
    public Image? BarContinues;
    public bool isLoseGame;

    /// <summary>Game time the open offer was made at, while nobody has answered it; -1 otherwise.</summary>
    public double offerWaitingSince = -1;
    // The end screen is asked for once per run: a second win (a late loss, then a continue)
    // must not show a second interstitial or pay the run's gold twice.
    private bool isEndGameAsked;

    protected override void Awake()
    {
        instance ??= this;
    }

    public void SETUP_GAMEPLAY(int idLevel)
    {
        isLoseGame = false;
        isEndGameAsked = false;
        AB?.SetActive(true);
        Host.Events.Event("setup").Field("level", idLevel).End();
        // The song comes from the build, the cache or the server; the chart and tiles follow.
        ASSETBUNDLE.instance?.DownLoadLevel(idLevel);
    }

    protected override void Update()
    {
        // A run still in play whose notes have all gone by without the win: whatever left the
        // count short, it ends here with the stars it has rather than on an empty field for ever.
        var spawn = SpawnNode.instance;
        var play = PlayController.instance;
        if (spawn == null || play == null || !spawn.isRunNode || !play.isTapGame || play.isDetectedContinues) return;
        // Practice ends on its own results page, never on the end screen.
        if (PracticeManager.instance is { isPractice: true }) return;
        if (!spawn.AllNotesPassed()) return;
        play.isTapGame = false;
        spawn.isRunNode = false;
        MusicManager.instance?.MusicWin();
        Host.Events.Event("finish").Field("stars", ResultTap.instance?.iStar ?? 0).Field("count", ResultTap.instance?.iCountStar ?? 0).End();
        AskEndGame();
    }

    public void ShowContinues()
    {
        isLoseGame = true;
        BarContinues!.FillAmount = 1f;
        offerWaitingSince = Host.Time;
        StartRoutine("timContinues", timContinues());
    }

    private IEnumerator<Wait> timContinues()
    {
        // The Miss shows on the stopped field first.
        yield return Wait.ForSeconds(0.5f);
        CONTINUES!.SetActive(true);
        Tweens.Fill(BarContinues!, 0f, 5f).SetEase(Ease.Linear);
        var count = 5;
        for (var i = 0; i < 6; i++)
        {
            SfxManager.instance?.SFXCountContinues();
            if (count == 3)
            {
                ButtonXContinues!.Owner.SetActive(true);
                Tweens.Fade(ButtonXContinues, 0.75f, 0.5f);
            }
            txtContinues!.SetNumber(count);
            Host.Events.Event("offer").Field("count", count).Field("decline", ButtonXContinues!.Owner.ActiveSelf).End();
            count--;
            yield return Wait.ForSeconds(1f);
        }
        // The offer does not expire: it stays at "0" until the player chooses.
        txtContinues!.SetNumber(0);
    }

    public void ButtonContinues_Click()
    {
        offerWaitingSince = -1;
        SfxManager.instance?.SFXClick();
        ADSMANAGER.instance?.ShowReward_Continues();
    }

    public void ButtonContinuesX_Click()
    {
        offerWaitingSince = -1;
        SfxManager.instance?.SFXClick();
        Host.Events.Event("decline").End();
        AskEndGame();
    }

    /// <summary>
    /// After a win, once the tiles have stopped: the interstitial, then the end screen. A loss
    /// in the seconds before the stop has opened the offer instead, and the player decides there.
    /// </summary>
    public void ShowEndGame_Win()
    {
        if (PlayController.instance is { isDetectedContinues: true }) return;
        AskEndGame();
    }

    private void AskEndGame()
    {
        if (isEndGameAsked) return;
        isEndGameAsked = true;
        ADSMANAGER.instance?.ShowInter_EndGame();
    }

    public void AdsDone_Continues()
    {
        StopAllRoutines();
        offerWaitingSince = -1;
        SfxManager.instance?.SFXPlay();
        SpawnNode.instance?.ShowStartContinues();
        Tweens.Kill(BarContinues!);
        ButtonXContinues!.Owner.SetActive(false);
        CONTINUES!.SetActive(false);
        Host.Events.Event("continue").End();
    }

    public void AdsDone_ShowEndGame()
    {
        // One end screen per run, however many outcomes arrive for it.
        if (ENDGAME!.ActiveSelf) return;
        offerWaitingSince = -1;
        if (isLoseGame)
        {
            Tweens.Kill(BarContinues!);
            StopRoutine("timContinues");
            ButtonXContinues!.Owner.SetActive(false);
            CONTINUES!.SetActive(false);
        }
        ENDGAME.SetActive(true);
        ONGAME?.SetActive(false);
        SPAWNNODE?.SetActive(false);
        ResultTap.instance?.SendDataEndGame();
    }

    public void ReplayGame()
    {
        isEndGameAsked = false;
        ONGAME?.SetActive(true);
        SPAWNNODE?.SetActive(true);
        SpawnNode.instance?.SetReplay();
        Host.Events.Event("replay").Field("level", ResultTap.instance?.idLevel ?? 0).End();
    }
}
