namespace Tilefall.Platform;

/// <summary>
/// The tween engine as sentences about what moves:
/// <c>star.Owner.ScaleTo(1.2f, 0.25f).Linear().Then(settle)</c>,
/// <c>badge.ScaleTo(1.25f, 0.24f).Loops(4, LoopType.Yoyo)</c>. Each call is the engine's own
/// (same pools, same rules); these only name the target first.
/// </summary>
public static class TweenSentences
{
    public static Tween ScaleTo(this ViewObject obj, float to, float seconds) => obj.Host.Tweens.Scale(obj, to, seconds);

    public static Tween ScaleYTo(this ViewObject obj, float to, float seconds) => obj.Host.Tweens.ScaleY(obj, to, seconds);

    public static Tween MoveXTo(this ViewObject obj, float to, float seconds) => obj.Host.Tweens.MoveX(obj, to, seconds);

    public static Tween MoveYTo(this ViewObject obj, float to, float seconds) => obj.Host.Tweens.MoveY(obj, to, seconds);

    public static Tween FadeTo(this Graphic graphic, float alpha, float seconds) => graphic.Tweens.Fade(graphic, alpha, seconds);

    public static Tween TintTo(this Graphic graphic, Color color, float seconds) => graphic.Tweens.ColorTo(graphic, color, seconds);

    public static Tween FillTo(this Image image, float amount, float seconds) => image.Tweens.Fill(image, amount, seconds);

    public static Tween VolumeTo(this AudioSource source, float volume, float seconds) => source.Tweens.Volume(source, volume, seconds);

    /// <summary>Counts the label up to <paramref name="number"/>, digits revealed from the left.</summary>
    public static Tween CountTo(this TextLabel label, int number, float seconds) => label.Tweens.NumberText(label, number, seconds);

    /// <summary>At an even pace, without easing in or out.</summary>
    public static Tween Linear(this Tween tween) => tween.SetEase(Ease.Linear);

    public static Tween Eased(this Tween tween, Ease ease) => tween.SetEase(ease);

    public static Tween After(this Tween tween, float seconds) => tween.SetDelay(seconds);

    /// <summary>Plays <paramref name="times"/> times in all (-1: without end).</summary>
    public static Tween Loops(this Tween tween, int times, LoopType type = LoopType.Restart) => tween.SetLoops(times, type);

    /// <summary>Runs <paramref name="next"/> once the end value is written.</summary>
    public static Tween Then(this Tween tween, Action next) => tween.OnComplete(next);

    /// <summary>Appends <paramref name="step"/>: it begins where the sequence so far ends.</summary>
    public static Sequence Then(this Sequence sequence, Tween step) => sequence.Append(step);

    /// <summary>Appends <paramref name="step"/> to run at that point of the sequence.</summary>
    public static Sequence Then(this Sequence sequence, Action step) => sequence.AppendCallback(step);

    /// <summary>Runs <paramref name="tween"/> alongside the step appended last.</summary>
    public static Sequence With(this Sequence sequence, Tween tween) => sequence.Join(tween);

    /// <summary>Leaves <paramref name="seconds"/> of nothing before the next step.</summary>
    public static Sequence Hold(this Sequence sequence, float seconds) => sequence.AppendInterval(seconds);
}
