using System.Diagnostics;

namespace Tilefall.AvMeasure;

/// <summary>
/// Records the sink's monitor with parec and stamps every read with the monotonic clock. Samples
/// read at a moment were rendered at or before it, so the earliest stamp-minus-duration over the
/// whole recording ties sample 0 to the clock (the lower envelope); the reads' scatter above it
/// is the recording path's jitter, not the tie's error.
/// </summary>
internal sealed class Recorder : IDisposable
{
    private readonly Process _parec;
    private readonly Thread _reader;
    private readonly MemoryStream _data = new();
    private readonly List<(long Ticks, long Frames)> _reads = new();
    private volatile bool _stopping;

    public Recorder(string server)
    {
        var start = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[]
        {
            "-d", NullSink.SinkName + ".monitor", "--raw", "--format=s16le", $"--rate={NullSink.Rate}", "--channels=2",
            "--latency-msec=2", "--process-time-msec=1",
        }) start.ArgumentList.Add(arg);
        start.Environment["PULSE_SERVER"] = server;
        _parec = Process.Start(start) ?? throw new InvalidOperationException("parec did not start");
        _parec.ErrorDataReceived += (_, _) => { };
        _parec.BeginErrorReadLine();
        _reader = new Thread(Read) { IsBackground = true, Priority = ThreadPriority.Highest };
        _reader.Start();
    }

    private void Read()
    {
        var stream = _parec.StandardOutput.BaseStream;
        var buffer = new byte[1024];
        long frames = 0;
        int n;
        while ((n = stream.Read(buffer)) > 0)
        {
            var now = Stopwatch.GetTimestamp();
            lock (_data)
            {
                _data.Write(buffer, 0, n);
                frames = _data.Length / 4;
                _reads.Add((now, frames));
            }
            if (_stopping) break;
        }
    }

    /// <summary>Stops recording; the recording as mono floats, and the clock's reading at its sample 0.</summary>
    /// <summary>Seconds recorded less seconds elapsed between the first and last read: negative when samples were lost.</summary>
    public double LostSeconds { get; private set; }

    /// <summary>How much the recording's clock runs slow against ours, in parts per million.</summary>
    public double RatePpm { get; private set; }

    private double _slope;

    /// <summary>The recording's sample index for a moment of our clock.</summary>
    public double IndexAt(double seconds, double start) => (seconds * (1 - _slope) - start) * NullSink.Rate;

    public (float[] Mono, double StartSeconds, double JitterMs) Finish()
    {
        _stopping = true;
        Thread.Sleep(100);
        try
        {
            if (!_parec.HasExited) _parec.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        _reader.Join(2000);
        byte[] raw;
        List<(long Ticks, long Frames)> reads;
        lock (_data)
        {
            raw = _data.ToArray();
            reads = new List<(long, long)>(_reads);
        }
        var frames = raw.Length / 4;
        var mono = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var l = (short)(raw[4 * i] | raw[4 * i + 1] << 8);
            var r = (short)(raw[4 * i + 2] | raw[4 * i + 3] << 8);
            // Exact zeros stay exact: the dropout finder looks for them.
            mono[i] = (l + r) / 65536f;
        }
        // The lower envelope, a second at a time, and the line through it: the tie's offset and the
        // sink's rate against the clock (a sink may run a few hundred ppm off).
        var envelopeAt = new List<double>();
        var envelope = new List<double>();
        var offsets = new List<double>(reads.Count);
        foreach (var (ticks, count) in reads)
        {
            var arrival = Seconds(ticks);
            var at = arrival - count / (double)NullSink.Rate;
            offsets.Add(at);
            var window = (int)Math.Floor(arrival);
            if (envelopeAt.Count == 0 || (int)Math.Floor(envelopeAt[^1]) != window)
            {
                envelopeAt.Add(arrival);
                envelope.Add(at);
            }
            else if (at < envelope[^1])
            {
                envelopeAt[^1] = arrival;
                envelope[^1] = at;
            }
        }
        // The first second holds the stream's start-up burst; leave it out of the line.
        if (envelope.Count > 3)
        {
            envelopeAt.RemoveAt(0);
            envelope.RemoveAt(0);
        }
        RatePpm = envelope.Count > 2 ? Percentiles.Slope(envelopeAt, envelope) : 0;
        var slope = double.IsNaN(RatePpm) ? 0 : RatePpm;
        var start = double.MaxValue;
        for (var i = 0; i < envelope.Count; i++) start = Math.Min(start, envelope[i] - slope * envelopeAt[i]);
        if (start == double.MaxValue) start = offsets.Count > 0 ? offsets.Min() : 0;
        _slope = slope;
        RatePpm = slope * 1e6;
        var spread = offsets.Select((o, i) => o - (start + slope * Seconds(reads[i].Ticks))).OrderBy(v => v).ToList();
        var jitter = spread.Count > 0 ? spread[spread.Count / 2] * 1000 : 0;
        return (mono, start, jitter);
    }

    public static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;

    public void Dispose()
    {
        try
        {
            if (!_parec.HasExited) _parec.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        _parec.Dispose();
    }
}
