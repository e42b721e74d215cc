using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>Sweeps a shine strip across its button, again and again, with a pause drawn once per button.</summary>
public class GlassButton : Component
{
    public ViewObject? Glass;
    public float xOld;
    public float timeRandom;

    private Sequence _cycle;
    private bool _calm;

    protected override void Start()
    {
        timeRandom = Host.Random.Range(10f, 30f) / 10f;
        xOld = Glass?.LocalX ?? 0;
        _calm = ComfortSettings.ReducedMotion;
        if (!_calm) GlassNow();
    }

    // Reduced motion stops the sweeps where the strip rests, out of sight; switched back, they start again.
    protected override void Update()
    {
        if (_calm == ComfortSettings.ReducedMotion) return;
        _calm = ComfortSettings.ReducedMotion;
        if (!_calm)
        {
            GlassNow();
            return;
        }
        _cycle.Kill(false);
        if (Glass != null) Glass.LocalX = xOld;
    }

    /// <summary>
    /// Sweep to the mirror place in 0.5 s, jump back, wait <see cref="timeRandom"/>, and again.
    /// Built once as an endless sequence, so the shines of the menu allocate nothing while a
    /// level plays behind them.
    /// </summary>
    public void GlassNow()
    {
        if (Glass == null) return;
        _cycle.Kill(false);
        _cycle = Tweens.Sequence()
            .Append(Tweens.MoveX(Glass, -xOld, 0.5f).SetEase(Ease.Linear))
            .Append(Tweens.MoveX(Glass, xOld, 0))
            .AppendInterval(timeRandom)
            .SetLoops(-1, LoopType.Restart);
    }
}
