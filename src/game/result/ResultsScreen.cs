/*
 * Lays out the results page under main.RESULTS and hands the parts that change to the ResultsPage
 * component it adds there. Build places the fixed parts and calls BuildHistogram and BuildScatter
 * for the two plots, while Line and Corner make labels in a shared style. Nothing here reads a
 * run: ResultsPage.TakeRun later fills the labels, bars and dots, and ResultsPage.Open shows the
 * page. The end screen's button that opens it is built by ResultsEntry.
 */
using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The results page on RESULTS, over the end screen: accuracy and counts, bests, the histogram
/// and the scatter with their axes, the song-offset button and Back; and the end screen's
/// button that opens it, which shows the run's accuracy.
/// </summary>
public static class ResultsScreen
{
    private static readonly Color Caption = Color.FromBytes(200, 214, 255);
    private static readonly Color Gold = Color.FromBytes(255, 214, 92);
    private static readonly Color Shadow = Color.Black.WithAlpha(0.4f);
    private static readonly Color PlotBack = Color.FromBytes(10, 14, 40, 200);
    private static readonly Color Axis = Color.White.WithAlpha(0.45f);

    /// <summary>Dots the scatter can show; a longer run is sampled evenly.</summary>
    public const int Dots = 600;
    /// <summary>
    /// BuildHistogram and BuildScatter copy these into the page's sizeHistogram and sizeScatter,
    /// from which bars and dots are placed, so frame and data scale together.
    /// </summary>
    public const float PlotWidth = 600f, HistogramHeight = 200f, ScatterHeight = 240f;

    /// <summary>
    /// Must run before the first TakeRun: the page's Fill writes to the labels assigned here
    /// without a null check.
    /// </summary>
    public static void Build(MainScene main)
    {
        var root = main.RESULTS;
        var page = root.AddComponent<ResultsPage>();
        // The end screen hands the run over while the page is still hidden.
        ResultsPage.instance ??= page;
        // Covers the whole canvas and takes the presses, so the end screen underneath can't be
        // pressed through the page.
        SceneKit.Image(root, "Background", "bg_menu", Canvas.Width, Canvas.Height).BlocksPointer = true;

        var title = SceneKit.Label(root, "txtTitle", "", 40, 0, 574, 640, 60);
        title.FitWidth = true;
        title.Outline = Shadow;
        page.txtTitle = title;
        SceneKit.Label(root, "Caption", "ACCURACY", 26, 0, 518, 300, 36, Caption);
        var accuracy = SceneKit.Label(root, "txtAccuracy", "-", 84, 0, 452, 500, 100, Gold);
        accuracy.Outline = Shadow;
        page.txtAccuracy = accuracy;
        page.txtCounts = Line(root, "txtCounts", 28, 384);
        page.txtHitError = Line(root, "txtHitError", 24, 346, Caption);

        var best = SceneKit.Image(root, "Bests", "panel", 640, 130, 0, 256);
        best.Sliced = true;
        page.txtNewBest = Line(best.Owner, "txtNewBest", 26, 38, Gold);
        page.txtBest = Line(best.Owner, "txtBest", 26, 2);
        page.txtBestDate = Line(best.Owner, "txtBestDate", 22, -36, Caption);

        BuildHistogram(root, page, 56);
        BuildScatter(root, page, -250);

        // Fill shows this button only while the run proposes a non-zero offset change; applying it
        // sets the change to 0, which hides the button again.
        var offset = SceneKit.Button(root, "ButtonOffset", "button_green", 460, 84, 0, -448, page.ApplyOffset_Click);
        offset.Owner.RequireComponent<Image>().Sliced = true;
        var offsetLabel = SceneKit.Label(offset.Owner, "Label", "", 30, 0, 0, 430, 60, Color.White);
        offsetLabel.FitWidth = true;
        offsetLabel.Outline = Color.Black.WithAlpha(0.35f);
        page.txtOffsetButton = offsetLabel;
        page.ButtonOffset = offset.Owner;
        page.txtOffsetNote = Line(root, "txtOffsetNote", 22, -514, Caption);

        page.ButtonBack = PracticeScreen.Button(root, "ButtonBack", "button_blue", "Back", 0, -584, 240, 90, page.Back_Click);
        // Shares Back's place at y -584. Fill switches on one or the other by isPractice, so the
        // two never show together once the page is filled.
        var practice = SceneKit.Obj(root, "PracticeButtons", 0, -584, active: false);
        PracticeScreen.Button(practice, "ButtonAgain", "button_green", "Again", -220, 0, 200, 90, page.Again_Click);
        PracticeScreen.Button(practice, "ButtonPractice", "button_orange", "Practice", 0, 0, 200, 90, page.PracticeSettings_Click);
        PracticeScreen.Button(practice, "ButtonHome", "button_blue", "Home", 220, 0, 200, 90, page.Home_Click);
        page.objPracticeButtons = practice;
        root.SetActive(false);
    }

    /// <summary>
    /// A centred line whose text starts empty and is written by the page. Its height follows the
    /// font size: size 28 gives a box 40 high.
    /// </summary>
    private static TextLabel Line(ViewObject parent, string name, float size, float y, Color? color = null)
    {
        var label = SceneKit.Label(parent, name, "", size, 0, y, 620, size + 12, color ?? Color.White);
        label.FitWidth = true;
        label.Outline = Shadow;
        return label;
    }

    /// <summary>
    /// Centred on y, the plate reaches 110 either way: at 56 it spans 166 to -54, and the labels
    /// below end at -85, clear of the scatter's plate, which starts at -120.
    /// </summary>
    private static void BuildHistogram(ViewObject root, ResultsPage page, float y)
    {
        var plot = SceneKit.Obj(root, "Histogram", 0, y);
        SceneKit.Image(plot, "Back", null, PlotWidth + 20, HistogramHeight + 20, 0, 0, PlotBack);
        page.sizeHistogram = new Vector2(PlotWidth, HistogramHeight);
        for (var i = 0; i < RunTiming.Bins; i++)
        {
            // Bins read from early on the left to late on the right; the line between them is 0.
            var early = i < RunTiming.Bins / 2;
            var bar = SceneKit.Image(plot, "Bar", null, 1, 1, 0, 0, early ? ResultsPage.EarlyColor : ResultsPage.LateColor);
            bar.Owner.SetActive(false);
            // List order is bin order: FillHistogram pairs lstBars[i] with bin i and sets its
            // size, colour and position. With 30 bins over 600 units, each bin is 20 wide and its
            // bar 18.
            page.lstBars.Add(bar);
        }
        SceneKit.Image(plot, "Zero", null, 2, HistogramHeight + 10, 0, 0, Axis);
        var under = -HistogramHeight / 2 - 26;
        // The 150 here and in the label opposite is plain text; it has to agree with
        // RunTiming.HistogramRangeMs, which sets where the end bins lie.
        Corner(plot, "150 ms early", -PlotWidth / 2, under, TextAlign.Left);
        SceneKit.Label(plot, "Zero", "0", 20, 0, under, 60, 30, Caption);
        Corner(plot, "150 ms late", PlotWidth / 2, under, TextAlign.Right);
    }

    private static void BuildScatter(ViewObject root, ResultsPage page, float y)
    {
        var plot = SceneKit.Obj(root, "Scatter", 0, y);
        SceneKit.Image(plot, "Back", null, PlotWidth + 20, ScatterHeight + 20, 0, 0, PlotBack);
        SceneKit.Image(plot, "Zero", null, PlotWidth, 2, 0, 0, Axis);
        page.sizeScatter = new Vector2(PlotWidth, ScatterHeight);
        for (var i = 0; i < Dots; i++)
        {
            // Made once and reused for later runs: FillScatter moves and colours the dots it needs
            // and hides the rest.
            var dot = SceneKit.Image(plot, "Dot", null, 6, 6);
            dot.Owner.SetActive(false);
            page.lstDots.Add(dot);
        }
        // Early is at the top because a positive error means early and FillScatter maps it to
        // positive y: +75 ms sits at y 60, halfway up.
        Corner(plot, "early", -PlotWidth / 2 + 4, ScatterHeight / 2 - 16, TextAlign.Left);
        Corner(plot, "late", -PlotWidth / 2 + 4, -ScatterHeight / 2 + 16, TextAlign.Left);
        var under = -ScatterHeight / 2 - 26;
        Corner(plot, "0:00", -PlotWidth / 2, under, TextAlign.Left);
        SceneKit.Label(plot, "Caption", "presses over the song", 20, 0, under, 300, 30, Caption);
        // Left empty until FillScatter writes the song's length, such as 2:05 for 125 seconds.
        page.txtSongEnd = Corner(plot, "", PlotWidth / 2, under, TextAlign.Right);
    }

    /// <summary>
    /// Labels are placed by their centre, so the edge is moved inwards by half the width: a left
    /// edge of -300 gives x -200, and the text starts exactly at -300. Any align other than Left is
    /// treated as a right edge.
    /// </summary>
    private static TextLabel Corner(ViewObject plot, string text, float edge, float y, TextAlign align)
    {
        const float width = 200f;
        var x = align == TextAlign.Left ? edge + width / 2 : edge - width / 2;
        var label = SceneKit.Label(plot, "Axis", text, 20, x, y, width, 30, Caption);
        label.Align = align;
        label.Bold = false;
        return label;
    }
}
