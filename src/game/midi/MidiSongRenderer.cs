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
    /// <summary>Above this the mix is rounded off smoothly towards full scale rather than clipped.</summary>
    public const float Knee = 0.8f;
    /// <summary>
    /// Fixed rather than taken from the machine's cores: the split decides the order of the
    /// mix's sums, and the same file should give the same song everywhere.
    /// </summary>
    public const int Synthesisers = 4;
    private const int Chunk = 16384;

    private readonly record struct Event(long Sample, int Order, int Channel, int Command, int Data1, int Data2, bool Melody = false);

    /// <param name="mute">A part (track, channel) whose notes are left out.</param>
    /// <param name="progress">Hears the fraction done, now and then, on the rendering thread.</param>
    public short[] Render(MidiSong song, (int Track, int Channel)? mute = null, Action<double>? progress = null, CancellationToken cancel = default)
    {
        var events = Events(song, mute).Where(e => !e.Melody).ToList();
        var frames = Frames(song);
        var whole = new short[frames * 2];
        Mix(Groups(events, Synthesisers), null, frames, whole, null, progress, cancel);
        return whole;
    }

    /// <summary>
    /// The whole song and the song without <paramref name="melody"/>'s notes, in one pass: the
    /// melody has a synthesiser of its own, and the whole is the rest plus it.
    /// </summary>
    public (short[] Whole, short[] Without) RenderWithAndWithout(MidiSong song, (int Track, int Channel) melody, Action<double>? progress = null, CancellationToken cancel = default)
    {
        var events = Events(song, melody);
        var frames = Frames(song);
        var whole = new short[frames * 2];
        var without = new short[frames * 2];
        var tune = new Player(new Synthesizer(font, Settings), [.. events.Where(e => e.Melody || (e.Command != 0x90 && e.Command != 0x80 && e.Channel == melody.Channel))]);
        Mix(Groups([.. events.Where(e => !e.Melody)], Synthesisers - 1), tune, frames, whole, without, progress, cancel);
        return (whole, without);
    }

    private static long Frames(MidiSong song)
    {
        var frames = (long)Math.Ceiling((song.Length + TailSeconds) * SampleRate);
        return frames * 2 > Array.MaxLength ? throw new MidiImportException("too long to render") : frames;
    }

    private SynthesizerSettings Settings => new(SampleRate) { MaximumPolyphony = 96, EnableReverbAndChorus = true };

    /// <summary>
    /// Runs the synthesisers side by side a stretch at a time and sums them in a fixed order, so
    /// the same file gives the same samples on any machine; <paramref name="tune"/> is added to
    /// <paramref name="whole"/> only.
    /// </summary>
    private static void Mix(List<Player> groups, Player? tune, long frames, short[] whole, short[]? without, Action<double>? progress, CancellationToken cancel)
    {
        var players = tune == null ? groups : [.. groups, tune];
        var parts = players.Select(_ => (L: new float[Chunk], R: new float[Chunk])).ToArray();
        var left = new float[Chunk];
        var right = new float[Chunk];
        for (long at = 0; at < frames; at += Chunk)
        {
            cancel.ThrowIfCancellationRequested();
            var n = (int)Math.Min(Chunk, frames - at);
            var from = at;
            Parallel.For(0, players.Count, g => players[g].Render(from, parts[g].L.AsSpan(0, n), parts[g].R.AsSpan(0, n)));
            Array.Clear(left);
            Array.Clear(right);
            for (var g = 0; g < groups.Count; g++)
            {
                Add(parts[g].L, left, n);
                Add(parts[g].R, right, n);
            }

            if (without != null)
            {
                ToPcm(left, right, n, without.AsSpan((int)(at * 2), n * 2));
            }

            if (tune != null)
            {
                Add(parts[^1].L, left, n);
                Add(parts[^1].R, right, n);
            }

            ToPcm(left, right, n, whole.AsSpan((int)(at * 2), n * 2));
            if (progress != null && (at / Chunk) % 16 == 0)
            {
                progress((double)at / frames);
            }
        }
    }

    private static void Add(float[] part, float[] sum, int n)
    {
        for (var i = 0; i < n; i++)
        {
            sum[i] += part[i];
        }
    }

    /// <summary>
    /// 16-bit samples, the loudest peaks rounded off above <see cref="Knee"/> instead of clipped:
    /// one pass with no second look at the whole song, so nothing of it is held as floats.
    /// </summary>
    private static void ToPcm(float[] left, float[] right, int n, Span<short> output)
    {
        for (var i = 0; i < n; i++)
        {
            output[2 * i] = (short)Math.Round(Soft(left[i]) * 32767f);
            output[2 * i + 1] = (short)Math.Round(Soft(right[i]) * 32767f);
        }
    }

    private static float Soft(float x)
    {
        var a = Math.Abs(x);
        if (a <= Knee)
        {
            return x;
        }

        var over = Knee + (1 - Knee) * MathF.Tanh((a - Knee) / (1 - Knee));
        return x < 0 ? -over : over;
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

        return [.. Enumerable.Range(0, count).Select(g => new Player(new Synthesizer(font, Settings), [.. events.Where(e => owner[e.Channel] == g)]))];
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
    private static List<Event> Events(MidiSong song, (int Track, int Channel)? melodyPart)
    {
        long At(double seconds) => (long)Math.Round(seconds * SampleRate);
        var events = new List<Event>(song.Notes.Count * 2 + song.Messages.Count);
        foreach (var m in song.Messages)
        {
            events.Add(new Event(At(m.Time), 0, m.Channel, m.Command, m.Data1, m.Data2));
        }

        foreach (var n in song.Notes)
        {
            var melody = melodyPart is { } part && n.Track == part.Track && n.Channel == part.Channel;
            events.Add(new Event(At(n.Start), 2, n.Channel, 0x90, n.Key, n.Velocity, melody));
            events.Add(new Event(At(n.End), 1, n.Channel, 0x80, n.Key, 0, melody));
        }

        return [.. events.OrderBy(e => e.Sample).ThenBy(e => e.Order)];
    }
}
