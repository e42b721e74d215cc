/*
 * Checks the colour arithmetic first and then the judgement colours that rest on it. DeltaE2000 is
 * held to published values, and Distance and Closest then use colour difference to show that the
 * safe preset stays distinguishable under simulated colour blindness. The last test opens a real
 * field and checks which pictures and colours each preset puts on screen.
 */
using Tilefall.Platform;
using static Tilefall.Game.ColourVision;

namespace Tilefall.Game.Tests;

public class JudgeColourTests
{
    [Theory]
    // Pairs from Sharma, Wu and Dalal's CIEDE2000 test data, chosen for the hue-wrap and chroma edge cases.
    [InlineData(50.0000, 2.6772, -79.7751, 50.0000, 0.0000, -82.7485, 2.0425)]
    [InlineData(50.0000, 2.5000, 0.0000, 50.0000, 0.0000, -2.5000, 4.3065)]
    [InlineData(50.0000, 2.5000, 0.0000, 73.0000, 25.0000, -18.0000, 27.1492)]
    [InlineData(50.0000, 2.5000, 0.0000, 50.0000, 3.1736, 0.5854, 1.0000)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    [InlineData(50.0000, 0.0000, 0.0000, 50.0000, -1.0000, 2.0000, 2.3669)]
    public void CIEDE2000_matches_the_published_test_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, DeltaE2000((l1, a1, b1), (l2, a2, b2)), 4);
        // The difference must not depend on the order. In the second pair the hues are 0 and 270
        // degrees, so the raw gap of 270 has to wrap to 90 whichever colour comes first.
        Assert.Equal(expected, DeltaE2000((l2, a2, b2), (l1, a1, b1)), 4);
    }

    [Theory]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Tritanopia)]
    public void Greys_look_the_same_to_every_eye_while_reds_and_greens_do_not(Vision vision)
    {
        foreach (var grey in new[] { 0f, 0.2f, 0.5f, 1f })
        {
            var c = new Color(grey, grey, grey);
            Assert.True(Distance(c, c, Vision.Normal) < 1e-9);
            // Both sides go through Simulate, so rounding in the conversion itself does not count
            // against the deficiency.
            Assert.True(DeltaE2000(Lab(Simulate(c, vision)), Lab(Simulate(c, Vision.Normal))) < 0.05, $"{vision} changed grey {grey}");
        }
        var red = Color.FromBytes(220, 40, 40);
        var green = Color.FromBytes(40, 170, 40);
        // The limits below are fractions of this normal distance, so they hold whatever the
        // absolute difference between the two colours is.
        var normal = Distance(red, green, Vision.Normal);
        var seen = Distance(red, green, vision);
        // Red against green is the protan and deutan confusion; tritans keep most of it.
        if (vision == Vision.Tritanopia) Assert.True(seen > normal * 0.6, $"{seen} of {normal}");
        else Assert.True(seen < normal * 0.5, $"{seen} of {normal}");
    }

    [Fact]
    public void The_preset_keeps_every_pair_of_judgements_and_early_against_late_apart_for_every_deficiency()
    {
        foreach (var vision in new[] { Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia, Vision.Normal })
        {
            // Closest gives the smallest distance and the two judgements that have it, so checking
            // this one pair covers the others and the message can name the culprits.
            var (d, i, j) = Closest(JudgeColours.Safe, vision);
            Assert.True(d >= 40, $"{vision}: {Judgement.Get(i).Name} and {Judgement.Get(j).Name} only {d:0.0} apart");
            // Early and late are a separate pair of colours outside the judgement set, so they
            // need their own check.
            var side = Distance(JudgeColours.EarlySafe, JudgeColours.LateSafe, vision);
            Assert.True(side >= 40, $"{vision}: early and late only {side:0.0} apart");
        }
    }

    [Fact]
    public void WCAG_contrast_runs_from_1_for_equal_colours_to_21_for_black_on_white()
    {
        // WCAG adds 0.05 to both luminances before dividing: (1 + 0.05) / (0 + 0.05) = 21.
        Assert.Equal(21, Contrast(Color.Black, Color.White), 3);
        Assert.Equal(1, Contrast(Color.FromBytes(15, 23, 57), Color.FromBytes(15, 23, 57)), 6);
        // The tile body against the field as measured before the tiles were redrawn.
        Assert.Equal(1.0, Contrast(Color.FromBytes(15, 21, 53), Color.FromBytes(15, 23, 57)), 1);
    }

    [Fact]
    public void The_preset_shows_its_own_pictures_and_colours_and_the_game_colours_come_back_without_it()
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(20, 100)).Open(1);
        var shown = new List<string>();
        // The safe preset goes first and 0 last, which shows the game colours coming back and
        // leaves the static setting at 0.
        foreach (var preset in new[] { 1, 0 })
        {
            ComfortSettings.idJudgePreset = preset;
            foreach (var result in new[] { Judgement.Perfect, Judgement.Good, Judgement.Cool, Judgement.Miss })
            {
                f.Result.ShakeResult(result);
                shown.Add(f.Result.imgResultTap!.Picture!.Name);
                Assert.Equal(JudgeColours.Picture(result), f.Result.imgResultTap.Picture.Name);
            }
            Assert.Equal(preset == 1 ? JudgeColours.EarlySafe : JudgeColours.EarlyGame, ResultsPage.EarlyColor);
        }
        Assert.Equal(new[] { "judge_perfect_safe", "judge_good_safe", "judge_cool_safe", "judge_miss_safe", "judge_perfect", "judge_good", "judge_cool", "judge_miss" }, shown);
        // A picture name without a file in the art folder would pass the name checks above, so the
        // files are looked up too.
        Assert.All(shown, name => Assert.True(File.Exists(Path.Combine(TestPaths.Assets, "art", name + ".png")), name));
    }
}
