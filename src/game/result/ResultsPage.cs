using System.Globalization;
using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The page of a run's timing: accuracy, early and late counts, a histogram of the errors, an
/// early/late scatter over the song, the level's personal bests, and the song's own offset
/// proposed from the run. It takes the run when the end screen is filled, saves the bests then,
/// and is opened from the end screen (or, after practice, instead of it).
/// </summary>
public class ResultsPage : Component
{
    public static ResultsPage? instance;

    /// <summary>Judged presses a run needs before it may propose a song offset, as for the calibration.</summary>
    public const int MinPressesForOffset = CalibrationMath.MinPresses;
    /// <summary>Headless runs save this date with a best, so their logs stay the same from day to day.</summary>
    public const int HeadlessDate = 20000101;

    public TextLabel? txtTitle;
    public TextLabel? txtAccuracy;
    public TextLabel? txtCounts;
    public TextLabel? txtHitError;
    public TextLabel? txtBest;
    public TextLabel? txtBestDate;
    public TextLabel? txtNewBest;
    public TextLabel? txtSongEnd;
    public List<Image> lstBars = new();
    public List<Image> lstDots = new();
    public Vector2 sizeHistogram;
    public Vector2 sizeScatter;
    public ViewObject? ButtonOffset;
    public TextLabel? txtOffsetButton;
    public TextLabel? txtOffsetNote;
    public ViewObject? ButtonBack;
    /// <summary>After practice: Again, the practice set-up and Home, in place of Back.</summary>
    public ViewObject? objPracticeButtons;

    /// <summary>Early and late in the judgement colours chosen in the settings.</summary>
    public static Color EarlyColor => JudgeColours.Early;
    public static Color LateColor => JudgeColours.Late;

    public int idLevel;
    public float fAccuracy;
    public int iEarly, iLate, iMisses;
    public bool isPractice;
    /// <summary>The run's playback rate: a practice's, 1 otherwise.</summary>
    public float fRate = 1f;
    public PersonalBestChange bestChange;
    /// <summary>The change to the song's own offset this run proposes; 0 when it proposes none.</summary>
    public int iOffsetChange;
    public readonly List<float> lstErrors = new();
    public readonly List<float> lstTimes = new();
    public float songSeconds;
    /// <summary>Runs taken since launch, so a view can tell a new run from the one it shows.</summary>
    public int iRuns;

    protected override void Awake()
    {
        instance ??= this;
    }

    /// <summary>
    /// The run just ended: its figures are worked out and logged, and a run that counts (not
    /// practice) is added to the level's plays and bests; its accuracy only if it reached the end.
    /// </summary>
    public void TakeRun(int idLevel, int score, bool reachedEnd, bool practice)
    {
        this.idLevel = idLevel;
        isPractice = practice;
        iRuns++;
        var play = PlayController.instance;
        lstErrors.Clear();
        lstTimes.Clear();
        if (play != null)
        {
            lstErrors.AddRange(play.lstHitErrors);
            lstTimes.AddRange(play.lstHitTimes);
        }
        iMisses = play?.iMisses ?? 0;
        fRate = SpawnNode.instance?.fRate ?? 1f;
        fAccuracy = RunTiming.Accuracy(lstErrors, iMisses);
        (iEarly, iLate) = RunTiming.EarlyLate(lstErrors);
        songSeconds = SongSeconds();
        var data = DataManager.instance;
        bestChange = default;
        if (!practice && data != null)
        {
            var date = Host.Headless ? HeadlessDate : PersonalBest.Ymd(DateTime.Now);
            bestChange = data.RecordRun(idLevel, score, reachedEnd ? RunTiming.Stored(fAccuracy) : -1, date);
        }
        else if (data != null)
        {
            var best = data.GetLevel_Best(idLevel);
            bestChange = new PersonalBestChange(best, best, false, false);
        }
        // A stretched song is not the song the offset is for: only a run at the song's own pace proposes one.
        iOffsetChange = lstErrors.Count >= MinPressesForOffset && fRate == 1f ? RunTiming.OffsetChange(lstErrors) : 0;
        Host.Events.Event("results").Field("level", idLevel).Field("practice", practice)
            .Field("accuracy", MathF.Round(fAccuracy, 2)).Field("presses", lstErrors.Count).Field("early", iEarly)
            .Field("late", iLate).Field("misses", iMisses).Field("medianMs", MathF.Round(TimingStats.Median(lstErrors), 2))
            .Field("spreadMs", MathF.Round(TimingStats.Spread(lstErrors), 2)).Field("offsetChange", iOffsetChange)
            .Field("newScore", bestChange.isNewScore).Field("newAccuracy", bestChange.isNewAccuracy)
            .Field("plays", bestChange.after.plays).End();
        Fill();
    }

    /// <summary>The song's length for the scatter's time axis: the clip's, or the last press's when it is unknown.</summary>
    private float SongSeconds()
    {
        var length = MusicManager.instance?.SongPlay?.Length ?? 0f;
        for (var i = 0; i < lstTimes.Count; i++) length = MathF.Max(length, lstTimes[i]);
        return MathF.Max(length, 1f);
    }

    public void Open()
    {
        Fill();
        Owner.SetActive(true);
        Host.Events.Event("page").Field("name", "results").Field("practice", isPractice).End();
    }

    public void Back_Click()
    {
        SfxManager.instance?.SFXClick();
        Owner.SetActive(false);
    }

    public void Again_Click()
    {
        SfxManager.instance?.SFXPlay();
        PracticeManager.instance?.Again();
    }

    public void PracticeSettings_Click() => PracticePanel.instance?.OpenAfterRun(idLevel);

    public void Home_Click()
    {
        SfxManager.instance?.SFXClick();
        LoadDataGame.instance?.LoadBackMenu();
    }

    public void ApplyOffset_Click()
    {
        var data = DataManager.instance;
        if (data == null || iOffsetChange == 0) return;
        SfxManager.instance?.SFXClick();
        var old = data.GetLevel_OffsetMs(idLevel);
        data.SetLevel_OffsetMs(idLevel, old + iOffsetChange);
        var now = data.GetLevel_OffsetMs(idLevel);
        Host.Events.Event("songOffset").Field("level", idLevel).Field("old", old).Field("new", now).End();
        iOffsetChange = 0;
        Fill();
    }

    private void Fill()
    {
        var levels = DataManager.listLevels;
        var name = idLevel >= 1 && idLevel <= levels.Count ? levels[idLevel - 1].nameLevel : "";
        txtTitle!.Text = !isPractice ? name : fRate == 1f ? name + " (practice)" : name + " (practice, " + PracticeMath.RateText(fRate) + ")";
        ButtonBack?.SetActive(!isPractice);
        objPracticeButtons?.SetActive(isPractice);
        txtAccuracy!.Text = lstErrors.Count + iMisses == 0 ? "-" : RunTiming.Format(fAccuracy);
        txtCounts!.Text = string.Format(CultureInfo.InvariantCulture, "{0} early  ·  {1} late  ·  {2} miss{3}",
            iEarly, iLate, iMisses, iMisses == 1 ? "" : "es");
        var line = HitErrorLine.Describe(lstErrors);
        txtHitError!.Text = line.Length == 0 ? "No presses" : line;
        FillBests();
        FillHistogram();
        FillScatter();
        FillOffset();
    }

    private void FillBests()
    {
        var best = bestChange.after;
        txtBest!.Text = best.plays == 0 && best.score == 0
            ? "No best yet"
            : string.Format(CultureInfo.InvariantCulture, "Best score {0}  ·  best accuracy {1}", best.score,
                best.accuracy > 0 ? RunTiming.Format(best.AccuracyPercent) : "-");
        var date = best.DateText;
        txtBestDate!.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1} play{2}", date.Length > 0 ? date + "  ·  " : "",
            best.plays, best.plays == 1 ? "" : "s");
        txtNewBest!.Text = bestChange switch
        {
            { isNewScore: true, isNewAccuracy: true } => "New best score and accuracy!",
            { isNewScore: true } => "New best score!",
            { isNewAccuracy: true } => "New best accuracy!",
            _ => isPractice ? "Practice: nothing is saved" : "",
        };
    }

    private void FillHistogram()
    {
        var bins = RunTiming.Histogram(lstErrors);
        var tallest = 1;
        foreach (var n in bins) tallest = Math.Max(tallest, n);
        var barWidth = sizeHistogram.X / RunTiming.Bins;
        for (var i = 0; i < lstBars.Count && i < bins.Length; i++)
        {
            var bar = lstBars[i];
            var h = bins[i] == 0 ? 0f : MathF.Max(3f, sizeHistogram.Y * bins[i] / tallest);
            bar.Size = new Vector2(barWidth - 2f, h);
            bar.Color = i < RunTiming.Bins / 2 ? EarlyColor : LateColor;
            bar.Owner.LocalPosition = new Vector3(-sizeHistogram.X / 2 + (i + 0.5f) * barWidth, -sizeHistogram.Y / 2 + h / 2, 0);
            bar.Owner.SetActive(h > 0);
        }
    }

    private void FillScatter()
    {
        var count = lstErrors.Count;
        var shown = Math.Min(count, lstDots.Count);
        for (var d = 0; d < lstDots.Count; d++)
        {
            var dot = lstDots[d];
            if (d >= shown)
            {
                if (dot.Owner.ActiveSelf) dot.Owner.SetActive(false);
                continue;
            }
            // More presses than dots: an even sample across the run.
            var i = shown == count ? d : (int)((long)d * count / shown);
            var x = Math.Clamp(lstTimes[i] / songSeconds, 0f, 1f);
            var e = Math.Clamp(lstErrors[i], -RunTiming.HistogramRangeMs, RunTiming.HistogramRangeMs);
            dot.Owner.LocalPosition = new Vector3((x - 0.5f) * sizeScatter.X, e / RunTiming.HistogramRangeMs * sizeScatter.Y / 2, 0);
            dot.Color = lstErrors[i] >= 0 ? EarlyColor : LateColor;
            dot.Owner.SetActive(true);
        }
        var seconds = (int)MathF.Round(songSeconds);
        txtSongEnd!.Text = string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", seconds / 60, seconds % 60);
    }

    private void FillOffset()
    {
        var own = DataManager.instance?.GetLevel_OffsetMs(idLevel) ?? 0;
        var ownText = own == 0 ? "This song has no offset of its own" : "This song's own offset: " + CalibrationMath.Format(own);
        ButtonOffset!.SetActive(iOffsetChange != 0);
        if (iOffsetChange != 0)
        {
            txtOffsetButton!.Text = "Apply " + SignedMs(iOffsetChange) + " to this song";
            txtOffsetNote!.Text = ownText + "; " + CalibrationMath.Describe(iOffsetChange);
        }
        else if (fRate != 1f)
        {
            txtOffsetNote!.Text = ownText + "; a run at 1.00\u00D7 proposes one";
        }
        else if (lstErrors.Count < MinPressesForOffset)
        {
            txtOffsetNote!.Text = string.Format(CultureInfo.InvariantCulture, "{0}; {1} presses propose one", ownText, MinPressesForOffset);
        }
        else
        {
            txtOffsetNote!.Text = ownText;
        }
    }

    /// <summary>"+12 ms", "−12 ms" (a true minus sign, as a player reads it).</summary>
    public static string SignedMs(int ms) =>
        (ms > 0 ? "+" : ms < 0 ? "\u2212" : "") + Math.Abs(ms).ToString(CultureInfo.InvariantCulture) + " ms";
}
