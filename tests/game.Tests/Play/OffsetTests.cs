namespace Tilefall.Game.Tests;

public class OffsetTests
{
    /// <summary>Seconds after the start press when each note's tile crosses the tap line, from the spawn events.</summary>
    private static Dictionary<int, double> Crossings(FieldFixture f)
    {
        var start = f.Events("start").Last().GetProperty("t").GetDouble();
        var speed = f.Spawn.SpeedSong;
        var crossings = new Dictionary<int, double>();
        foreach (var e in f.Events("spawn").SkipWhile(e => e.GetProperty("t").GetDouble() < start - 1))
        {
            var t = Math.Max(e.GetProperty("t").GetDouble(), start);
            crossings[e.GetProperty("note").GetInt32()] = t - start + (e.GetProperty("y").GetDouble() - LevelLayout.TapLineY) / speed;
        }
        return crossings;
    }

    private static FieldFixture Played(int offsetMs)
    {
        var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(40, 100)).Open(1, autoplay: true);
        DataManager.instance!.SetOffsetMs(offsetMs);
        // Laid out again before the autoplayer presses start, now with the offset.
        f.Spawn.SetReplay();
        f.Run(8f);
        return f;
    }

    [Theory]
    [InlineData(37)]
    [InlineData(-200)]
    [InlineData(200)]
    public void The_offset_moves_every_crossing_by_exactly_its_value_and_is_logged(int offsetMs)
    {
        using var plain = Played(0);
        using var shifted = Played(offsetMs);
        var a = Crossings(plain);
        var b = Crossings(shifted);
        // Notes laid out at the start and notes handed back later in the run.
        Assert.Contains(5, b.Keys);
        Assert.Contains(25, b.Keys);
        foreach (var (note, t) in b)
            if (a.TryGetValue(note, out var t0))
                Assert.Equal(offsetMs / 1000.0, t - t0, 3);
        Assert.Equal(offsetMs, shifted.Spawn.iOffsetMs);
        Assert.Equal(0, plain.Events("layout").Last().GetProperty("offsetMs").GetInt32());
        Assert.Empty(shifted.Events("lose"));
    }

    [Fact]
    public void The_sync_line_carries_the_offset_and_the_run_keeps_its_hit_errors()
    {
        using var f = Played(25);
        var sync = f.Events("sync");
        Assert.NotEmpty(sync);
        Assert.All(sync, e => Assert.Equal(25, e.GetProperty("offsetMs").GetInt32()));
        // The autoplayer presses as a tile's pivot reaches the line: within one frame, never early.
        var errors = f.Play.lstHitErrors;
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.InRange(e, -1000f / 60f - 0.01f, 0.01f));
        f.Spawn.SetReplay();
        Assert.Empty(f.Play.lstHitErrors);
    }

    // One cell in 25.6 ms: at -200 ms note 1 would start 1950 units lower, past the lose wall,
    // where it is never missed nor counted, so even a perfect run could never end.
    [Fact]
    public void On_a_fast_level_a_large_negative_offset_goes_only_as_far_as_keeps_note_1_above_the_line()
    {
        using var f = new FieldFixture().Catalogue((1f, 0)).Chart(1, FieldFixture.Singles(40, 100)).Open(1, autoplay: true);
        DataManager.instance!.SetOffsetMs(-200);
        f.Spawn.SetReplay();

        var first = f.Events("spawn").Last(e => e.GetProperty("note").GetInt32() == 1);
        Assert.Equal(LevelLayout.TapLineY + LevelLayout.CellSize, first.GetProperty("y").GetDouble(), 1);
        // The layout reports the offset it applied, not the saved one.
        Assert.Equal(-89, f.Spawn.iOffsetMs);
        Assert.Equal(-200, DataManager.instance.GetOffsetMs());
    }
}
