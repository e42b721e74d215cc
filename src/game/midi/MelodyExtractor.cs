namespace Tilefall.Game;

/// <summary>
/// Finds the tune of a MIDI file and turns it into tiles: the busiest melodic part (drums
/// skipped), its top voice with two-note chords as duals, thinned to the difficulty's smallest
/// gap with beats and held notes kept first.
/// </summary>
public static class MelodyExtractor
{
    /// <summary>C3 to C7: where tunes are; bass lines and squeaks outside it do not choose the part.</summary>
    public const int MelodicLow = 48;
    public const int MelodicHigh = 96;
    public const int MinNotes = 10;
    public const int MaxDualRun = 9;
    /// <summary>Gaps a little under the difficulty's still pass: "about 300 ms" takes a 280 ms eighth.</summary>
    public const double GapTolerance = 0.9;

    /// <param name="smallestGap">The difficulty's smallest gap between two tiles, in seconds.</param>
    /// <param name="track">The player's choice of track, counted from 1 (in a one-track file: the channel, 1 to 16); null to choose.</param>
    public static MelodyChart Extract(MidiSong song, double smallestGap, int? track = null)
    {
        var melodic = song.Notes.Where(n => n.Channel != MidiSong.DrumChannel && n.Key >= MelodicLow && n.Key <= MelodicHigh).ToList();
        var byChannel = song.TrackCount <= 1;
        if (track is int wanted)
        {
            var count = byChannel ? 16 : song.TrackCount;
            if (wanted < 1 || wanted > count)
            {
                throw new MidiImportException(byChannel
                    ? $"there is no channel {wanted} to take the melody from (a one-track file chooses by channel, 1 to 16)"
                    : $"there is no track {wanted} (the file has {song.TrackCount})");
            }

            melodic = [.. melodic.Where(n => (byChannel ? n.Channel : n.Track) == wanted - 1)];
            if (melodic.Count == 0)
            {
                throw new MidiImportException($"{(byChannel ? "channel" : "track")} {wanted} has no melodic notes");
            }
        }

        if (melodic.Count == 0)
        {
            throw new MidiImportException("it has no melodic notes (only drums, or nothing between C3 and C7)");
        }

        var part = melodic.GroupBy(n => (n.Track, n.Channel)).OrderByDescending(g => g.Count()).ThenBy(g => g.Key.Track).ThenBy(g => g.Key.Channel).First().Key;
        var notes = melodic.Where(n => n.Track == part.Track && n.Channel == part.Channel).ToList();
        var chords = TopVoice(Chords(notes, song.Tempo.TicksPerQuarter));
        var kept = Thin(chords, smallestGap * GapTolerance, song.Tempo.TicksPerQuarter);
        if (kept.Count < MinNotes)
        {
            throw new MidiImportException($"fewer than {MinNotes} notes are left after thinning ({kept.Count})");
        }

        var gap = double.MaxValue;
        for (var i = 0; i + 1 < kept.Count; i++)
        {
            gap = Math.Min(gap, kept[i + 1].Start - kept[i].Start);
        }

        var result = new List<MelodyNote>(kept.Count);
        var dualRun = 0;
        for (var i = 0; i < kept.Count; i++)
        {
            var c = kept[i];
            var next = i + 1 < kept.Count ? kept[i + 1].Start : double.MaxValue;
            // A long tile ends where the next one starts, as the shipped charts' do.
            var end = Math.Min(c.End, next);
            var isLong = end - c.Start > 2 * gap;
            // The last note wins the level and turns taps off: a dual tile beside it could not be tapped.
            var dual = c.Keys.Length >= 2 && dualRun < MaxDualRun && i + 1 < kept.Count;
            dualRun = dual ? dualRun + 1 : 0;
            result.Add(new MelodyNote(c.Start, isLong ? end : c.Start, dual ? [c.Keys[0], c.Keys[1]] : [c.Keys[0]], isLong, part.Channel, c.Velocity, c.End - c.Start));
        }

        return new MelodyChart { Notes = result, Track = part.Track, Channel = part.Channel, SmallestGap = gap };
    }

    internal sealed record Chord(long Tick, double Start, double End, int[] Keys, int Velocity);

    /// <summary>Notes starting within a tenth of a beat of the first of them sound as one chord, keys highest first.</summary>
    internal static List<Chord> Chords(List<MidiNote> notes, int ticksPerQuarter)
    {
        var window = Math.Max(1, ticksPerQuarter / 10);
        var chords = new List<Chord>();
        for (var i = 0; i < notes.Count;)
        {
            var j = i;
            while (j < notes.Count && notes[j].StartTick - notes[i].StartTick <= window)
            {
                j++;
            }

            var group = notes.GetRange(i, j - i);
            var top = group.OrderByDescending(n => n.Key).ThenByDescending(n => n.End).First();
            var keys = group.Select(n => n.Key).Distinct().OrderByDescending(k => k).ToArray();
            chords.Add(new Chord(notes[i].StartTick, notes[i].Start, top.End, keys, top.Velocity));
            i = j;
        }

        return chords;
    }

    /// <summary>
    /// A chord entering under a higher note that still sounds belongs to an inner voice: the
    /// tune is the line on top.
    /// </summary>
    internal static List<Chord> TopVoice(List<Chord> chords)
    {
        var kept = new List<Chord>();
        foreach (var c in chords)
        {
            if (kept.Count > 0 && kept[^1].End > c.Start + 1e-6 && kept[^1].Keys[0] > c.Keys[0])
            {
                continue;
            }

            kept.Add(c);
        }

        return kept;
    }

    /// <summary>
    /// Keeps notes at least <paramref name="minGap"/> apart: downbeats, then beats, then half beats,
    /// the longer first within each, then the rest.
    /// </summary>
    internal static List<Chord> Thin(List<Chord> chords, double minGap, int ticksPerQuarter)
    {
        var slack = Math.Max(1, ticksPerQuarter / 10);
        int Strength(long tick)
        {
            bool On(long unit) => unit > 0 && (Math.Abs(tick % unit) <= slack || unit - Math.Abs(tick % unit) <= slack);
            return On(4L * ticksPerQuarter) ? 3 : On(ticksPerQuarter) ? 2 : On(ticksPerQuarter / 2) ? 1 : 0;
        }

        var order = Enumerable.Range(0, chords.Count)
            .OrderByDescending(i => Strength(chords[i].Tick))
            .ThenByDescending(i => chords[i].End - chords[i].Start)
            .ThenBy(i => i);
        var taken = new SortedSet<double>();
        var keep = new bool[chords.Count];
        foreach (var i in order)
        {
            var t = chords[i].Start;
            if (taken.GetViewBetween(t - minGap + 1e-9, t + minGap - 1e-9).Count == 0)
            {
                taken.Add(t);
                keep[i] = true;
            }
        }

        return [.. chords.Where((_, i) => keep[i])];
    }
}
