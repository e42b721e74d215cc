using System.Globalization;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// A line shown once a run has ended: the median timing error of its presses and their
/// spread, so a player can see whether their offset has drifted.
/// </summary>
public class HitErrorLine : Component
{
    public TextLabel? txtHitError;
    /// <summary>On the end-of-level screen, which shows it whenever the screen is up; on the field, only once the run has ended.</summary>
    public bool isEndScreen;

    private int _shownCount = -1;

    public static HitErrorLine Build(MainScene main) =>
        Make(SceneKit.Obj(main.OnGame, "HitError"), 28, 390, 660, 40, 0.6f);

    /// <summary>The line on the end-of-level screen, under its panel.</summary>
    public static HitErrorLine BuildOnEndScreen(ViewObject screen, float y)
    {
        var line = Make(SceneKit.Obj(screen, "HitError", 0, y), 26, 0, 600, 36, 0.5f);
        line.isEndScreen = true;
        return line;
    }

    private static HitErrorLine Make(ViewObject holder, float size, float y, float width, float height, float outline)
    {
        var line = holder.AddComponent<HitErrorLine>();
        var label = SceneKit.Label(holder, "txtHitError", "", size, 0, y, width, height, Ink);
        label.Outline = Color.Black.WithAlpha(outline);
        label.FitWidth = true;
        label.Owner.SetActive(false);
        line.txtHitError = label;
        return line;
    }

    /// <summary>"Hit error 12 ms late, spread 9 ms (30 presses)"; empty for a run without presses.</summary>
    public static string Describe(IReadOnlyList<float> errorsMs)
    {
        if (errorsMs.Count == 0) return "";
        return string.Format(CultureInfo.InvariantCulture, "Hit error {0}, spread {1:0} ms ({2} press{3})",
            TimingStats.Describe(TimingStats.Median(errorsMs)), TimingStats.Spread(errorsMs), errorsMs.Count, errorsMs.Count == 1 ? "" : "es");
    }

    protected override void Update()
    {
        var spawn = SpawnNode.instance;
        var play = PlayController.instance;
        if (txtHitError == null || spawn == null || play == null) return;
        var paused = PauseManager.instance?.isPaused ?? false;
        var ended = (isEndScreen || (!spawn.isRunNode && !play.isTapGame && !paused && !(spawn.ButtonStart?.ActiveInHierarchy ?? true)))
            && play.lstHitErrors.Count > 0;
        if (txtHitError.Owner.ActiveSelf != ended) txtHitError.Owner.SetActive(ended);
        if (!ended) _shownCount = -1;
        if (!ended || _shownCount == play.lstHitErrors.Count) return;
        _shownCount = play.lstHitErrors.Count;
        txtHitError.Text = Describe(play.lstHitErrors);
        if (ComfortSettings.ColourBlindJudgements) MarkSide(txtHitError, TimingStats.Median(play.lstHitErrors));
        else txtHitError.Color = Ink;
    }

    private static readonly Color Ink = Color.FromBytes(200, 214, 255);

    /// <summary>
    /// The colour-blind-safe look: early and late in the preset's colours, and a pointer that says
    /// it without colour (left for early, right for late, as the results page's histogram reads).
    /// </summary>
    private static void MarkSide(TextLabel label, float medianMs)
    {
        var ms = (int)MathF.Round(MathF.Abs(medianMs));
        label.Color = ms == 0 ? Ink : medianMs > 0 ? JudgeColours.Early : JudgeColours.Late;
        label.Text = (ms == 0 ? "\u25CF " : medianMs > 0 ? "\u25C0 " : "\u25B6 ") + label.Text;
    }
}
