/*
 * Pins the pure arithmetic of practice runs: allowed rates, rate steps, loop bounds and the
 * lead-in.
 */
namespace Tilefall.Game.Tests;

public class PracticeMathTests
{
    /// <summary>
    /// Null means refused, not rounded: 0.52 is off the step grid, while 0.45 and 1.55 are on it
    /// but out of range.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1.05f, 1.05f)]
    [InlineData(0.52f, null)]
    [InlineData(0.45f, null)]
    [InlineData(1.55f, null)]
    [InlineData(float.NaN, null)]
    public void Rates_are_whole_steps_of_five_hundredths_from_a_half_to_one_and_a_half(float asked, float? rate) =>
        Assert.Equal(rate, PracticeMath.Rate(asked));

    [Theory]
    [InlineData(1f, 1, 1.05f)]
    [InlineData(1f, -1, 0.95f)]
    [InlineData(0.5f, -1, 0.5f)]
    [InlineData(1.5f, 1, 1.5f)]
    [InlineData(0.7f, -1, 0.65f)]
    public void A_step_moves_one_notch_and_stops_at_the_ends(float rate, int direction, float next) =>
        Assert.Equal(next, PracticeMath.StepRate(rate, direction));

    /// <summary>
    /// Length is judged after the end is cut to the song: 59.5 to 80 in a 60 s song leaves 0.5 s
    /// and is refused.
    /// </summary>
    [Fact]
    public void A_loop_is_put_in_order_kept_inside_the_song_and_refused_when_too_short()
    {
        Assert.Equal((3f, 9f), PracticeMath.Loop(9f, 3f, 60f));
        Assert.Equal((50f, 60f), PracticeMath.Loop(50f, 75f, 60f));
        Assert.Null(PracticeMath.Loop(10f, 10.5f, 60f));
        Assert.Null(PracticeMath.Loop(59.5f, 80f, 60f));
    }

    /// <summary>
    /// Four cells of 0.2 s make 0.8 s, raised to 2 s; four of 0.624 s make 2.496 s and stand.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 2f)]
    [InlineData(0.624f, 2.496f)]
    public void The_lead_in_is_four_cells_and_never_under_two_seconds(float cell, float lead) =>
        Assert.Equal(lead, PracticeMath.LeadSeconds(cell), 4);
}
