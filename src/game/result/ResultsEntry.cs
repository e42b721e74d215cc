using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The end screen's button to the results page, top right across from the gold: it comes with
/// the button panel, reads the run's accuracy and marks a new best.
/// </summary>
public class ResultsEntry : Component
{
    private static readonly Color Gold = Color.FromBytes(255, 214, 92);

    public ViewObject? ButtonResults;
    public ViewObject? ButtonPractice;
    public TextLabel? txtLabel;
    public ViewObject? objNewBest;

    private int _shownRun = -1;

    /// <summary>Built before the reward box, whose backdrop must cover it while the box opens.</summary>
    public static void Build(ViewObject screen)
    {
        var holder = SceneKit.Obj(screen, "Results", 0, 578);
        var entry = holder.AddComponent<ResultsEntry>();
        // With the panel too: practise this level (rate, section loop), beside the timing.
        var practice = SceneKit.Button(holder, "ButtonPractice", "tab_off", 180, 68, -5, 0,
            () => PracticePanel.instance?.OpenAfterRun(ResultTap.instance?.idLevel ?? 0));
        practice.Owner.RequireComponent<Image>().Sliced = true;
        var practiceLabel = SceneKit.Label(practice.Owner, "Label", "Practice", 26, 0, 0, 160, 50, Color.White);
        practiceLabel.FitWidth = true;
        entry.ButtonPractice = practice.Owner;
        var button = SceneKit.Button(holder, "ButtonResults", "tab_off", 236, 68, 221, 0, () => ResultsPage.instance?.Open());
        button.Owner.RequireComponent<Image>().Sliced = true;
        var label = SceneKit.Label(button.Owner, "Label", "", 26, 0, 0, 216, 50, Color.White);
        label.FitWidth = true;
        entry.txtLabel = label;
        var mark = SceneKit.Label(button.Owner, "txtNewBest", "NEW BEST", 22, 0, -50, 250, 30, Gold);
        mark.Outline = Color.Black.WithAlpha(0.5f);
        entry.objNewBest = mark.Owner;
        entry.ButtonResults = button.Owner;
        button.Owner.SetActive(false);
        practice.Owner.SetActive(false);
    }

    protected override void Update()
    {
        var page = ResultsPage.instance;
        if (page == null || ButtonResults == null || txtLabel == null) return;
        var shown = EndgameManager.instance is { isMenuShown: true };
        if (ButtonResults.ActiveSelf != shown) ButtonResults.SetActive(shown);
        if (ButtonPractice != null && ButtonPractice.ActiveSelf != shown) ButtonPractice.SetActive(shown);
        if (!shown || page.iRuns == _shownRun) return;
        _shownRun = page.iRuns;
        txtLabel.Text = "Timing " + RunTiming.Format(page.fAccuracy) + " \u25B6";
        objNewBest?.SetActive(page.bestChange.isNewBest);
    }
}
