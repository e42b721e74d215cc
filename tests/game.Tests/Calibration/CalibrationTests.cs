/*
 * Checks offset calibration in two layers. The first tests feed timing errors straight to the
 * median and proposal functions and check the offset, the refusals and the wording. The last one
 * plays a complete calibration run in a game, with a scripted input source pressing a key after
 * each tile, and follows the result through the screen's texts to the saved offset. Errors are in
 * milliseconds and negative when the press is late, so a late player gets a larger offset.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public class CalibrationTests
{
    private static float[] Repeat(float value, int count) => Enumerable.Repeat(value, count).ToArray();

    /// <summary>
    /// Sorted, the second case is 1, 2, 3, 4, so the median is (2 + 3) / 2 = 2.5. An empty list
    /// gives 0 and does not fail.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 10, -5, 3 }, 3f)]
    [InlineData(new float[] { 4, 1, 3, 2 }, 2.5f)]
    [InlineData(new float[] { }, 0f)]
    public void Median_takes_the_middle_or_the_mean_of_the_two_middles(float[] values, float median) =>
        Assert.Equal(median, TimingStats.Median(values));

    [Theory]
    // Late presses (negative errors) ask for later tiles: the offset grows.
    [InlineData(0, -12f, true, 12, "tiles 12 ms later")]
    [InlineData(30, 10f, true, 20, "tiles 20 ms later")]
    [InlineData(0, 7f, true, -7, "tiles 7 ms earlier")]
    [InlineData(5, 5f, true, 0, "tiles right on the beat")]
    // The proposal stays inside -200..200.
    [InlineData(-195, 20f, true, -200, "tiles 200 ms earlier")]
    public void The_proposal_is_the_current_offset_minus_the_median_error(int current, float error, bool accepted, int proposed, string words)
    {
        var errors = Repeat(error, 30);
        // One outlier on each side leaves the median untouched, and the spread is only about 2.3
        // ms, so the proposal is still accepted. With an offset of 30 and an error of 10 the
        // result is 20; -195 - 20 = -215 is held at -200.
        errors[0] = error + 9;
        errors[1] = error - 9;
        var result = CalibrationMath.Propose(current, errors);
        Assert.Equal(accepted, result.Accepted);
        Assert.Equal(proposed, result.OffsetMs);
        Assert.Equal(words, CalibrationMath.Describe(result.OffsetMs));
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(25.5f, false)]
    public void A_spread_over_25_ms_is_refused_as_too_uneven(float half, bool accepted)
    {
        // Half the presses early by `half`, half late by it: the standard deviation is exactly `half`.
        var errors = Enumerable.Range(0, 24).Select(i => i % 2 == 0 ? half : -half).ToArray();
        // With 24 presses the count is just sufficient, so only the spread can refuse. The two
        // middle errors cancel to a median of 0, which keeps the offset at 40 either way. The
        // spread divides by the count: dividing by one less would give about 25.5 for the 25 ms
        // case and refuse it.
        var result = CalibrationMath.Propose(40, errors);
        Assert.Equal(half, result.SpreadMs, 3);
        Assert.Equal(accepted, result.Accepted);
        Assert.Equal(accepted ? null : CalibrationMath.TooUneven, result.Refusal);
        Assert.Equal(40, result.OffsetMs);
    }

    [Theory]
    [InlineData(23, "only 23 presses counted: 1 more is needed (24 in all)")]
    [InlineData(1, "only 1 press counted: 23 more are needed (24 in all)")]
    [InlineData(0, "only 0 presses counted: 24 more are needed (24 in all)")]
    public void Fewer_than_24_presses_propose_nothing_and_say_how_many_more_are_needed(int presses, string refusal)
    {
        // Identical errors have no spread, so the number of presses alone decides; the last
        // assertion pins 24 as the first accepted count.
        var result = CalibrationMath.Propose(0, Repeat(-10f, presses));
        Assert.False(result.Accepted);
        Assert.Equal(refusal, result.Refusal);
        Assert.Equal(presses == 23 ? "1 more press needed" : $"{24 - presses} more presses needed", CalibrationMath.MoreNeeded(presses));
        Assert.True(CalibrationMath.Propose(0, Repeat(-10f, 24)).Accepted);
    }

    /// <summary>Presses a lane key a fixed time after each tile crosses the line; stamped with that moment, or left to its frame.</summary>
    private sealed class LatePresser : IInputSource
    {
        public bool Stamped;
        /// <summary>
        /// Only the head is looked at, so times must be queued in ascending order. The extra
        /// presses need no order, as the whole list is scanned on each poll.
        /// </summary>
        public readonly Queue<double> Due = new();
        public readonly List<double> ExtraAt = new();
        private bool _up;

        public void Poll(InputFrame frame, double gameTime)
        {
            // The key is released on the poll after its press and before any new one, so each
            // press is a fresh key down. At most one due press is sent per poll.
            if (_up) { frame.Keys.Add(new KeyEvent(Key.J, false)); _up = false; }
            if (Due.Count > 0 && gameTime >= Due.Peek())
            {
                var due = Due.Dequeue();
                // The stamp carries the intended moment, not the time of this poll, which can be
                // up to a frame later.
                frame.Keys.Add(Stamped ? new KeyEvent(Key.J, true, due) : new KeyEvent(Key.J, true));
                _up = true;
            }
            // Walks backwards so that removing an entry does not shift those still to be visited.
            for (var i = ExtraAt.Count - 1; i >= 0; i--)
            {
                if (gameTime < ExtraAt[i]) continue;
                ExtraAt.RemoveAt(i);
                frame.Keys.Add(new KeyEvent(Key.Space, true));
            }
        }
    }

    // Left to its frame, a press lands on the first frame at least 30 ms after its tile: 30 to 47 ms
    // late; stamped, it is timed when it happened.
    [Theory]
    [InlineData(false, -47f, -29.9f)]
    [InlineData(true, -30.05f, -29.95f)]
    public void A_run_pressed_30_ms_late_proposes_tiles_that_much_later_and_accept_saves_it(bool stamped, float earliest, float latest)
    {
        var input = new LatePresser { Stamped = stamped };
        using var game = new TestGame(configure: h => h.InputSource = input);
        game.Run(2f);
        var data = DataManager.instance!;
        data.SetOffsetMs(10);
        var calibration = game.Host.Scenes.Current!.Find("Canvas/CALIBRATION")!.GetComponent<CalibrationManager>()!;
        calibration.Open();
        // Taken right after Open, because crossing times count from the start of the run; the same
        // base turns them into game time for the input source.
        var start = game.Host.Time;
        for (var b = 0; b < CalibrationMath.Beats; b++)
        {
            input.Due.Enqueue(start + calibration.CrossingTime(b) + 0.030);
            // Half-way between two tiles: near no tile, so not counted, and nothing is lost.
            if (b % 6 == 0) input.ExtraAt.Add(start + calibration.CrossingTime(b) + CalibrationMath.BeatSeconds / 2);
        }
        // Runs past the count-in and all the beats, with 3 s to spare for the last press and the
        // end of the run.
        game.Run(CalibrationMath.BeatTime(CalibrationMath.CountIn + CalibrationMath.Beats) + 3f);

        Assert.False(calibration.isRunning);
        Assert.Equal(CalibrationMath.Beats, calibration.lstErrors.Count);
        Assert.All(calibration.lstErrors, e => Assert.InRange(e, earliest, latest));
        var result = calibration.result;
        Assert.True(result.Accepted);
        // The bounds follow from the starting offset of 10: errors from -47 to -29.9 allow 40 to
        // 57, and stamped ones from -30.05 to -29.95 allow only 40 or 41.
        Assert.InRange(result.OffsetMs, 10 - MathF.Floor(latest), 10 - MathF.Floor(earliest));
        Assert.Equal($"+{result.OffsetMs} ms", calibration.txtResultValue!.Text);
        Assert.Equal($"tiles {result.OffsetMs} ms later", calibration.txtResultWords!.Text);
        Assert.True(calibration.ButtonAccept!.ActiveInHierarchy);

        calibration.Button_Accept();
        Assert.Equal(result.OffsetMs, data.GetOffsetMs());
        Assert.False(calibration.Owner.ActiveSelf);
    }
}
