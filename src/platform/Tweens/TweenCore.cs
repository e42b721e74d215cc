using System.Globalization;
using System.Numerics;

namespace Tilefall.Platform;

/// <summary>
/// The pooled state of one property tween. Its value is a pure function of the time
/// it has been given (<see cref="Seek"/>), so a sequence can drive it exactly as the
/// engine does on its own.
/// </summary>
internal sealed class TweenCore : AnimationCore
{
    private const int MaxDigits = 12;

    private readonly char[] _digits = new char[MaxDigits];
    private int _digitCount;

    internal TweenKind Kind;
    internal object? Target;
    internal float Duration;
    internal float Delay;
    internal Ease Ease;
    internal float From;
    internal float To;
    internal Vector3 FromScale;
    internal Color FromColor;
    internal Color ToColor;
    internal int ToNumber;
    internal Action<float>? Setter;
    /// <summary>The start value has been read; a sequence replaying this tween keeps it.</summary>
    internal bool HasFrom;
    /// <summary>Owned and driven by this sequence instead of the engine's list.</summary>
    internal SequenceCore? Parent;

    internal bool IsLooping => Loops < 0;

    /// <summary>Delay plus every cycle: the room this tween takes in a sequence.</summary>
    internal double Length => Delay + (double)Duration * Loops;

    internal override bool TargetGone => Target switch
    {
        ViewObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    internal override bool Concerns(object target) => ReferenceEquals(Target, target);

    internal override string Describe() => $"{Kind} tween of {NameOf(Target)}";

    internal override void Advance(float deltaTime)
    {
        if (TargetGone)
        {
            Retire();
            return;
        }
        Elapsed += deltaTime;
        if (!Seek(Elapsed) || !Alive) return;
        var done = CompleteAction;
        Retire();
        done?.Invoke();
    }

    /// <summary>
    /// Brings the tween to <paramref name="time"/> seconds after it was started (delay
    /// included): starts it when the delay has passed, writes the value, and says whether
    /// the last cycle has ended. The caller runs the completion step, and must check
    /// <see cref="AnimationCore.Alive"/> afterwards, since the start step may kill anything.
    /// </summary>
    internal bool Seek(double time)
    {
        if (!Started)
        {
            if (time + Epsilon < Delay) return false;
            Begin();
            if (!Alive) return false;
        }
        var local = Math.Max(0.0, time - Delay);
        if (!IsLooping && local + Epsilon >= (double)Duration * Loops)
        {
            Apply(EndProgress(Loops - 1));
            return true;
        }
        if (Duration <= 0f)
        {
            // Only an endless zero-length tween gets here, and SetLoops refuses those.
            Apply(1f);
            return false;
        }
        var cycle = (long)Math.Floor((local + Epsilon) / Duration);
        var u = (float)Math.Clamp((local - cycle * (double)Duration) / Duration, 0.0, 1.0);
        Apply(IsBackward(cycle) ? Ease.Evaluate(Ease, 1f - u) : Ease.Evaluate(Ease, u));
        return false;
    }

    internal override void Kill(bool complete)
    {
        if (!Alive) return;
        if (complete && !TargetGone)
        {
            if (!Started)
            {
                Begin();
                if (!Alive) return;
            }
            Apply(EndProgress(CurrentCycle()));
        }
        var done = complete ? CompleteAction : null;
        Retire();
        done?.Invoke();
    }

    internal void RetireWithSequence() => Retire();

    private void Begin()
    {
        Started = true;
        if (!HasFrom)
        {
            ReadFrom();
            HasFrom = true;
        }
        StartAction?.Invoke();
    }

    private void ReadFrom()
    {
        switch (Kind)
        {
            case TweenKind.Fade: From = ((Graphic)Target!).Alpha; break;
            case TweenKind.Fill: From = ((Image)Target!).FillAmount; break;
            case TweenKind.Scale: FromScale = ((ViewObject)Target!).LocalScale; break;
            case TweenKind.ScaleY: From = ((ViewObject)Target!).LocalScale.Y; break;
            case TweenKind.MoveX: From = ((ViewObject)Target!).LocalX; break;
            case TweenKind.MoveY: From = ((ViewObject)Target!).LocalY; break;
            case TweenKind.Color: FromColor = ((Graphic)Target!).Color; break;
            case TweenKind.Volume: From = ((AudioSource)Target!).Volume; break;
            case TweenKind.NumberText:
                ToNumber.TryFormat(_digits, out _digitCount, default, CultureInfo.InvariantCulture);
                break;
            case TweenKind.Float: break;
        }
    }

    /// <summary>Cycle the tween is in now; for completing an endless loop at the end of its current cycle.</summary>
    private long CurrentCycle()
    {
        if (!IsLooping) return Loops - 1;
        if (Duration <= 0f) return 0;
        var local = Math.Max(0.0, Elapsed - Delay);
        return (long)Math.Floor((local + Epsilon) / Duration);
    }

    private bool IsBackward(long cycle) => LoopType == LoopType.Yoyo && (cycle & 1) == 1;

    private float EndProgress(long cycle) => IsBackward(cycle) ? 0f : 1f;

    private void Apply(float p)
    {
        switch (Kind)
        {
            case TweenKind.Fade:
                ((Graphic)Target!).Alpha = Lerp(From, To, p);
                break;
            case TweenKind.Fill:
                ((Image)Target!).FillAmount = Lerp(From, To, p);
                break;
            case TweenKind.Scale:
                ((ViewObject)Target!).LocalScale = Vector3.Lerp(FromScale, new Vector3(To), p);
                break;
            case TweenKind.ScaleY:
                var o = (ViewObject)Target!;
                o.LocalScale = o.LocalScale with { Y = Lerp(From, To, p) };
                break;
            case TweenKind.MoveX:
                ((ViewObject)Target!).LocalX = Lerp(From, To, p);
                break;
            case TweenKind.MoveY:
                ((ViewObject)Target!).LocalY = Lerp(From, To, p);
                break;
            case TweenKind.Color:
                ((Graphic)Target!).Color = Color.Lerp(FromColor, ToColor, p);
                break;
            case TweenKind.Volume:
                ((AudioSource)Target!).Volume = Lerp(From, To, p);
                break;
            case TweenKind.NumberText:
                WriteDigits((TextLabel)Target!, p);
                break;
            case TweenKind.Float:
                Setter!(Lerp(From, To, p));
                break;
        }
    }

    /// <summary>
    /// The target's digits appear from the left as progress grows; the places not yet
    /// revealed show a fresh random digit every frame. Written in place, so no string is made.
    /// </summary>
    private void WriteDigits(TextLabel label, float p)
    {
        var digits = _digits.AsSpan(0, _digitCount);
        if (p >= 1f)
        {
            label.SetText(digits);
            return;
        }
        var revealed = Math.Clamp((int)(p * _digitCount), 0, _digitCount);
        var text = label.BeginEdit(_digitCount);
        digits[..revealed].CopyTo(text);
        var random = Engine.Random;
        for (var i = revealed; i < text.Length; i++) text[i] = (char)('0' + random.Range(0, 10));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    internal override void Clear()
    {
        base.Clear();
        Target = null;
        Setter = null;
        Parent = null;
        HasFrom = false;
        Delay = 0f;
        Duration = 0f;
        Ease = Ease.OutQuad;
        _digitCount = 0;
    }
}
