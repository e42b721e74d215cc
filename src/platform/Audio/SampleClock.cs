namespace Tilefall.Platform;

/// <summary>
/// Ties a live stream's frame count to the wall clock. Each device callback is stamped with the
/// wall time it ran and the first frame it was asked for; a callback can run late but never
/// early, so the lowest (wall time − frames / rate) over the last second is when frame 0 would
/// have been asked for had every callback been on time. A frame is then heard a fixed time after
/// that line: scheduling on it makes a sound's latency the same for every press, whatever the
/// phase of the device period. The window forgets a stall or a restart within a second and
/// follows a device clock a few hundred ppm off the wall's.
/// Stamped by the audio thread, read by the game's: a lock guards the few numbers.
/// </summary>
public sealed class SampleClock
{
    private const int Capacity = 512;

    private readonly object _gate = new();
    private readonly long[] _wall = new long[Capacity];
    private readonly double[] _offset = new double[Capacity];
    private int _count;
    private int _next;
    private long _lastFrameEnd;
    private int _largestBlock;
    private long _blocks;

    public SampleClock(int sampleRate, long ticksPerSecond)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (ticksPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(ticksPerSecond));
        SampleRate = sampleRate;
        TicksPerSecond = ticksPerSecond;
    }

    public int SampleRate { get; }
    public long TicksPerSecond { get; }

    /// <summary>How long, in wall ticks, a stamp counts towards the line.</summary>
    public long Window => TicksPerSecond;

    /// <summary>No callback seen yet: nothing can be scheduled.</summary>
    public bool IsReady
    {
        get
        {
            lock (_gate) return _count > 0;
        }
    }

    /// <summary>The largest block a callback asked for within the window's stamps, in frames.</summary>
    public int LargestBlock
    {
        get
        {
            lock (_gate) return _largestBlock;
        }
    }

    /// <summary>The frame the next callback will start at: everything before it is rendered.</summary>
    public long RenderedEnd
    {
        get
        {
            lock (_gate) return _lastFrameEnd;
        }
    }

    /// <summary>
    /// Callbacks stamped so far. Whatever the audio thread moves inside a callback (a song's
    /// played-time counter) was read between two callbacks when this is the same before and after.
    /// </summary>
    public long Blocks
    {
        get
        {
            lock (_gate) return _blocks;
        }
    }

    /// <summary>The newest callback's count and the wall ticks it ran at; null before the first.</summary>
    public (long Blocks, long WallTicks)? Newest()
    {
        lock (_gate)
        {
            if (_count == 0) return null;
            return (_blocks, _wall[(_next - 1 + Capacity) % Capacity]);
        }
    }

    /// <summary>A callback ran at <paramref name="wallTicks"/>, asked for <paramref name="frames"/> frames from <paramref name="firstFrame"/>.</summary>
    public void Stamp(long wallTicks, long firstFrame, int frames)
    {
        lock (_gate)
        {
            _wall[_next] = wallTicks;
            _offset[_next] = wallTicks - firstFrame * (double)TicksPerSecond / SampleRate;
            _next = (_next + 1) % Capacity;
            if (_count < Capacity) _count++;
            _lastFrameEnd = Math.Max(_lastFrameEnd, firstFrame + frames);
            _largestBlock = Math.Max(_largestBlock, frames);
            _blocks++;
        }
    }

    /// <summary>
    /// The frame that goes out <paramref name="delaySeconds"/> after the on-time line reaches
    /// <paramref name="wallTicks"/>: heard the same fixed time after every such wall time.
    /// Null before the first callback.
    /// </summary>
    public long? FrameAt(long wallTicks, double delaySeconds)
    {
        lock (_gate)
        {
            if (_count == 0) return null;
            var frame = (wallTicks + delaySeconds * TicksPerSecond - Line()) * SampleRate / TicksPerSecond;
            return (long)Math.Round(frame);
        }
    }

    // The lowest (wall − frames / rate) over the window's stamps; called under the lock with a stamp in.
    private double Line()
    {
        var newest = _wall[(_next - 1 + Capacity) % Capacity];
        var line = double.MaxValue;
        for (var i = 0; i < _count; i++)
        {
            var k = (_next - 1 - i + Capacity) % Capacity;
            if (i > 0 && newest - _wall[k] > Window) break;
            line = Math.Min(line, _offset[k]);
        }
        return line;
    }
}
