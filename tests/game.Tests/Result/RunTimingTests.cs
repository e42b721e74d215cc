/*
 * Checks the arithmetic of RunTiming on plain numbers, with no field or host. Errors are in
 * milliseconds, positive for early and negative for late, and the methods share a window of 150 ms
 * either side of the note.
 */
namespace Tilefall.Game.Tests;

public class RunTimingTests
{
    /// <summary>
    /// The credit falls in a straight line: 75 ms off gives 1 - 75 / 150 = 0.5, and the sign makes
    /// no difference.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(75f, 0.5f)]
    [InlineData(-75f, 0.5f)]
    [InlineData(150f, 0f)]
    [InlineData(-400f, 0f)]
    public void A_press_earns_one_on_time_falling_to_nothing_at_the_window(float errorMs, float credit) =>
        Assert.Equal(credit, RunTiming.Credit(errorMs), 4);

    /// <summary>
    /// In the last row the credits are 0.8, 0.8, 0.5 and 0, so 2.1 / 4 gives 52.5. No presses and
    /// no misses give 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 0, 0f)]
    [InlineData(new float[] { 0f, 0f }, 0, 100f)]
    [InlineData(new float[] { 0f, 0f }, 2, 50f)]
    [InlineData(new float[0], 3, 0f)]
    [InlineData(new float[] { 30f, -30f, 75f, -300f }, 0, 52.5f)]
    public void Accuracy_is_the_mean_credit_with_misses_as_zero(float[] errors, int misses, float accuracy) =>
        Assert.Equal(accuracy, RunTiming.Accuracy(errors, misses), 3);

    [Fact]
    public void Accuracy_is_the_same_whatever_the_scroll_speed_that_measured_the_errors()
    {
        // The same presses, as heights under a slow and a fast field: each gives the same error in ms.
        var heightsAtSlow = new[] { -250f + 8f, -250f - 12f, -250f + 20f };
        // Eight units at 400 a second and forty at 2000 are both 20 ms.
        var slow = heightsAtSlow.Select(y => TimingStats.ErrorMs(y, -250, 400f)).ToList();
        var fast = heightsAtSlow.Select(y => TimingStats.ErrorMs(-250f + (y + 250f) * 5f, -250, 2000f)).ToList();
        Assert.Equal(RunTiming.Accuracy(slow, 0), RunTiming.Accuracy(fast, 0), 3);
    }

    [Fact]
    public void Early_and_late_count_by_the_whole_ms_a_press_shows()
    {
        // Here -0.5, 0.4 and -0.2 all round to 0 and count on neither side.
        Assert.Equal((2, 1), RunTiming.EarlyLate(new[] { 0.6f, 40f, -0.5f, -3f, 0.4f, -0.2f }));
    }

    /// <summary>
    /// Bins are 10 ms wide from 150 early: 139.9 gives 10.1 / 10, bin 1. At -150 the result would
    /// be 30, so it is held to the last bin, 29.
    /// </summary>
    [Theory]
    [InlineData(150f, 0)]
    [InlineData(999f, 0)]
    [InlineData(141f, 0)]
    [InlineData(139.9f, 1)]
    [InlineData(0.1f, 14)]
    [InlineData(0f, 15)]
    [InlineData(-0.1f, 15)]
    [InlineData(-149f, 29)]
    [InlineData(-150f, 29)]
    [InlineData(-999f, 29)]
    public void The_histogram_reads_early_to_late_and_keeps_presses_beyond_its_range_in_its_end_bins(float errorMs, int bin) =>
        Assert.Equal(bin, RunTiming.Bin(errorMs));

    [Fact]
    public void The_histogram_counts_every_press()
    {
        var errors = new[] { 500f, 3f, 3f, -3f, -500f, float.NegativeInfinity };
        var bins = RunTiming.Histogram(errors);
        Assert.Equal(errors.Length, bins.Sum());
        Assert.Equal(2, bins[14]);
        Assert.Equal(2, bins[RunTiming.Bins - 1]);
    }

    [Theory]
    [InlineData(new float[] { -30f, -31f, -29f }, 30)]
    [InlineData(new float[] { 12f, 12f }, -12)]
    [InlineData(new float[] { 0.4f }, 0)]
    public void Late_presses_propose_tiles_that_come_later(float[] errors, int change) =>
        Assert.Equal(change, RunTiming.OffsetChange(errors));
}
