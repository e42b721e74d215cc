using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tilefall.RaylibBackend;

/// <summary>
/// The frame-time readout in the canvas's top left corner: the last second's mean and
/// worst frame in milliseconds and the frames a second, from the window's own clock.
/// </summary>
public sealed class FrameTimeOverlay
{
    private readonly float[] _frames = new float[120];
    private int _count, _next;
    private double _sum;
    private string _text = "";
    private double _refreshedAt = double.NegativeInfinity;

    public void Add(float seconds)
    {
        if (_count == _frames.Length) _sum -= _frames[_next];
        else _count++;
        _frames[_next] = seconds;
        _sum += seconds;
        _next = (_next + 1) % _frames.Length;
    }

    /// <summary>Draws into the canvas being drawn; the text changes four times a second so it can be read.</summary>
    public void Draw()
    {
        var now = Raylib.GetTime();
        if (now - _refreshedAt >= 0.25 && _count > 0)
        {
            _refreshedAt = now;
            var worst = 0f;
            for (var i = 0; i < _count; i++) worst = MathF.Max(worst, _frames[i]);
            var mean = _sum / _count;
            _text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{mean * 1000:0.0} ms  max {worst * 1000:0.0}  {(mean > 0 ? 1 / mean : 0):0} fps");
        }
        if (_text.Length == 0) return;
        const int size = 24;
        var width = Raylib.MeasureText(_text, size);
        Raylib.DrawRectangle(8, 8, width + 20, size + 16, new RlColor(0, 0, 0, 200));
        Raylib.DrawText(_text, 18, 16, size, RlColor.White);
    }
}
