/*
 * Checks that a seed fixes the whole sequence of draws, and that whole and real ranges treat their
 * upper ends differently: whole numbers stop short of max, reals may reach it. Seeds are fixed, so
 * each run repeats the same draws.
 */
namespace Tilefall.Platform.Tests;

public sealed class GameRandomTests
{
    /// <summary>
    /// Alternates whole and real draws so that both kinds are compared within one sequence. ToList
    /// makes the draws at once; a lazy query would draw again whenever it was read.
    /// </summary>
    private static List<double> Draws(GameRandom random) =>
        Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? random.Range(0, 1000) : (double)random.Range(0f, 1f)).ToList();

    [Fact]
    public void SameSeedGivesTheSameSequenceAndReseedStartsItOver()
    {
        var a = new GameRandom(42);
        var first = Draws(a);

        Assert.Equal(first, Draws(new GameRandom(42)));
        Assert.NotEqual(first, Draws(new GameRandom(43)));
        a.Reseed(42);
        Assert.Equal(first, Draws(a));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(-3, 2)]
    [InlineData(1, 2)]
    public void WholeNumbersCoverMinUpToButNotIncludingMax(int min, int max)
    {
        var random = new GameRandom(7);
        // With at most five possible values, 2000 draws are plenty to meet each one.
        var seen = Enumerable.Range(0, 2000).Select(_ => random.Range(min, max)).ToHashSet();

        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void EmptyWholeRangeGivesMin(int min, int max) => Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Fact]
    public void RealsStayInTheClosedRange()
    {
        var random = new GameRandom(3);
        var draws = Enumerable.Range(0, 5000).Select(_ => random.Range(10f, 30f) / 10f).ToList();

        Assert.All(draws, d => Assert.InRange(d, 1f, 3f));
        // Both ends are approached, so the range is not quietly narrowed.
        Assert.InRange(draws.Min(), 1f, 1.01f);
        Assert.InRange(draws.Max(), 2.99f, 3f);
        // Equal ends give exactly that value.
        Assert.Equal(2.5f, random.Range(2.5f, 2.5f));
    }
}
