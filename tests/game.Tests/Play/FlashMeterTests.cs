/*
 * Feeds FlashMeter two seconds of made-up luminance and checks what share of the canvas its worst
 * second reports as flashing. Each case is a function of cell and frame, which Measure samples for
 * ten cells over 120 frames. The expected share is a fraction of the cells, so two flashing cells
 * in ten give 0.2.
 */
using Tilefall.Look;

namespace Tilefall.Game.Tests;

public class FlashMeterTests
{
    /// <summary>Ten cells over two seconds at 60 frames a second; <paramref name="level"/> gives a cell's luminance at a frame.</summary>
    private static FlashMeter Measure(Func<int, int, double> level)
    {
        var meter = new FlashMeter(10, 60);
        for (var f = 0; f < 120; f++) meter.Add(Enumerable.Range(0, 10).Select(c => level(c, f)).ToArray());
        return meter;
    }

    /// <summary>
    /// Integer division sets the half-period: period 12 holds each level for 6 frames, which makes
    /// ten swings a second at 60 frames.
    /// </summary>
    private static double Square(int frame, int period, double low, double high) => frame / (period / 2) % 2 == 0 ? low : high;

    /// <summary>
    /// Both pace and depth matter: the 5 % flicker swings as often as the full flash, yet its share
    /// is 0.
    /// </summary>
    public static TheoryData<string, Func<int, int, double>, double> Cases => new()
    {
        { "a fade from black to white, once", (_, f) => Math.Min(1, f / 60.0), 0 },
        { "a fade up and back down within a second", (_, f) => f < 30 ? f / 30.0 : Math.Max(0, 2 - f / 30.0), 0 },
        { "the whole canvas flashing 5 times a second", (_, f) => Square(f, 12, 0.05, 0.5), 1 },
        { "a flicker of only 5 % luminance", (_, f) => Square(f, 12, 0.3, 0.35), 0 },
        { "two cells in ten flashing", (c, f) => c < 2 ? Square(f, 12, 0, 1) : 0.2, 0.2 },
        { "three pulses a second: six swings", (_, f) => Square(f, 20, 0.1, 0.6), 1 },
        { "one pulse a second: two swings", (_, f) => Square(f, 60, 0.1, 0.6), 0 },
        { "a slow sine, 1.2 pulses a second", (_, f) => 0.4 + 0.3 * Math.Sin(f / 60.0 * 2 * Math.PI * 1.2), 0 },
        { "a sine of 2.5 pulses a second", (_, f) => 0.4 + 0.3 * Math.Sin(f / 60.0 * 2 * Math.PI * 2.5), 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_share_of_the_canvas_changing_more_than_three_times_a_second(string what, Func<int, int, double> level, double share)
    {
        Assert.True(Math.Abs(Measure(level).WorstSecond().Share - share) < 1e-9, what);
    }
}
