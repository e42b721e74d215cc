using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The end-of-level screen: the song's name and the player's gold, the gold this run earned,
/// the star reveal, then the count-ups, the gold saved, the button panel and the reward box.
/// Lives on the screen's own object, so showing that object shows this screen.
/// </summary>
public class EndgameManager : Component
{
    public static EndgameManager? instance;

    public ViewObject? objBoxReward;
    public ViewObject? MenuEndGame;
    public TextLabel? txtScore;
    public TextLabel? txtNameSong;
    public TextLabel? txtTopGold;
    public TextLabel? txtGoldPlus;
    public int iScore;
    public int iGoldPlus;

    /// <summary>Seconds every number label of the screen takes to count to its new value.</summary>
    public const float CountSeconds = 0.5f;

    /// <summary>The button panel has slid in: the screen is ready for the player.</summary>
    public bool isMenuShown;

    private int idLevelShown;
    private int iStarShown;

    protected override void Awake()
    {
        instance ??= this;
    }

    /// <summary>Gold a run earns: 10 a star, plus a random part below a thirtieth of the score.</summary>
    public static int GoldPlus(int score, int stars, GameRandom random)
    {
        var q = score / 30;
        var r = q <= 1 ? 0 : random.Range(0, q);
        return r + 10 * stars;
    }

    public void ShowEndGame(int idLevelPlay, int iStar, int iScore)
    {
        this.iScore = iScore;
        idLevelShown = idLevelPlay;
        iStarShown = iStar;
        var levels = DataManager.listLevels;
        txtNameSong!.Text = idLevelPlay >= 1 && idLevelPlay <= levels.Count ? levels[idLevelPlay - 1].nameLevel : "";
        txtTopGold!.SetNumber(DataManager.instance?.Get_Money_Gold() ?? 0);
        txtScore!.SetNumber(0);
        txtGoldPlus!.SetNumber(0);
        iGoldPlus = GoldPlus(iScore, iStar, Host.Random);
        var tap = ResultTap.instance;
        ResultsPage.instance?.TakeRun(idLevelPlay, iScore, tap != null && tap.iCountStar >= tap.iStarThree, practice: false);
        StarEndGame.instance?.ShowStar(idLevelPlay, iStar);
    }

    public void UpScore()
    {
        SfxManager.instance?.SFXScore();
        Tweens.NumberText(txtScore!, iScore, CountSeconds);
        Tweens.NumberText(txtGoldPlus!, iGoldPlus, CountSeconds);
        var data = DataManager.instance;
        data?.SetGold_Plus(iGoldPlus);
        var gold = data?.Get_Money_Gold() ?? 0;
        Host.Events.Event("endscreen").Field("level", idLevelShown).Field("stars", iStarShown).Field("score", iScore)
            .Field("earned", iGoldPlus).Field("gold", gold).End();
        Tweens.NumberText(txtTopGold!, gold, CountSeconds).OnComplete(ShowMenu);
    }

    private void ShowMenu()
    {
        var menu = MenuEndGame!;
        menu.SetActive(true);
        objBoxReward!.SetActive(true);
        Tweens.MoveY(menu, 0f, 0.25f).OnComplete(MenuShown);
        BoxReward.instance?.ShowBoxReward();
    }

    private void MenuShown() => isMenuShown = true;

    public void RewardBoxNow()
    {
        var data = DataManager.instance;
        data?.SetGold_Plus(100);
        SfxManager.instance?.SFXGoldUp();
        Tweens.NumberText(txtTopGold!, data?.Get_Money_Gold() ?? 0, CountSeconds);
    }

    public void Home_Click()
    {
        SfxManager.instance?.SFXClick();
        LoadDataGame.instance?.LoadBackMenu();
    }

    public void Replay_Click()
    {
        SfxManager.instance?.SFXPlay();
        GamePlayManager.instance?.ReplayGame();
        ResetEndGame();
    }

    public void Rate_Click()
    {
        SfxManager.instance?.SFXClick();
        Host.Urls.Open(GAMECONFIG.instance?.urlRate);
    }

    public void ResetEndGame()
    {
        var menu = MenuEndGame!;
        isMenuShown = false;
        // A slide still running would carry the hidden panel back up.
        Tweens.Kill(menu);
        menu.LocalY = -400f;
        menu.SetActive(false);
        BoxReward.instance?.ResetBox_Lock();
        StarEndGame.instance?.ResetStarEndGame();
        ResultsPage.instance?.Owner.SetActive(false);
        Owner.SetActive(false);
    }
}
