namespace Tilefall.Platform.Tests;

/// <summary>
/// The audio clock following a song on a pretend sound card, frame by frame as the real
/// device drives it: game time from <see cref="AudioClock.BeginFrame"/>, the song scheduled
/// on the frame's clock, its counter read every frame, the clock steered by it. The tiles'
/// idea of the song (game time since the press, less the start delay) must stay within
/// 5 ms of what the card really plays, and game time must never go back.
/// </summary>
public sealed class AudioClockTests
{
    private const double Delay = 1.5;
    private const double Tolerance = 0.005;
    // The counter needs this long to tell where the song is: after the start (the first burst
    // is skipped, then readings averaged), and after a stall or a resume.
    private const double StartSettle = 0.6;
    private const double Settle = 0.3;

    private sealed record Case(
        double Ppm = 0, double StartLatency = 0,
        double StallAt = -1, double StallFor = 0,
        double PauseAt = -1, double PauseFor = 0, double ResumeLatency = 0,
        double HitchAt = -1, double HitchFor = 0,
        double Length = 30, double Step = 512 / 48000.0, double Fps = 60, double Queued = 0,
        double HeldUp = 0);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["counter moving a buffer at a time"] = new(),
        ["counter moving a large buffer at a time"] = new(Step: 2048 / 44100.0),
        ["fast frames against the buffer"] = new(Fps: 144),
        ["late start"] = new(StartLatency: 0.06),
        ["stall of the device"] = new(StallAt: 6, StallFor: 0.25),
        ["stall of the game loop"] = new(HitchAt: 6, HitchFor: 0.6),
        ["device 100 ppm fast"] = new(Ppm: 100, Length: 150),
        ["device 100 ppm slow"] = new(Ppm: -100, Length: 150),
        ["pause and resume"] = new(PauseAt: 8, PauseFor: 3, ResumeLatency: 0.02),
        // A sound server's queue after the device period: the counter runs 30 ms ahead of what is heard.
        ["counter a period and the server's queue ahead of the sound"] = new(Step: 826 / 44100.0, Queued: 0.021),
        ["queue ahead of the sound, paused and resumed"] = new(Step: 826 / 44100.0, Queued: 0.021, PauseAt: 8, PauseFor: 3, ResumeLatency: 0.02),
        // A busy machine: the loop is held up 2-40 ms while taking a fifth of its counter readings.
        ["readings held up on a busy machine"] = new(Step: 397 / 44100.0, Queued: 0.003, HeldUp: 0.2),
    };

    [Theory]
    [InlineData("counter moving a buffer at a time")]
    [InlineData("counter moving a large buffer at a time")]
    [InlineData("fast frames against the buffer")]
    [InlineData("late start")]
    [InlineData("stall of the device")]
    [InlineData("stall of the game loop")]
    [InlineData("device 100 ppm fast")]
    [InlineData("device 100 ppm slow")]
    [InlineData("pause and resume")]
    [InlineData("counter a period and the server's queue ahead of the sound")]
    [InlineData("queue ahead of the sound, paused and resumed")]
    [InlineData("readings held up on a busy machine")]
    public void Song_stays_with_the_scroll_and_game_time_never_goes_back(string name)
    {
        var run = Play(Cases[name]);

        Assert.True(run.Backwards.Count == 0, "game time went back: " + string.Join("; ", run.Backwards.Take(3)));
        Assert.True(run.Checked > 100, $"only {run.Checked} frames were checked");
        Assert.True(run.WorstScroll <= Tolerance, $"song {run.WorstScroll * 1000:F2} ms off the scroll at {run.WorstScrollAt:F2} s of song");
        Assert.True(run.WorstPosition <= Tolerance, $"reported position {run.WorstPosition * 1000:F2} ms off what is heard at {run.WorstPositionAt:F2} s of song");
    }

    [Fact]
    public void A_long_frame_is_cut_short_and_the_clock_drops_the_rest()
    {
        var clock = new AudioClock(0);
        Assert.Equal(1 / 60f, clock.BeginFrame(1 / 60.0), 6);
        Assert.Equal((float)AudioClock.DefaultLongestFrame, clock.BeginFrame(3));
        Assert.Equal(1 / 60f + 0.25f, (float)clock.FrameTime, 6);
        // The next frame counts from the cut, not from where the clock would have been.
        Assert.Equal(0.2f, clock.BeginFrame(3.2), 6);
    }

    [Fact]
    public void A_song_behind_holds_the_clock_and_one_ahead_moves_it_on_at_once()
    {
        var clock = new AudioClock(0.9);
        clock.BeginFrame(1);
        clock.Follow(-0.05);
        // Held for 50 ms of wall time, then on at the wall's pace again.
        Assert.Equal(0f, clock.BeginFrame(1.03));
        Assert.Equal(0.1, clock.Read(1.04), 6);
        Assert.Equal(0.02f, clock.BeginFrame(1.07), 4);

        clock.Follow(0.03);
        Assert.Equal(0.04f, clock.BeginFrame(1.08), 4);
    }

    private sealed class Run
    {
        public readonly List<string> Backwards = new();
        public int Checked;
        public double WorstScroll, WorstScrollAt, WorstPosition, WorstPositionAt;
    }

    private static Run Play(Case c)
    {
        var run = new Run();
        var card = new SoundCard { Step = c.Step, Rate = 1 + c.Ppm * 1e-6, StartLatency = c.StartLatency, ResumeLatency = c.ResumeLatency, Queued = c.Queued };
        // What the device knows of itself: its counter leads by half a period on average, plus the queue.
        var latency = new DeviceLatency(0.5, c.Queued);
        var random = new Random(5);
        var frame = 1.0 / c.Fps;
        var wall = 100.0;
        var clock = new AudioClock(wall - frame);
        VoiceSchedule? song = null;
        double gameTime = 0, scrolled = 0, lastRead = 0, lastPosition = 0;
        var scrolling = false;
        // Spans of wall time in which the counter cannot yet tell where the song is.
        var quiet = new List<(double From, double To)>();
        var pausedAtWall = double.NaN;
        var hitched = false;

        for (var i = 0; i < 200_000; i++)
        {
            var period = frame + (random.NextDouble() - 0.5) * 0.004;
            var songAt = song?.Scheduled(clock.FrameTime) ?? -1;
            if (c.HitchAt >= 0 && !hitched && songAt >= c.HitchAt)
            {
                // The loop stalls; the stream plays out what was buffered, then runs dry.
                hitched = true;
                period = c.HitchFor;
                card.Stalls.Add((wall + 2 * c.Step, wall + period + 0.0003));
                quiet.Add((wall, wall + period + Settle));
            }
            wall += period;

            var dt = clock.BeginFrame(wall);
            gameTime += dt;
            if (dt < 0 || clock.FrameTime < lastRead) run.Backwards.Add($"frame {i}: dt {dt}, clock {clock.FrameTime} after {lastRead}");
            lastRead = clock.FrameTime;
            if (scrolling) scrolled += dt;
            var heard = card.Heard(wall);

            if (song == null && gameTime >= 0.5)
            {
                song = new VoiceSchedule(clock.FrameTime + Delay, latency);
                scrolling = true;
                scrolled = 0;
            }

            // The device's part of the frame, a little after its start.
            var now = wall + 0.0003;
            if (song != null)
            {
                if (!song.HasBegun && song.IsDue(clock.FrameTime))
                {
                    var overshoot = song.Scheduled(clock.FrameTime);
                    var from = overshoot > 0.002 ? overshoot : 0;
                    song.Begin(now, from);
                    card.Play(now, from);
                    if (c.StallAt >= 0)
                    {
                        var stallFrom = now + c.StallAt - from;
                        card.Stalls.Add((stallFrom, stallFrom + c.StallFor));
                        quiet.Add((stallFrom, stallFrom + c.StallFor + Settle));
                    }
                    quiet.Add((wall, now + StartSettle));
                }
                var before = now;
                var after = now + 0.00002;
                // Held up between reading the counter and stamping it (the card cannot be read back in time, so not before it).
                if (random.NextDouble() < c.HeldUp) after += 0.002 + random.NextDouble() * 0.038;
                song.Observe(before, card.Counter(now), after);
            }
            var mid = clock.Read(now);
            if (mid < lastRead) run.Backwards.Add($"frame {i}: read {mid} after {lastRead}");
            lastRead = mid;
            clock.Follow(song is { HasBegun: true, IsPaused: false, IsMeasured: true } ? song.Ahead(clock.FrameTime, clock.FrameWall) : null);

            if (song is { HasBegun: true } && c.PauseAt >= 0)
            {
                if (double.IsNaN(pausedAtWall) && !song.IsPaused && song.Scheduled(clock.FrameTime) >= c.PauseAt)
                {
                    // A miss: the song and the scroll stop together; the continue starts both again.
                    song.Pause(clock.FrameTime, now);
                    card.Pause(now);
                    scrolling = false;
                    pausedAtWall = now;
                }
                else if (song.IsPaused && now - pausedAtWall >= c.PauseFor)
                {
                    song.Resume(clock.FrameTime, now);
                    card.Resume(now);
                    scrolling = true;
                    quiet.Add((wall, now + Settle));
                }
            }
            // What the game reads in its per-frame steps, after the device's part.
            if (song is { HasBegun: true } && !quiet.Any(q => wall >= q.From && wall <= q.To))
            {
                var implied = scrolled - Delay;
                Check(run, heard, heard - implied, ref run.WorstScroll, ref run.WorstScrollAt);
                var position = Math.Max(lastPosition, song.Position(clock.FrameTime, clock.FrameWall));
                Check(run, heard, heard - position, ref run.WorstPosition, ref run.WorstPositionAt);
                run.Checked++;
            }
            if (song is { HasBegun: true }) lastPosition = Math.Max(lastPosition, song.Position(clock.FrameTime, clock.FrameWall));

            if (song is { HasBegun: true } && card.Heard(now) >= c.Length) break;
        }
        return run;
    }

    private static void Check(Run run, double heard, double error, ref double worst, ref double at)
    {
        if (Math.Abs(error) <= worst) return;
        worst = Math.Abs(error);
        at = heard;
    }
}
