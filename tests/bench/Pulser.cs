using Tilefall.Platform;

namespace Tilefall.Bench;

/// <summary>
/// Restarts short tweens on one picture from their own completion steps, as the game's
/// chained effects do, so tweens finish and are made again every few frames.
/// </summary>
public sealed class Pulser
{
    private readonly TweenEngine _tweens;
    private readonly Image _image;
    private readonly float _seconds;
    private readonly Action _next;
    private readonly Action _sequenceDone;
    private bool _up;

    public int Restarts;

    public Pulser(TweenEngine tweens, Image image, float seconds)
    {
        _tweens = tweens;
        _image = image;
        _seconds = seconds;
        _next = Next;
        _sequenceDone = SequenceDone;
    }

    public void Begin()
    {
        Next();
        SequenceDone();
    }

    private void Next()
    {
        Restarts++;
        _up = !_up;
        _tweens.Fade(_image, _up ? 1f : 0.2f, _seconds).SetEase(Ease.InOutQuad).OnComplete(_next);
    }

    private void SequenceDone()
    {
        var obj = _image.Owner;
        _tweens.Sequence()
            .Append(_tweens.Scale(obj, 1.2f, _seconds).SetEase(Ease.OutBack))
            .Join(_tweens.MoveY(obj, obj.LocalY + 10f, _seconds))
            .AppendInterval(0.05f)
            .Append(_tweens.Scale(obj, 1f, _seconds))
            .Append(_tweens.MoveY(obj, obj.LocalY, _seconds))
            .OnComplete(_sequenceDone);
    }
}
