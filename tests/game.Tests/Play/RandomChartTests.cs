namespace Tilefall.Game.Tests;

/// <summary>
/// Any valid chart can be won: random charts of 10 to 400 notes, gaps from one tick,
/// duals and long notes of every length, all end in a three-star win under autoplay and
/// never in a loss. A failing seed names the chart it made.
/// </summary>
public class RandomChartTests
{
    public static TheoryData<int> Seeds => new(Enumerable.Range(1, 16));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_random_valid_chart_is_won_with_three_stars_under_autoplay(int seed)
    {
        var random = new Random(seed);
        var count = random.Next(10, 401);
        var notes = new (int start, int end, int multi, int type)[count];
        var tick = random.Next(0, 3);
        for (var k = 1; k < count; k++)
        {
            tick += random.Next(1, 6);
            // Duals at random; nothing caps a run of them.
            var multi = random.Next(3) == 0 ? 1 : 0;
            var type = random.Next(5) == 0 ? 1 : 0;
            // Long notes from shorter than a cell (played short) to several cells, over later notes.
            var end = type == 1 ? tick + random.Next(-2, 16) : tick;
            notes[k] = (tick, end, multi, type);
        }
        var minGap = Enumerable.Range(1, count - 2).Min(k => notes[k + 1].start - notes[k].start);
        // One cell, the smallest gap, passes the tap line in 0.12 to 0.3 s.
        var cellSeconds = 0.12f + 0.18f * (float)random.NextDouble();
        var speed = (float)notes[^1].start / minGap * cellSeconds;
        var chart = $"seed {seed}: {count} notes, smallest gap {minGap} ticks, a cell in {cellSeconds:0.000} s";

        using var f = new FieldFixture().Catalogue((speed, 0)).Chart(1, notes).Open(1, autoplay: true, seed: seed);
        Assert.True(f.Spawn.ButtonStart!.ActiveInHierarchy, $"{chart}: not laid out: {string.Join(" | ", f.Host.Debug.Lines)}");
        var frames = (int)((speed + 30) * 60);
        for (var i = 0; i < frames && f.Result.iStar < 3 && !f.Play.isDetectedContinues; i++) f.Host.Step(1f / 60f);

        Assert.False(f.Play.isDetectedContinues, $"{chart}: lost at {f.Spawn.sCoundingNode} field units");
        Assert.Equal(3, f.Result.iStar);
        Assert.Equal(count, f.Result.iCountStar);
        Assert.Single(f.Events("win"));
        Assert.Empty(f.Events("lose"));
    }
}
