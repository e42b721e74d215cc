using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>Sweeps a shine strip across its button, again and again, with a pause drawn once per button.</summary>
public class GlassButton : Component
{
    public ViewObject? Glass;
    public float xOld;
    public float timeRandom;

    private Action? _glassNow;

    protected override void Start()
    {
        timeRandom = Host.Random.Range(10f, 30f) / 10f;
        xOld = Glass?.LocalX ?? 0;
        _glassNow = GlassNow;
        GlassNow();
    }

    public void GlassNow()
    {
        if (Glass == null) return;
        var glass = Glass;
        Tweens.MoveX(glass, -xOld, 0.5f).SetEase(Ease.Linear).OnComplete(() =>
        {
            Tweens.MoveX(glass, xOld, 0);
            Invoke("GlassNow", timeRandom, _glassNow!);
        });
    }
}
