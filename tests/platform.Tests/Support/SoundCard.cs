namespace Tilefall.Platform.Tests;

/// <summary>
/// A pretend sound card playing one song, in wall time: what is really heard, and the
/// played-time counter it reports. The counter counts frames handed to the mixer, a device
/// period at a time and <see cref="Queued"/> seconds before they are heard, and reads a burst
/// ahead while the stream's first buffers are filled.
/// </summary>
public sealed class SoundCard
{
    /// <summary>One device buffer: 512 frames at 48 kHz.</summary>
    public double Step = 512 / 48000.0;
    /// <summary>Song seconds per wall second (a card 100 ppm fast plays at 1.0001).</summary>
    public double Rate = 1;
    /// <summary>Wall seconds from the play call to the first sample heard.</summary>
    public double StartLatency;
    public double ResumeLatency;
    /// <summary>Seconds between a period's frames being taken by the mixer and their first being heard, beyond the period.</summary>
    public double Queued;
    /// <summary>Wall-time spans in which nothing is played (an underrun, a busy device).</summary>
    public List<(double From, double To)> Stalls = new();

    private const double BurstLength = 0.08;

    private double _position;
    private double _wall = double.NegativeInfinity;
    private double _runsFrom = double.PositiveInfinity;
    private double _begunAt = double.NaN;
    private bool _playing;

    public void Play(double wall, double position)
    {
        AdvanceTo(wall);
        _position = position;
        _playing = true;
        _runsFrom = wall + StartLatency;
        _begunAt = wall;
    }

    public void Pause(double wall)
    {
        AdvanceTo(wall);
        _playing = false;
    }

    public void Resume(double wall)
    {
        AdvanceTo(wall);
        _playing = true;
        _runsFrom = wall + ResumeLatency;
    }

    /// <summary>Seconds into the song of what is heard at <paramref name="wall"/>.</summary>
    public double Heard(double wall)
    {
        AdvanceTo(wall);
        return _position;
    }

    public double Counter(double wall)
    {
        // A period is taken once what is heard comes within the queue of its start.
        var counter = Math.Ceiling((Heard(wall) + Queued) / Step) * Step;
        return wall - _begunAt < BurstLength ? counter + 2 * Step : counter;
    }

    private void AdvanceTo(double wall)
    {
        if (wall <= _wall) return;
        if (_playing)
        {
            var from = Math.Max(_wall, _runsFrom);
            var running = wall - from;
            foreach (var (stallFrom, stallTo) in Stalls)
                running -= Math.Max(0, Math.Min(wall, stallTo) - Math.Max(from, stallFrom));
            if (running > 0) _position += running * Rate;
        }
        _wall = wall;
    }
}
