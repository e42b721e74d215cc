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
    /// <summary>Next: the level after this one in the list; hidden after the last.</summary>
    public ViewObject? ButtonNext;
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
        iGoldShown = DataManager.instance?.Get_Money_Gold() ?? 0;
        txtTopGold!.SetNumber(iGoldShown);
        txtScore!.SetNumber(0);
        txtGoldPlus!.SetNumber(0);
        iGoldPlus = GoldPlus(iScore, iStar, Host.Random);
        ButtonNext?.SetActive(NextLevel.After(idLevelPlay) != 0);
        var tap = ResultTap.instance;
        ResultsPage.instance?.TakeRun(idLevelPlay, iScore, tap != null && tap.iCountStar >= tap.iStarThree, practice: false);
        StarEndGame.instance?.ShowStar(idLevelPlay, iStar);
    }

    public void UpScore()
    {
        SfxManager.instance?.SFXScore();
        CountUp(txtScore!, 0, iScore);
        CountUp(txtGoldPlus!, 0, iGoldPlus);
        var data = DataManager.instance;
        data?.SetGold_Plus(iGoldPlus);
        var gold = data?.Get_Money_Gold() ?? 0;
        Host.Events.Event("endscreen").Field("level", idLevelShown).Field("stars", iStarShown).Field("score", iScore)
            .Field("earned", iGoldPlus).Field("gold", gold).End();
        CountUp(txtTopGold!, iGoldShown, gold).OnComplete(ShowMenu);
        iGoldShown = gold;
    }

    /// <summary>The gold total the screen shows (or is counting to).</summary>
    public int iGoldShown;

    /// <summary>A number label counts through every value from <paramref name="from"/> to <paramref name="to"/>: no random digits on the way.</summary>
    private Tween CountUp(TextLabel label, int from, int to)
    {
        Tweens.Kill(label, false);
        label.SetNumber(from);
        return Tweens.Float(from, to, CountSeconds, v => label.SetNumber((int)MathF.Round(v)), label);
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
        var gold = data?.Get_Money_Gold() ?? 0;
        CountUp(txtTopGold!, iGoldShown, gold);
        iGoldShown = gold;
    }

    public void Home_Click()
    {
        SfxManager.instance?.SFXClick();
        LoadDataGame.instance?.LoadBackMenu();
    }

    /// <summary>Back to the menu, and on to the next level of the list from there.</summary>
    public void Next_Click()
    {
        var next = NextLevel.After(idLevelShown);
        if (next == 0) return;
        SfxManager.instance?.SFXClick();
        NextLevel.instance?.GoAfterHome(next);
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
