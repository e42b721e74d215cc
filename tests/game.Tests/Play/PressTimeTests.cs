using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>
/// Presses are timed by when they happened, not by the frame that handles them: the same presses
/// give the same errors and the same start whatever the frames' lengths, as a script does in a
/// window whose frames never fall on its steps.
/// </summary>
public class PressTimeTests
{
    /// <summary>
    /// Presses the start with Space at <see cref="StartAt"/>, then each single's lane key when its note
    /// is heard plus a bias of its own, each stamped with that moment, in whatever frame first reaches it.
    /// </summary>
    private sealed class StampedPresser : IInputSource
    {
        public double StartAt;
        public readonly Dictionary<int, float> BiasMs = new();
        private bool _started;
        private int _next = 1;

        public void Poll(InputFrame frame, double gameTime)
        {
            var spawn = SpawnNode.instance!;
            if (!_started)
            {
                if (gameTime < StartAt) return;
                _started = true;
                frame.Keys.Add(new KeyEvent(Key.Space, true, StartAt));
                frame.Keys.Add(new KeyEvent(Key.Space, false, StartAt));
                return;
            }
            while (_next < spawn.lstDataNotes.Count && PressTime(spawn, _next) <= gameTime)
            {
                var k = _next++;
                var tile = spawn.lstInfoNodePool.FirstOrDefault(t => t.Owner.ActiveSelf && t.idNote == k);
                if (tile == null) continue;
                var key = PlayController.instance!.laneKeys.Get(spawn.lstXPos.IndexOf((int)tile.Owner.LocalX), 0);
                frame.Keys.Add(new KeyEvent(key, true, PressTime(spawn, k)));
                frame.Keys.Add(new KeyEvent(key, false, PressTime(spawn, k)));
            }
        }

        // The song starts timeDelay after the start press (in the player's time at a rate).
        private double PressTime(SpawnNode spawn, int k) =>
            StartAt + (spawn.timeDelay + spawn.NoteSongTime(k)) / spawn.fRate + BiasMs.GetValueOrDefault(k) / 1000.0;
    }

    private const int Notes = 24;

    // (frame lengths in ms, repeated; practice rate or 1)
    public static TheoryData<float[], float> Frames => new()
    {
        { new[] { 1000f / 60f }, 1f },
        { new[] { 10f, 23f, 17f, 31f, 12f, 9f }, 1f },
        { new[] { 1000f / 30f }, 1f },
        { new[] { 7f, 40f, 16f }, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Errors_and_sync_are_those_of_the_presses_whatever_the_frames(float[] framesMs, float rate)
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(Notes, 100)).Open(1, ads: HouseAdMode.Instant);
        if (rate != 1f)
        {
            PracticeManager.instance!.Setup(1, rate, -1, -1);
            f.Spawn.SetReplay();
            for (var i = 0; i < 600 && !f.Events("stretch").Any(e => e.GetProperty("op").GetString() == "done"); i++) f.Host.Step(1f / 60f);
        }
        UntilStartIsClickable(f);
        var presser = new StampedPresser { StartAt = f.Host.Time + 0.2037 };
        // Early, on time, late: errors of a few ms that a frame's rounding would swamp.
        for (var k = 1; k < Notes; k++) presser.BiasMs[k] = (k % 5 - 2) * 4.5f;
        f.Host.InputSource = presser;

        for (var i = 0; f.Spawn.ScrollSongTime < f.Spawn.NoteSongTime(Notes - 1) + 0.5f && i < 20_000; i++)
            f.Host.Step(framesMs[i % framesMs.Length] / 1000f);

        Assert.Empty(f.Events("lose"));
        var errors = f.Play.lstHitErrors;
        Assert.Equal(Notes - 1, errors.Count);
        // A late press is a negative error.
        for (var k = 1; k < Notes; k++) Assert.Equal(-presser.BiasMs[k], errors[k - 1], 0.05f);
        var sync = f.Events("sync");
        Assert.NotEmpty(sync);
        Assert.All(sync, e => Assert.InRange(e.GetProperty("diffMs").GetDouble(), -0.05, 0.05));
    }

    [Fact]
    public void A_start_handled_late_starts_the_song_that_much_sooner_after_its_frame()
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(Notes, 100)).Open(1);
        UntilStartIsClickable(f);
        var press = f.Host.Time + 1 / 60.0 - 0.012;
        f.Host.InputSource = new StampedPresser { StartAt = press };
        f.Host.Step(1f / 60f);
        var start = f.Events("start").Single();
        Assert.Equal(12f, start.GetProperty("lateMs").GetSingle(), 0.01f);
        var music = f.Events("music").Last(e => e.GetProperty("op").GetString() == "play");
        Assert.Equal(f.Spawn.timeDelay - 0.012f, music.GetProperty("delay").GetSingle(), 0.0001f);
    }

    /// <summary>Steps until a click on the start tile would reach it (the opening fade has gone).</summary>
    private static void UntilStartIsClickable(FieldFixture f)
    {
        var start = f.Spawn.ButtonStart!;
        var at = Canvas.WorldToScreen(new Vector2(start.WorldPosition.X, start.WorldPosition.Y));
        for (var i = 0; i < 300 && f.Host.ButtonAt(at)?.Owner != start; i++) f.Host.Step(1f / 60f);
        Assert.Equal(start, f.Host.ButtonAt(at)?.Owner);
    }
}
