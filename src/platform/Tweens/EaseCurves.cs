namespace Tilefall.Platform;

/// <summary>
/// The ease curves as pure functions of progress t in 0..1. Every curve maps 0 to 0
/// and 1 to 1; <see cref="Ease.OutBack"/> overshoots 1 on the way.
/// </summary>
public static class EaseCurves
{
    // The usual overshoot of a back ease: about 10 % past the end.
    private const float BackOvershoot = 1.70158f;

    extension(Ease)
    {
        /// <summary>The eased progress for raw progress <paramref name="t"/> (clamped to 0..1).</summary>
        public static float Evaluate(Ease ease, float t)
        {
            if (t <= 0f) return 0f;
            if (t >= 1f) return 1f;
            switch (ease)
            {
                case Ease.Linear:
                    return t;
                case Ease.InQuad:
                    return t * t;
                case Ease.OutQuad:
                    return t * (2f - t);
                case Ease.InOutQuad:
                    if (t < 0.5f) return 2f * t * t;
                    var u = 2f - 2f * t;
                    return 1f - u * u / 2f;
                case Ease.OutCubic:
                    var c = 1f - t;
                    return 1f - c * c * c;
                case Ease.OutCirc:
                    var d = t - 1f;
                    return MathF.Sqrt(1f - d * d);
                case Ease.OutBack:
                    var b = t - 1f;
                    return 1f + (BackOvershoot + 1f) * b * b * b + BackOvershoot * b * b;
                default:
                    throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
            }
        }
    }
}
