namespace Tilefall.Platform;

/// <summary>
/// The audio clock, and the game time taken from it a frame at a time. It runs at the wall
/// clock's pace; while a song sounds it is steered to where the device really is in that
/// song (<see cref="VoiceSchedule"/>), so tiles timed by it stay with the music even when
/// the sound card's clock and the computer's drift apart. Small differences are followed
/// by bending the rate (at most 2 %); larger ones (a late start, a stall) are made up at
/// once: forward by a jump, backward by standing still. It never goes back.
/// Pure: every reading is given the wall time it is for.
/// </summary>
public sealed class AudioClock
{
    /// <summary>A frame longer than this (a stall, a dragged window) is cut short so the game does not leap.</summary>
    public const double DefaultLongestFrame = 0.25;
    /// <summary>Differences beyond this are made up at once; a few milliseconds more or less in one frame are not seen.</summary>
    public const double JumpLimit = 0.004;

    // Proportional and integral gains per second: a phase error is halved in about half a
    // second, and a device running steadily off its nominal rate is followed without lag.
    private const double SteerGain = 1.5;
    private const double SteerIntegralGain = 0.1;
    private const double MaxSkew = 0.02;
    // Gaps between steering steps longer than this are stalls, not steady play.
    private const double LongestSteerStep = 0.5;

    // The clock the steering aims at: it runs from the anchor at _rate. What is read is never less
    // than anything read before (_floor), which is how a backward correction becomes a hold.
    private double _anchorClock;
    private double _anchorWall;
    private double _rate = 1;
    private double _integral;
    private double _floor;
    private double _lastFollow = double.NaN;

    /// <summary>A clock reading 0 at <paramref name="startWall"/>.</summary>
    public AudioClock(double startWall, double longestFrame = DefaultLongestFrame)
    {
        _anchorWall = startWall;
        FrameWall = startWall;
        LongestFrame = longestFrame;
    }

    public double LongestFrame { get; }

    /// <summary>The clock at the start of the current frame: the game's time, and what schedules count from.</summary>
    public double FrameTime { get; private set; }

    /// <summary>The wall time the current frame started at.</summary>
    public double FrameWall { get; private set; }

    /// <summary>Audio seconds per wall second.</summary>
    public double Rate => _rate;

    /// <summary>The clock at <paramref name="wall"/>; never less than any reading before.</summary>
    public double Read(double wall)
    {
        _floor = Math.Max(_floor, Target(wall));
        return _floor;
    }

    /// <summary>Starts a frame at <paramref name="wall"/>; returns the game seconds it lasts (never negative).</summary>
    public float BeginFrame(double wall)
    {
        var previous = FrameTime;
        var readDuringFrame = _floor;
        var next = Read(wall);
        if (next - previous > LongestFrame)
        {
            // The clock drops the rest of the long frame too, so game time and the clock stay one.
            next = Math.Max(previous + LongestFrame, readDuringFrame);
            _anchorClock = next;
            _anchorWall = wall;
            _floor = next;
        }
        FrameTime = next;
        FrameWall = wall;
        return (float)(next - previous);
    }

    /// <summary>
    /// Once a frame, after the voices have read their counters: <paramref name="songAhead"/> is how far
    /// the song the clock follows is ahead of its schedule at this frame's <see cref="FrameTime"/>
    /// (negative: behind); null when no song sounds, or none is measured yet.
    /// </summary>
    public void Follow(double? songAhead)
    {
        var wall = FrameWall;
        var elapsed = wall - _lastFollow;
        _lastFollow = wall;
        var target = Target(wall);
        if (songAhead is not { } ahead)
        {
            // Nothing to follow: keep what was learnt of the device's own rate.
            Steer(target, wall, 1 + Math.Clamp(SteerIntegralGain * _integral, -MaxSkew, MaxSkew));
            return;
        }
        // Measured against the frame's reading; a hold still under way is part of the correction already made.
        var error = ahead + FrameTime - target;
        if (Math.Abs(error) > JumpLimit)
        {
            Steer(target + error, wall, _rate);
            return;
        }
        if (!(elapsed > 0) || elapsed > LongestSteerStep) return;
        _integral = Math.Clamp(_integral + error * elapsed, -MaxSkew / SteerIntegralGain, MaxSkew / SteerIntegralGain);
        Steer(target, wall, 1 + Math.Clamp(SteerGain * error + SteerIntegralGain * _integral, -MaxSkew, MaxSkew));
    }

    private double Target(double wall) => _anchorClock + (wall - _anchorWall) * _rate;

    private void Steer(double clock, double wall, double rate)
    {
        _anchorClock = clock;
        _anchorWall = wall;
        _rate = rate;
    }
}
