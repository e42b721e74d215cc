using System.Diagnostics;
using System.Globalization;

namespace Tilefall.Platform;

/// <summary>
/// Watches a transfer's byte count and trips when fewer than the floor's bytes arrived over the
/// last window. A stall timer alone restarts at every byte, so a server sending one byte a
/// second would keep it from ever firing.
/// </summary>
internal sealed class RateFloor : IDisposable
{
    private readonly Func<long> _received;
    private readonly double _minBytesPerSecond;
    private readonly long _windowMs;
    private readonly CancellationTokenSource _trip;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    // (elapsed ms, bytes by then), oldest first; the first one is the newest at least a window old.
    private readonly List<(long Ms, long Bytes)> _samples = new();
    private readonly Timer _timer;
    private bool _disposed;

    /// <param name="trip">Cancelled when the floor is broken; <see cref="Why"/> is set first.</param>
    public RateFloor(Func<long> received, double minBytesPerSecond, TimeSpan window, CancellationTokenSource trip)
    {
        _received = received;
        _minBytesPerSecond = minBytesPerSecond;
        _windowMs = Math.Max(1, (long)window.TotalMilliseconds);
        _trip = trip;
        _samples.Add((0, received()));
        var tick = TimeSpan.FromMilliseconds(Math.Clamp(_windowMs / 15.0, 20, 1000));
        _timer = new Timer(_ => Check(), null, tick, tick);
    }

    /// <summary>Why the floor tripped; null while the transfer keeps up.</summary>
    public string? Why { get; private set; }

    private void Check()
    {
        lock (_samples)
        {
            if (_disposed || Why != null) return;
            var now = _clock.ElapsedMilliseconds;
            var bytes = _received();
            _samples.Add((now, bytes));
            while (_samples.Count > 1 && _samples[1].Ms <= now - _windowMs) _samples.RemoveAt(0);
            var (since, before) = _samples[0];
            if (now - since < _windowMs) return;
            var got = bytes - before;
            var seconds = (now - since) / 1000.0;
            if (got >= _minBytesPerSecond * seconds) return;
            Why = string.Create(CultureInfo.InvariantCulture,
                $"too slow: {got} bytes in {seconds:0.#} s, under the floor of {_minBytesPerSecond / 1024:0.#} KB/s");
            try
            {
                _trip.Cancel();
            }
            catch (Exception e) when (e is ObjectDisposedException or AggregateException)
            {
                // A timer thread must never throw: the request is ending by itself anyway.
            }
        }
    }

    public void Dispose()
    {
        lock (_samples) _disposed = true;
        _timer.Dispose();
    }
}
