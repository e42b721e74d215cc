namespace Tilefall.Platform;

/// <summary>
/// The shape of a tween's progress over its duration. <see cref="OutQuad"/> is the
/// default (value 0), so a tween that never calls <c>SetEase</c> starts fast and settles.
/// The curves themselves are <see cref="EaseCurves"/>, reachable as <c>Ease.Evaluate(ease, t)</c>.
/// </summary>
public enum Ease
{
    OutQuad = 0,
    Linear,
    InQuad,
    InOutQuad,
    OutCubic,
    OutCirc,
    OutBack,
}
