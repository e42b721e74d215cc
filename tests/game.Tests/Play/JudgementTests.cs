/*
 * Covers the path from a touch to the score: the height of a tile gives a judgement, ResultTap
 * turns judgements into score and streak, and counted tiles light stars. Judge and StarThresholds
 * are tested as plain functions. The other tests open a level of 20 single notes and call
 * ResultTap or a tile directly, so no input or timing is involved in the judging.
 */
using System.Numerics;

namespace Tilefall.Game.Tests;

public class JudgementTests
{
    /// <summary>
    /// The bands centre on -250 and include their edges: up to 100 away gives 3, up to 200 gives 2,
    /// and anything further gives 1. So -351, 101 away, drops to 2.
    /// </summary>
    [Theory]
    [InlineData(-350f, 3)]
    [InlineData(-250f, 3)]
    [InlineData(-150f, 3)]
    [InlineData(-450f, 2)]
    [InlineData(-351f, 2)]
    [InlineData(-50f, 2)]
    [InlineData(-451f, 1)]
    [InlineData(-49f, 1)]
    [InlineData(600f, 1)]
    public void Height_at_touch_decides_the_judgement(float y, int expected)
    {
        Assert.Equal(expected, InfoNode.Judge(y));
    }

    [Fact]
    public void Streak_and_score_follow_the_results_in_order()
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(20, 100)).Open(1);
        var shown = new List<(string combo, int score)>();
        foreach (var result in new[] { 3, 3, 3, 2 })
        {
            f.Result.ShakeResult(result);
            shown.Add((f.Result.txtCombo!.Text, f.Result.iScore));
        }
        // A result scores twice its value, 6 for a 3 and 4 for a 2. The streak counts repeats of
        // the same result, so the first shows nothing and a different one clears it.
        Assert.Equal(new[] { ("", 6), ("x1", 12), ("x2", 18), ("", 22) }, shown);
    }

    [Fact]
    public void A_first_miss_after_a_reset_equals_the_reset_value_and_starts_a_streak()
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(20, 100)).Open(1);
        f.Result.ShakeResult(0);
        Assert.Equal("x1", f.Result.txtCombo!.Text);
        Assert.Equal(0, f.Result.iScore);
        Assert.Equal("0", f.Result.txtScore!.Text);
    }

    /// <summary>
    /// Three stars need every note; two and one need two thirds and one third, rounded down. For 11
    /// notes, 7.33 becomes 7 and 3.67 becomes 3.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 6, 3)]
    [InlineData(11, 11, 7, 3)]
    [InlineData(100, 100, 66, 33)]
    [InlineData(3, 3, 2, 1)]
    [InlineData(2, 2, 1, 0)]
    public void Star_thresholds(int notes, int three, int two, int one)
    {
        Assert.Equal((three, two, one), LevelLayout.StarThresholds(notes));
    }

    [Fact]
    public void Dual_tile_is_judged_and_scored_but_not_counted()
    {
        var notes = FieldFixture.Singles(20, 100);
        notes[3] = (300, 300, 1, 0);
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, notes).Open(1);
        // Single also asserts that the one note with multi 1 put exactly one active tile in this
        // pool.
        var dual = f.Spawn.lstInfoNodePool_Dubi.Single(d => d.Owner.ActiveSelf);
        var counted = f.Result.iCountStar;

        dual.Owner.LocalPosition = new Vector3(dual.Owner.LocalX, -250, 0);
        dual.TouchDownNode(-250);
        Assert.Equal(6, f.Result.iScore);
        Assert.Equal(counted, f.Result.iCountStar);

        // A second touch on the same tile must not score again.
        dual.TouchDownNode(-250);
        Assert.Equal(6, f.Result.iScore);
    }
    [Fact]
    public void A_star_lit_before_the_last_one_settled_hands_its_pop_to_the_newer_star()
    {
        // 20 notes: stars at 6 and 13. Both lit within half a second, as when a continue clears the field.
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(20, 100)).Open(1);
        // Each call counts one tile: six reach the first threshold, and seven more after 0.2 s
        // reach 13.
        for (var i = 0; i < 6; i++) f.Result.CheckStar();
        f.Run(0.2f);
        for (var i = 0; i < 7; i++) f.Result.CheckStar();
        Assert.Equal(2, f.Result.iStar);

        var first = f.Result.lstStarLine[0].Owner;
        var second = f.Result.lstStarLine[1].Owner;
        var firstLargest = 0f;
        var secondLargest = 0f;
        for (var t = 0; t < 90; t++)
        {
            f.Host.Step(1f / 60f);
            // The first half second is skipped for the first star, which is still shrinking from
            // its large start and would exceed the limit.
            if (t >= 30) firstLargest = MathF.Max(firstLargest, first.LocalScale.X);
            secondLargest = MathF.Max(secondLargest, second.LocalScale.X);
        }
        // Both pops go to the star lit most recently; the first only settles from its large start.
        Assert.True(firstLargest <= 1.0001f, $"first star grew to {firstLargest}");
        Assert.True(secondLargest > 1.1f, $"second star only reached {secondLargest}");
        Assert.Equal(1f, first.LocalScale.X, 3);
        Assert.Equal(1f, second.LocalScale.X, 3);
    }
}
