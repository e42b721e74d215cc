/*
 * Builds a song from scheduled notes and renders it to mono samples with a General MIDI
 * synthesiser. Program and Note only record what is wanted and return the same object so calls can
 * be chained; nothing sounds until Render turns the notes into sample-stamped events. Each Render
 * starts a fresh synthesiser on the shared, lazily loaded sound font, so one song can be rendered
 * repeatedly.
 */
using MeltySynth;

namespace Tilefall.Game.Tests;

/// <summary>
/// Test songs played by the General MIDI synthesiser from notes written here, so every onset
/// is known exactly: other instruments, drums, swing and tempo changes, not the piano alone.
/// </summary>
public sealed class SynthSong
{
    public const int Rate = 22050;
    private static readonly Lazy<SoundFont> Font = new(() => GmSoundFont.Load(GmSoundFont.DefaultPath(TestPaths.Assets)));

    private readonly List<(double time, int channel, int key, int velocity, double length)> _notes = new();
    private readonly Dictionary<int, int> _programs = new();

    public SynthSong Program(int channel, int program)
    {
        _programs[channel] = program;
        return this;
    }

    public SynthSong Note(double time, int channel, int key, int velocity, double length)
    {
        _notes.Add((time, channel, key, velocity, length));
        return this;
    }

    /// <summary>The onset times of the notes on <paramref name="channels"/> (all when none given), sorted, duplicates merged.</summary>
    public double[] Onsets(params int[] channels) =>
        _notes.Where(n => channels.Length == 0 || channels.Contains(n.channel)).Select(n => n.time).Distinct().Order().ToArray();

    public float[] Render(double seconds)
    {
        var synth = new Synthesizer(Font.Value, Rate);
        foreach (var (channel, program) in _programs) synth.ProcessMidiMessage(channel, 0xC0, program, 0);
        var events = new List<(int sample, bool on, int channel, int key, int velocity)>();
        foreach (var n in _notes)
        {
            // Times become whole sample positions, so a note at 0.5 s starts at sample 11025.
            events.Add(((int)Math.Round(n.time * Rate), true, n.channel, n.key, n.velocity));
            events.Add(((int)Math.Round((n.time + n.length) * Rate), false, n.channel, n.key, 0));
        }
        // False sorts before true, so at an equal sample the release comes before the strike.
        // Otherwise a key repeated exactly when its last note ends would be released as soon as it
        // was struck.
        events.Sort((a, b) => a.sample != b.sample ? a.sample.CompareTo(b.sample) : a.on.CompareTo(b.on));
        var total = (int)(seconds * Rate);
        var mono = new float[total];
        var left = new float[total];
        var right = new float[total];
        var at = 0;
        var e = 0;
        while (at < total)
        {
            while (e < events.Count && events[e].sample <= at)
            {
                var ev = events[e++];
                if (ev.on) synth.NoteOn(ev.channel, ev.key, ev.velocity);
                else synth.NoteOff(ev.channel, ev.key);
            }
            // Audio is rendered only as far as the next event, which makes that event take effect
            // on its exact sample. Events at or beyond the total are never sent.
            var next = e < events.Count ? Math.Min(total, events[e].sample) : total;
            if (next <= at) next = at + 1;
            synth.Render(left.AsSpan(at, next - at), right.AsSpan(at, next - at));
            at = next;
        }
        for (var i = 0; i < total; i++) mono[i] = 0.5f * (left[i] + right[i]);
        return mono;
    }
}
