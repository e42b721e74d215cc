/*
 * Turns each judgement into a picture, points and a streak, and separately counts progress towards
 * three stars and the win. GetDataStarLine has to come first, since it sets the star thresholds
 * and clears the last run. After that ShakeResult(int) handles the judgement and CheckStar the
 * star count; neither calls the other. Reaching the third threshold starts WinSequence, which
 * after a delay hands over to GamePlayManager. SendDataEndGame later passes the totals to the end
 * screen, so they must still be unreset then.
 */
using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>The play field's scoreboard: judgement pop, score, streak, star line and the win.</summary>
public class ResultTap : Component
{
    public static ResultTap? instance;

    public Image? imgResultTap;
    public Image? LineStarOn;
    public Sprite? Perfect, Good, Cool, Miss;
    /// <summary>The same words in the colour-blind-safe colours.</summary>
    public Sprite? PerfectSafe, GoodSafe, CoolSafe, MissSafe;
    public TextLabel? txtCombo;
    public TextLabel? txtScore;
    public List<Image> lstStarLine = new();
    public int idLevel;
    public int iOldResult;
    public int iCountCombo;
    public int iScore;
    /// <summary>
    /// Stars lit so far, and also the index in lstStarLine of the next icon to light.
    /// </summary>
    public int iStar;
    public int iCountStar;
    /// <summary>
    /// The fill the line is heading for; the image itself trails it by a short animation.
    /// </summary>
    public float iFillLine;
    public int iStarThree;
    public int iStarTwo;
    public int iStarOne;

    // Cached so a tap schedules its animations without allocating.
    private Action? _fadeOutResult, _starPop, _starSettle, _winGame;

    protected override void Awake()
    {
        instance ??= this;
        _fadeOutResult = FadeOutResult;
        _starPop = StarPop;
        _starSettle = StarSettle;
        _winGame = ShowInter_WinGame;
    }

    /// <summary>
    /// The thresholds need a nonzero iStarThree before CheckStar runs, because each step of the
    /// line is one divided by it.
    /// </summary>
    public void GetDataStarLine(int idLevel, int iAllNode)
    {
        this.idLevel = idLevel;
        (iStarThree, iStarTwo, iStarOne) = LevelLayout.StarThresholds(iAllNode);
        ResetTapResutl();
    }

    public void ShakeResult(int idResult)
    {
        imgResultTap!.Picture = ComfortSettings.ColourBlindJudgements
            ? idResult switch { Judgement.Cool => CoolSafe, Judgement.Good => GoodSafe, Judgement.Perfect => PerfectSafe, _ => MissSafe }
            : idResult switch { Judgement.Cool => Cool, Judgement.Good => Good, Judgement.Perfect => Perfect, _ => Miss };
        // The streak check compares with iOldResult, so that field may take the new id only after
        // it.
        ShakeScore(idResult);
        CheckComboResult(idResult);
        ShakeResult();
        iOldResult = idResult;
        if (Host.Events.Enabled)
            Host.Events.Event("judge").Field("result", KindName(idResult)).Field("score", iScore).Field("combo", txtCombo!.Text).End();
    }

    public static string KindName(int idResult) => Judgement.Get(idResult).Name;

    private void ShakeScore(int idResult)
    {
        // The id doubles as the judgement's worth: id 3 would add 6 points, id 0 none.
        iScore += 2 * idResult;
        var label = txtScore!;
        label.SetNumber(iScore);
        label.Owner.LocalScale = Vector3.One;
        if (ComfortSettings.ReducedMotion) return;
        Tweens.Sequence()
            .Then(label.Owner.ScaleTo(1.15f, 0.1f).Linear())
            .Then(label.Owner.ScaleTo(1f, 0.15f).Linear());
    }

    /// <summary>
    /// The streak counts repeats of the same judgement, not hits. Three equal ones after a
    /// different one show nothing, then x1, then x2.
    /// </summary>
    private void CheckComboResult(int idResult)
    {
        var label = txtCombo!;
        if (idResult != iOldResult)
        {
            iCountCombo = 0;
            label.SetText(default);
            return;
        }
        iCountCombo++;
        WriteCombo(label, iCountCombo);
        Tweens.Kill(label, complete: true);
        label.Alpha = 0f;
        label.FadeTo(1f, 0.2f).Linear();
    }

    /// <summary>Writes "x" and the count into the label's own buffer.</summary>
    private static void WriteCombo(TextLabel label, int count)
    {
        // Eleven characters hold any int, sign included. A count of 12 writes two digits, so the
        // label gets three characters: x12.
        Span<char> digits = stackalloc char[11];
        count.TryFormat(digits, out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        var chars = label.BeginEdit(written + 1);
        chars[0] = 'x';
        digits[..written].CopyTo(chars[1..]);
    }

    private void ShakeResult()
    {
        var image = imgResultTap!;
        // Ends the previous judgement's fade first, or it would go on writing alpha over this one.
        Tweens.Kill(image, complete: true);
        image.Alpha = 0f;
        image.FadeTo(1f, 0.1f).Linear();
        if (ComfortSettings.ReducedMotion)
        {
            // The word fades in where it stands and fades out as usual, with no pop.
            Tweens.Kill(image.Owner);
            image.Owner.LocalScale = Vector3.One;
            // 0.25 s matches the 0.1 + 0.15 s of the pop below, so the word starts fading at the
            // same moment either way.
            Tweens.Sequence().AppendInterval(0.25f).OnComplete(_fadeOutResult!);
            return;
        }
        image.Owner.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        Tweens.Sequence()
            .Then(image.Owner.ScaleTo(1.2f, 0.1f).Linear())
            .Then(image.Owner.ScaleTo(1f, 0.15f).Linear())
            .OnComplete(_fadeOutResult!);
    }

    private void FadeOutResult()
    {
        imgResultTap!.FadeTo(0f, 0.75f);
        txtCombo!.FadeTo(0f, 0.75f);
    }

    public void CheckStar()
    {
        // Practice lights no star and so never wins: it ends where the song does.
        if (PracticeManager.instance is { isPractice: true })
        {
            iCountStar++;
            return;
        }
        iCountStar++;
        // The count rises by one a call, so each equality holds once per run. With a continue
        // offer already detected the third star is held back, and CheckContinuesWin can grant it
        // later.
        if (iCountStar == iStarOne || iCountStar == iStarTwo) EffShakeStar();
        else if (iCountStar == iStarThree && PlayController.instance is { isDetectedContinues: false }) WinSequence();
        // With iStarThree at 90 each call adds 1/90, so the line is full, within rounding, just as
        // the third star falls due.
        iFillLine += 1f / iStarThree;
        LineStarOn!.FillTo(iFillLine, 0.1f);
    }

    public void CheckContinuesWin()
    {
        if (iCountStar == iStarThree) WinSequence();
    }

    private void WinSequence()
    {
        SfxManager.instance?.SFXWinClap();
        MusicManager.instance?.MusicWin();
        EffShakeStar();
        // The wait leaves room for the star's 0.9 s of settling and popping. Clearing isTapGame
        // below also keeps GamePlayManager.Update from ending the run itself meanwhile.
        Invoke("ShowInter_WinGame", 2.5f, _winGame!);
        if (PlayController.instance != null) PlayController.instance.isTapGame = false;
        Host.Events.Event("win").Field("level", idLevel).Field("stars", iStar).Field("score", iScore).End();
    }

    private void EffShakeStar()
    {
        // A second win (a loss in the last seconds, then a continue) has no fourth icon to light.
        if (iStar >= lstStarLine.Count) return;
        var icon = lstStarLine[iStar];
        iStar++;
        if (ComfortSettings.ReducedMotion)
        {
            // A short cross-fade at its own size instead of the flash from three times as large.
            icon.Owner.LocalScale = Vector3.One;
            icon.FadeTo(1f, 0.2f).Linear();
            Host.Events.Event("star").Field("lit", iStar).Field("count", iCountStar).End();
            return;
        }
        icon.FadeTo(1f, 0.5f).Linear();
        // Settles from its large start, then pops and settles again; the pop goes to the star
        // lit most recently when it starts, so stars lit close together end on the newest one.
        Tweens.Sequence()
            .Then(icon.Owner.ScaleTo(1f, 0.5f).Linear())
            .Then(_starPop!);
        Host.Events.Event("star").Field("lit", iStar).Field("count", iCountStar).End();
    }

    private void StarPop()
    {
        // iStar is read when the callback runs, and a reset since then may have put it back to 0.
        if (iStar < 1) return;
        lstStarLine[iStar - 1].Owner.ScaleTo(1.2f, 0.25f).Linear().Then(_starSettle!);
    }

    private void StarSettle()
    {
        if (iStar < 1) return;
        lstStarLine[iStar - 1].Owner.ScaleTo(1f, 0.15f);
    }

    private void ShowInter_WinGame()
    {
        if (PlayController.instance != null) PlayController.instance.isTapGame = false;
        if (SpawnNode.instance != null) SpawnNode.instance.isRunNode = false;
        SfxManager.instance?.SFXClick();
        // Does nothing further if a loss was detected during the wait; the continue offer decides
        // then.
        GamePlayManager.instance?.ShowEndGame_Win();
    }

    public void SendDataEndGame()
    {
        EndgameManager.instance?.ShowEndGame(idLevel, iStar, iScore);
    }

    /// <summary>
    /// Leaves idLevel and the thresholds alone, so the same level can be scored again without
    /// fetching them.
    /// </summary>
    public void ResetTapResutl()
    {
        iCountStar = 0;
        iFillLine = 0;
        iScore = 0;
        iStar = 0;
        iOldResult = 0;
        iCountCombo = 0;
        imgResultTap!.Alpha = 0f;
        imgResultTap.Owner.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        txtCombo!.Alpha = 0f;
        txtScore!.SetText(default);
        txtCombo.SetText(default);
        LineStarOn!.FillAmount = 0f;
        foreach (var icon in lstStarLine)
        {
            icon.Alpha = 0f;
            // Three times full size is where the next lighting starts shrinking from.
            icon.Owner.LocalScale = new Vector3(3f, 3f, 3f);
        }
    }
}
