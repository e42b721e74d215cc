using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>The end screen's three star slots: saves the best stars and reveals the stars earned one by one.</summary>
public class StarEndGame : Component
{
    public static StarEndGame? instance;

    public List<Image> lstStarWhite = new();
    public List<ViewObject> lstStarColor = new();

    /// <summary>Seconds between two stars of the reveal.</summary>
    public const float StarGap = 0.35f;

    protected override void Awake()
    {
        instance ??= this;
    }

    public void ShowStar(int idLevel, int iStar)
    {
        var data = DataManager.instance;
        var old = data?.GetLevel_BestStar(idLevel) ?? 0;
        if (old < iStar) data?.SetLevel_BestStar(idLevel, iStar);
        Host.Events.Event("bestStar").Field("level", idLevel).Field("old", old).Field("new", Math.Max(old, iStar)).End();
        StartRoutine("timShowStar", timShowStar(iStar));
    }

    private IEnumerator<Wait> timShowStar(int iStar)
    {
        // Never more slots than the screen has, whatever count is handed over.
        var stars = Math.Min(iStar, Math.Min(lstStarWhite.Count, lstStarColor.Count));
        for (var i = 0; i < stars; i++)
        {
            SfxManager.instance?.SFXStarEnd();
            var white = lstStarWhite[i];
            var color = lstStarColor[i];
            if (ComfortSettings.ReducedMotion)
            {
                // The coloured star fades in on its own; the white burst over it is left out.
                color.SetActive(true);
                if (color.GetComponent<Image>() is { } image)
                {
                    image.Alpha = 0f;
                    Tweens.Fade(image, 1f, 0.2f).SetEase(Ease.Linear);
                }
                yield return Wait.ForSeconds(StarGap);
                continue;
            }
            Tweens.Scale(white.Owner, 1f, 0.25f).SetEase(Ease.Linear);
            Tweens.Fade(white, 1f, 0.25f).SetEase(Ease.Linear).OnComplete(() =>
            {
                color.SetActive(true);
                Tweens.Scale(white.Owner, 1.5f, 0.25f).SetEase(Ease.Linear);
                Tweens.Fade(white, 0f, 0.25f).SetEase(Ease.Linear);
            });
            yield return Wait.ForSeconds(StarGap);
        }
        EndgameManager.instance?.UpScore();
    }

    public void ResetStarEndGame()
    {
        StopRoutine("timShowStar");
        for (var i = 0; i < lstStarWhite.Count; i++)
        {
            lstStarWhite[i].Owner.LocalScale = new Vector3(3f, 3f, 3f);
            if (i < lstStarColor.Count)
            {
                lstStarColor[i].SetActive(false);
                if (lstStarColor[i].GetComponent<Image>() is { } image)
                {
                    Tweens.Kill(image);
                    image.Alpha = 1f;
                }
            }
        }
    }
}
