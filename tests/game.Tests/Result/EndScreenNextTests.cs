/*
 * Plays short levels with the autoplayer up to the end screen, then checks its score count-up and
 * where the Next button leads. RunUntil steps the host until a condition holds. The Next test
 * writes its own three-level catalogue and charts before Open, since the route depends on whether
 * level 2 is open and whether a following level exists.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>The end screen's count-ups and its Next button.</summary>
public class EndScreenNextTests
{
    private const float Frame = 1f / 60f;

    private static void RunUntil(FieldFixture f, Func<bool> done, float maxSeconds = 40)
    {
        for (var i = 0; i < maxSeconds * 60 && !done(); i++) f.Host.Step(Frame);
        // Asks the condition again after the loop, so running out of time fails here and not in
        // some later assertion. Conditions are evaluated repeatedly and should have no side
        // effects.
        Assert.True(done(), "the awaited moment never came");
    }

    [Fact]
    public void Every_count_up_climbs_through_its_numbers_from_zero_and_never_shows_a_random_digit()
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(20, 100)).Open(1, autoplay: true, ads: HouseAdMode.Instant);
        // Waits for the first number other than 0, which means the count has begun; a screen that
        // does not exist yet simply fails the pattern.
        RunUntil(f, () => f.End is { txtScore.Text: not "0" });
        var seen = new List<int>();
        while (!f.End!.isMenuShown)
        {
            // Read before each step, so the last entry is the text on the frame before the menu
            // appeared, which must already be the full score.
            seen.Add(int.Parse(f.End.txtScore!.Text, System.Globalization.CultureInfo.InvariantCulture));
            f.Host.Step(Frame);
        }
        Assert.Equal(f.End.iScore, seen[^1]);
        Assert.True(seen.Count > 5, "the count took a few frames");
        // Rising step by step to the score: a random digit would jump above it or fall back.
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.True(pair.Second >= pair.First, $"{pair.First} then {pair.Second}"));
        Assert.All(seen, v => Assert.InRange(v, 0, f.End.iScore));
    }

    // (level played, is the next one open, the route Next takes)
    [Theory]
    [InlineData(1, true, "plays 2")]
    [InlineData(1, false, "shows locked 2")]
    [InlineData(3, true, "no next")]
    public void Next_plays_the_following_level_or_brings_its_card_into_view_when_it_is_locked(int played, bool open, string outcome)
    {
        // Kept in a variable instead of one chain because ContentDir is needed to write the
        // catalogue by hand before Open.
        using var f = new FieldFixture();
        // Three short levels, the second one locked at 100 gold.
        var levels = string.Join(",", Enumerable.Range(1, 3).Select(id =>
            $"{{\"id\":{id},\"name\":\"Test {id}\",\"singer\":\"Nobody\",\"speed\":10,\"type\":{(id == 2 ? 1 : 0)},\"price\":{(id == 2 ? 100 : 0)},\"status\":0,\"plusup\":0}}"));
        File.WriteAllText(Path.Combine(f.ContentDir, "Data", "Levels.json"), "{\"Level\":[" + levels + "]}");
        for (var id = 1; id <= 3; id++) f.Chart(id, FieldFixture.Singles(12, 100));
        f.Open(played, autoplay: true, ads: HouseAdMode.Instant, configure: host =>
        {
            if (!open) return;
            // As a previous launch left it: the version key keeps the first-run wipe away.
            host.Store.SetInt("KEY_OPENGAME", 1);
            host.Store.SetInt("KEY_LEVEL2", 1);
        });
        RunUntil(f, () => f.End is { isMenuShown: true });
        var next = f.End!.ButtonNext!;
        // Level 3 is the last in the catalogue, so its end screen must hide the button.
        Assert.Equal(outcome != "no next", next.ActiveSelf);
        if (outcome == "no next") return;

        next.RequireComponent<Button>().Click();
        RunUntil(f, () => f.Events("next").Count > 0, 5);
        var e = f.Events("next").Single();
        Assert.Equal(2, e.GetProperty("level").GetInt32());
        if (outcome == "plays 2")
        {
            RunUntil(f, () => f.Events("layout").Any(l => l.GetProperty("level").GetInt32() == 2), 10);
            return;
        }
        Assert.True(e.GetProperty("locked").GetBoolean());
        Assert.Contains("is locked", MenuNotice.instance!.txtNotice!.Text);
        // Two more seconds give a wrongly started level 2 time to lay itself out before its
        // absence is checked.
        f.Host.Run(2);
        Assert.DoesNotContain(f.Events("layout"), l => l.GetProperty("level").GetInt32() == 2);
        Assert.True(LevelManager.instance!.GAMEPLAY is { ActiveSelf: false });
    }
}
