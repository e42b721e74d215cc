namespace Tilefall.Platform;

/// <summary>
/// One voice's timing: where it should be by the audio clock (its start, its pauses) and,
/// for a streamed song, where the device's played-time counter says it is heard: the counter
/// less the device's latency. Pure bookkeeping: every call is given the clock reading and the
/// wall time it is for.
/// </summary>
public sealed class VoiceSchedule
{
    /// <summary>The stream's first buffers are filled in a burst that the counter takes for play: readings skipped.</summary>
    public const int WarmupReadings = 20;
    /// <summary>Readings averaged before the measurement is trusted.</summary>
    public const int SettledReadings = 10;
    // Per reading, after settling: about a third of a second of memory.
    private const double Smoothing = 0.05;
    /// <summary>
    /// A counter reading whose two wall stamps are further apart than this says too little of when
    /// it was taken: the reading thread was held up (a busy machine runs it late) and is not taken.
    /// </summary>
    public const double LongestReading = 0.001;

    private double _startAt;
    private double _pausedTotal;
    private double _pausedAt = -1;
    // Wall-clock side: the wall time at which the clip was at 0, moved on by every pause.
    private double _wallZero;
    private double _wallPausedAt;
    // Counter position less wall time sounded (negative: the device is behind), smoothed.
    private double _lag;
    private int _readings;
    private long _samples;
    private int _averaged;
    private double _lastCounter = -1;
    private double _step;
    private long _steps;
    // After a resume the counter stands until the device plays again; averaging starts afresh from its first move.
    private bool _awaitingMove;

    private readonly DeviceLatency _latency;

    public VoiceSchedule(double startAt, DeviceLatency latency = default)
    {
        _startAt = startAt;
        _latency = latency;
    }

    /// <summary>The device period the counter moves by; 0 until seen.</summary>
    public double Period => _steps > 0 ? _step : 0;

    /// <summary>Seconds by which the counter leads what is heard, as compensated; 0 until the period is seen.</summary>
    public double Latency => _steps > 0 ? _latency.Of(_step) : 0;

    public bool IsPaused => _pausedAt >= 0;

    /// <summary>True once the device has begun to play the voice.</summary>
    public bool HasBegun { get; private set; }

    /// <summary>True once enough counter readings were taken to say where the voice really is.</summary>
    public bool IsMeasured => _samples >= SettledReadings;

    /// <summary>Seconds into the clip by the schedule at <paramref name="clock"/>; negative before the start. A paused voice reads where it paused.</summary>
    public double Scheduled(double clock) => (IsPaused ? _pausedAt : clock) - _startAt - _pausedTotal;

    /// <summary>The schedule says the voice should be sounding.</summary>
    public bool IsDue(double clock) => !IsPaused && Scheduled(clock) >= 0;

    /// <summary>The device began playing at <paramref name="wall"/>, <paramref name="position"/> seconds into the clip.</summary>
    public void Begin(double wall, double position)
    {
        HasBegun = true;
        _wallZero = wall - position;
    }

    public void Pause(double clock, double wall)
    {
        if (IsPaused) return;
        _pausedAt = clock;
        _wallPausedAt = wall;
    }

    /// <summary>Resumes; a voice paused before it began has its whole schedule moved by the pause.</summary>
    public void Resume(double clock, double wall)
    {
        if (!IsPaused) return;
        _pausedTotal += clock - _pausedAt;
        _pausedAt = -1;
        if (!HasBegun) return;
        _wallZero += wall - _wallPausedAt;
        _awaitingMove = _samples > 0;
    }

    /// <summary>Readings left out because the thread was held up while taking them.</summary>
    public long HeldUpReadings { get; private set; }

    /// <summary>
    /// A reading of the counter taken between the wall times <paramref name="before"/> and
    /// <paramref name="after"/>: kept, at their middle, only when they are close together.
    /// </summary>
    public void Observe(double before, double counter, double after)
    {
        if (after - before > LongestReading)
        {
            if (HasBegun && !IsPaused) HeldUpReadings++;
            return;
        }
        Observe((before + after) / 2, counter);
    }

    /// <summary>
    /// One reading of the device's played-time counter, taken at <paramref name="wall"/> while
    /// the voice sounds. The counter moves a device period at a time, ahead of what is heard by
    /// the device's latency on average; a reading far off the average (a stall, a late resume)
    /// is taken at once.
    /// </summary>
    public void Observe(double wall, double counter)
    {
        if (!HasBegun || IsPaused) return;
        if (++_readings <= WarmupReadings)
        {
            _lastCounter = counter;
            return;
        }
        if (_lastCounter >= 0 && counter > _lastCounter)
        {
            // The smallest advance seen is one device buffer; bigger ones are several at once.
            var advance = counter - _lastCounter;
            _step = _steps++ == 0 ? advance : Math.Min(_step, advance);
        }
        var moved = counter != _lastCounter;
        _lastCounter = counter;
        if (_steps == 0) return;

        var sample = counter - _latency.Of(_step) - (wall - _wallZero);
        if (_awaitingMove)
        {
            if (!moved) return;
            _awaitingMove = false;
            _lag = sample;
            _averaged = 1;
            return;
        }
        _samples++;
        if (_samples > SettledReadings && Math.Abs(sample - _lag) > 1.5 * _step)
        {
            // Not the counter's steps: the device really moved. Start averaging afresh from here.
            _lag = sample;
            _averaged = 1;
        }
        else if (_averaged < SettledReadings) _lag += (sample - _lag) / ++_averaged;
        else _lag += (sample - _lag) * Smoothing;
    }

    /// <summary>Where the voice is at <paramref name="clock"/> and <paramref name="wall"/>: measured once it can be, by the schedule until then.</summary>
    public double Position(double clock, double wall) => IsMeasured ? Measured(wall) : Scheduled(clock);

    /// <summary>Seconds the voice really is ahead of its schedule (negative: behind); 0 until measured.</summary>
    public double Ahead(double clock, double wall) => IsMeasured ? Measured(wall) - Scheduled(clock) : 0;

    private double Measured(double wall) => (IsPaused ? _wallPausedAt : wall) - _wallZero + _lag;
}
