namespace Tilefall.Platform.Tests;

public sealed class SampleClockTests
{
    private const int Rate = 44100;
    private const long Tick = 1_000_000; // ticks a second: a tick is a microsecond
    private const int Block = 826;

    // Callbacks for `seconds` of a device whose frame f is due at start + f / (Rate * speed);
    // each runs up to 4 ms late, with one on time every eighth block.
    private static void Feed(SampleClock clock, double start, double seconds, double speed, ref long frame, Random random)
    {
        for (var k = 0; ; k++, frame += Block)
        {
            var due = start + frame / (Rate * speed);
            if (due > start + seconds) return;
            var late = k % 8 == 0 ? 0 : random.NextDouble() * 0.004;
            clock.Stamp((long)Math.Round((due + late) * Tick), frame, Block);
        }
    }

    [Fact]
    public void A_press_at_any_phase_of_the_period_gets_the_frame_due_the_delay_later()
    {
        var clock = new SampleClock(Rate, Tick);
        Assert.Null(clock.FrameAt(0, 0.02));
        long frame = 0;
        Feed(clock, 10, 2, 1, ref frame, new Random(3));
        var now = 10 + frame / (double)Rate;
        for (var i = 0; i < 50; i++)
        {
            var press = now - 0.3 + i * 0.00517; // many phases of the 18.7 ms period
            var target = clock.FrameAt((long)Math.Round(press * Tick), 0.02)!.Value;
            var due = 10 + target / (double)Rate;
            Assert.InRange((due - press - 0.02) * 1000, -0.03, 0.03);
        }
        Assert.Equal(frame, clock.RenderedEnd);
    }

    [Theory]
    [InlineData(1.00024)] // a device running 240 ppm fast
    [InlineData(0.99976)]
    public void A_device_clock_off_the_walls_is_followed(double speed)
    {
        var clock = new SampleClock(Rate, Tick);
        long frame = 0;
        var random = new Random(5);
        Feed(clock, 0, 120, speed, ref frame, random);
        var press = frame / (Rate * speed) - 0.01;
        var target = clock.FrameAt((long)Math.Round(press * Tick), 0.02)!.Value;
        var due = target / (Rate * speed);
        Assert.InRange((due - press - 0.02) * 1000, -0.5, 0.5);
    }

    [Fact]
    public void After_a_stall_the_clock_takes_the_new_line_within_its_window()
    {
        var clock = new SampleClock(Rate, Tick);
        long frame = 0;
        var random = new Random(7);
        Feed(clock, 0, 5, 1, ref frame, random);
        // The device stops for 300 ms and goes on from the same frame: every frame is now due 0.3 s later.
        var restart = frame / (double)Rate + 0.3;
        var resumed = frame;
        Feed(clock, restart - resumed / (double)Rate, resumed / (double)Rate + 1.5, 1, ref frame, random);
        var press = restart + 1.4;
        var due = restart + (clock.FrameAt((long)Math.Round(press * Tick), 0.02)!.Value - resumed) / (double)Rate;
        Assert.InRange((due - press - 0.02) * 1000, -0.03, 0.03);
    }
}
