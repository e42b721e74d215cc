using MeltySynth;

namespace Tilefall.Game;

/// <summary>
/// Plays a whole MIDI file through MeltySynth into 16-bit stereo at 44.1 kHz. The synthesiser is
/// run up to each event's sample, then told; it starts the event on a boundary of its blocks of
/// 64 samples, so a note sounds within 0.7 ms of its time.
/// </summary>
public sealed class MidiSongRenderer(SoundFont font)
{
    public const int SampleRate = 44100;
    /// <summary>Release and reverb ring out after the last note before the song ends.</summary>
    public const double TailSeconds = 2.0;
    /// <summary>The loudest sample is brought down to this when the mix would clip; quieter songs are left as they are.</summary>
    public const float Ceiling = 0.89f;
    /// <summary>
    /// Fixed rather than taken from the machine's cores: the split decides the order of the
    /// mix's sums, and the same file should give the same song everywhere.
    /// </summary>
    public const int Synthesisers = 4;
    private const int Chunk = 16384;

    private readonly record struct Event(long Sample, int Order, int Channel, int Command, int Data1, int Data2);

    /// <param name="mute">A part (track, channel) whose notes are left out: the melody, in keysound mode.</param>
    /// <param name="progress">Hears the fraction done, now and then, on the rendering thread.</param>
    /// <param name="threads">How many synthesisers share the channels (default <see cref="Synthesisers"/>); they run side by side.</param>
    public short[] Render(MidiSong song, (int Track, int Channel)? mute = null, Action<double>? progress = null, CancellationToken cancel = default, int threads = 0)
    {
        var events = Events(song, mute);
        var frames = (long)Math.Ceiling((song.Length + TailSeconds) * SampleRate);
        if (frames * 2 > Array.MaxLength)
        {
            throw new MidiImportException("too long to render");
        }

        var groups = Groups(events, threads > 0 ? threads : Synthesisers);
        var left = new float[frames];
        var right = new float[frames];
        var parts = groups.Select(_ => (L: new float[Chunk], R: new float[Chunk])).ToArray();
        for (long at = 0; at < frames; at += Chunk)
        {
            cancel.ThrowIfCancellationRequested();
            var n = (int)Math.Min(Chunk, frames - at);
            var from = at;
            Parallel.For(0, groups.Count, g => groups[g].Render(from, parts[g].L.AsSpan(0, n), parts[g].R.AsSpan(0, n)));
            // Summed in a fixed order, so the same file gives the same samples on any machine.
            for (var g = 0; g < groups.Count; g++)
            {
                var l = parts[g].L;
                var r = parts[g].R;
                for (var i = 0; i < n; i++)
                {
                    left[at + i] += l[i];
                    right[at + i] += r[i];
                }
            }

            if (progress != null && (at / Chunk) % 16 == 0)
            {
                progress((double)at / frames);
            }
        }

        return ToPcm(left, right);
    }

    /// <summary>
    /// Splits the channels among a few synthesisers, busiest first onto the least loaded. The
    /// synthesiser, its reverb and chorus are linear, so the sum of the parts is the whole mix.
    /// </summary>
    private List<Player> Groups(List<Event> events, int count)
    {
        var perChannel = events.GroupBy(e => e.Channel).Select(g => (Channel: g.Key, Notes: g.Count(e => e.Command == 0x90)))
            .OrderByDescending(c => c.Notes).ThenBy(c => c.Channel).ToList();
        count = Math.Clamp(Math.Min(count, perChannel.Count(c => c.Notes > 0)), 1, 16);
        var load = new int[count];
        var owner = new int[16];
        foreach (var (channel, notes) in perChannel)
        {
            var g = Array.IndexOf(load, load.Min());
            owner[channel] = g;
            load[g] += notes;
        }

        var settings = new SynthesizerSettings(SampleRate) { MaximumPolyphony = 96, EnableReverbAndChorus = true };
        return [.. Enumerable.Range(0, count).Select(g => new Player(new Synthesizer(font, settings), [.. events.Where(e => owner[e.Channel] == g)]))];
    }

    /// <summary>One synthesiser and the events of its channels, rendered a stretch at a time.</summary>
    private sealed class Player(Synthesizer synth, List<Event> events)
    {
        private int _next;

        // An event takes effect at the synthesiser's next block: told half a block early, it lands
        // on the block boundary nearest its sample, within 0.7 ms either way.
        private long Due(Event e) => e.Sample - synth.BlockSize / 2;

        public void Render(long from, Span<float> left, Span<float> right)
        {
            var at = from;
            var end = from + left.Length;
            while (at < end)
            {
                while (_next < events.Count && Due(events[_next]) <= at)
                {
                    var e = events[_next++];
                    synth.ProcessMidiMessage(e.Channel, e.Command, e.Data1, e.Data2);
                }

                var until = Math.Min(end, _next < events.Count ? Math.Max(at + 1, Due(events[_next])) : long.MaxValue);
                synth.Render(left[(int)(at - from)..(int)(until - from)], right[(int)(at - from)..(int)(until - from)]);
                at = until;
            }
        }
    }

    /// <summary>
    /// Every message in the order the synthesiser must hear it: controls before notes at the same
    /// sample, and a key's release before it is struck again.
    /// </summary>
    private static List<Event> Events(MidiSong song, (int Track, int Channel)? mute)
    {
        long At(double seconds) => (long)Math.Round(seconds * SampleRate);
        var events = new List<Event>(song.Notes.Count * 2 + song.Messages.Count);
        foreach (var m in song.Messages)
        {
            events.Add(new Event(At(m.Time), 0, m.Channel, m.Command, m.Data1, m.Data2));
        }

        foreach (var n in song.Notes)
        {
            if (mute is { } part && n.Track == part.Track && n.Channel == part.Channel)
            {
                continue;
            }

            events.Add(new Event(At(n.Start), 2, n.Channel, 0x90, n.Key, n.Velocity));
            events.Add(new Event(At(n.End), 1, n.Channel, 0x80, n.Key, 0));
        }

        return [.. events.OrderBy(e => e.Sample).ThenBy(e => e.Order)];
    }

    private static short[] ToPcm(float[] left, float[] right)
    {
        var peak = 0f;
        for (var i = 0; i < left.Length; i++)
        {
            peak = Math.Max(peak, Math.Max(Math.Abs(left[i]), Math.Abs(right[i])));
        }

        var gain = peak > Ceiling ? Ceiling / peak : 1f;
        var pcm = new short[left.Length * 2];
        for (var i = 0; i < left.Length; i++)
        {
            pcm[2 * i] = (short)Math.Clamp(left[i] * gain * 32767f, -32768f, 32767f);
            pcm[2 * i + 1] = (short)Math.Clamp(right[i] * gain * 32767f, -32768f, 32767f);
        }

        return pcm;
    }
}
