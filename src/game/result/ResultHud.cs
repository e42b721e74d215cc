using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>The in-play HUD on OnGame, drawn over the tiles: field shade, star line, score, judgement and streak, wired to <see cref="ResultTap"/>.</summary>
public static class ResultHud
{
    public static void Build(MainScene main)
    {
        var onGame = main.OnGame;
        var result = onGame.AddComponent<ResultTap>();
        // Over the tiles: they come out of the dark at the top and sink into it at the bottom.
        FieldShade.Build(onGame);

        var bar = SceneKit.Obj(onGame, "StarLine", 0, 590);
        SceneKit.Image(bar, "Back", "starline_bg", 600, 24);
        var fill = SceneKit.Image(bar, "LineStarOn", "starline_fill", 600, 24);
        fill.FillAmount = 0;
        result.LineStarOn = fill;
        // Icons sit where their thresholds fall along the line: a third, two thirds, the end.
        foreach (var at in new[] { 1f / 3f, 2f / 3f, 1f })
        {
            SceneKit.Image(bar, "StarSlot", "star_small", 52, 52, -300 + 600 * at, 0, Color.FromBytes(60, 64, 92));
            var star = SceneKit.Image(bar, "Star", "star_small", 52, 52, -300 + 600 * at, 0);
            star.Alpha = 0;
            result.lstStarLine.Add(star);
        }

        var score = SceneKit.Label(onGame, "txtScore", "", 84, 0, 500, 600, 100);
        score.Outline = Color.Black.WithAlpha(0.6f);
        result.txtScore = score;

        var judge = SceneKit.Image(onGame, "imgResultTap", Judgement.Get(Judgement.Perfect).Picture, 400, 120, 0, 170);
        judge.Alpha = 0;
        result.imgResultTap = judge;
        result.Perfect = Picture(Judgement.Perfect);
        result.Good = Picture(Judgement.Good);
        result.Cool = Picture(Judgement.Cool);
        result.Miss = Picture(Judgement.Miss);
        result.PerfectSafe = SafePicture(Judgement.Perfect);
        result.GoodSafe = SafePicture(Judgement.Good);
        result.CoolSafe = SafePicture(Judgement.Cool);
        result.MissSafe = SafePicture(Judgement.Miss);
        var combo = SceneKit.Label(onGame, "txtCombo", "", 56, 0, 80, 400, 70, Color.FromBytes(255, 226, 140));
        combo.Outline = Color.Black.WithAlpha(0.6f);
        combo.Alpha = 0;
        result.txtCombo = combo;
    }

    private static Sprite Picture(int judgement) => Sprite.Get(Judgement.Get(judgement).Picture);

    private static Sprite SafePicture(int judgement) => Sprite.Get(Judgement.Get(judgement).Picture + JudgeColours.SafeSuffix);
}
