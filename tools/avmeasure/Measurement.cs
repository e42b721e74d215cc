namespace Tilefall.AvMeasure;

/// <summary>Finds, in a recording tied to the clock, where the song was and when each effect began.</summary>
internal static class Measurement
{
    private const int Rate = NullSink.Rate;
    private const int SongWindow = 4096;
    private const double SongSearch = 0.3;
    private const double MinScore = 0.6;

    public static void Song(RunResult result, float[] recording, Func<double, double> indexAt, float[] song, IEnumerable<StampedEvent> syncs)
    {
        var deltas = new List<(long Rec, long Delta)>();
        foreach (var sync in syncs)
        {
            var scroll = sync.Number("scroll");
            if (double.IsNaN(scroll)) continue;
            // The frame the line's positions are for, when the line names it; it is written later in that frame.
            var frame = sync.Number("frameTicks");
            var rec = (long)Math.Round(indexAt(double.IsNaN(frame) ? sync.Seconds : Recorder.Seconds((long)frame)));
            var begin = rec - SongWindow / 2;
            if (begin < 0 || begin + SongWindow > recording.Length) continue;
            var probe = recording.AsSpan((int)begin, SongWindow);
            var guess = (int)(scroll * Rate) - SongWindow / 2;
            var search = (int)(SongSearch * Rate);
            var coarse = Correlation.Best(probe, song, guess - search, guess + search, 4);
            var fine = Correlation.Best(probe, song, coarse.Lag - 6, coarse.Lag + 6);
            if (fine.Score < MinScore)
            {
                result.Unmatched++;
                result.UnmatchedScores.Add(fine.Score);
                continue;
            }
            var heard = (fine.Lag + SongWindow / 2) / (double)Rate;
            result.SongMs.Add((scroll - heard) * 1000);
            result.SongAtSeconds.Add(rec / (double)Rate);
            var latency = sync.Number("latencyMs");
            if (!double.IsNaN(latency)) result.LatencyMs.Add(latency);
            deltas.Add((rec, fine.Lag + SongWindow / 2 - rec));
        }
        FindDropouts(result, recording, song, deltas);
    }

    // Runs of exact digital zeros where the song itself is not silent: the stream ran dry.
    private static void FindDropouts(RunResult result, float[] recording, float[] song, List<(long Rec, long Delta)> deltas)
    {
        if (deltas.Count == 0) return;
        var first = deltas[0].Rec;
        var last = deltas[^1].Rec;
        var k = 0;
        for (var i = first; i < last; i++)
        {
            if (recording[i] != 0) continue;
            var j = i;
            while (j < last && recording[j] == 0) j++;
            var length = j - i;
            if (length >= 4)
            {
                while (k + 1 < deltas.Count && deltas[k + 1].Rec <= i) k++;
                var from = i + deltas[k].Delta;
                var loud = 0f;
                for (var s = Math.Max(0, from); s < Math.Min(song.Length, from + length); s++) loud = Math.Max(loud, Math.Abs(song[s]));
                if (loud > 1e-3f)
                {
                    result.Dropouts.Add((int)length);
                    result.DropoutAtSeconds.Add(i / (double)Rate);
                }
            }
            i = j;
        }
    }

    public static void Effects(RunResult result, float[] recording, Func<double, double> indexAt, IReadOnlyDictionary<string, float[]> clips, IEnumerable<StampedEvent> sfx)
    {
        var lines = sfx.ToList();
        for (var n = 0; n < lines.Count; n++)
        {
            var ev = lines[n];
            var name = ev.Text("clip");
            if (name == null || !clips.TryGetValue(name, out var clip)) continue;
            var peak = clip.Max(Math.Abs);
            var onset = Array.FindIndex(clip, s => Math.Abs(s) > 0.05f * peak);
            // A long probe is not masked by the tail of a sound just before (a click, then a star);
            // it stops short of the next effect, which would otherwise be found in its place.
            var untilNext = n + 1 < lines.Count ? (int)((lines[n + 1].Seconds - ev.Seconds) * Rate) : int.MaxValue;
            var length = Math.Min(clip.Length - onset, Math.Max(Rate / 50, Math.Min(Rate / 10, untilNext)));
            if (onset < 0 || length < 64) continue;
            var probe = clip.AsSpan(onset, length);
            // A scheduled sound is timed from its frame, which the line names; the line itself is written later in that frame.
            var from = ev.Number("frameTicks");
            var rec = (int)Math.Round(indexAt(double.IsNaN(from) ? ev.Seconds : Recorder.Seconds((long)from)));
            // Nor is it looked for past the next effect's line, where that effect may be found instead.
            var searchEnd = Math.Min(Rate / 4, Math.Max(Rate / 25, untilNext));
            var best = Correlation.Best(probe, recording, rec - Rate * 3 / 100 + onset, rec + searchEnd + onset);
            if (best.Score < 0.5) continue;
            result.Effects.Add((name, (best.Lag - onset - rec) * 1000.0 / Rate));
            result.EffectAt.Add(ev.Number("t"));
        }
    }
}
