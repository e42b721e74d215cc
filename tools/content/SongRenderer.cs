/*
 * Renders a score to left and right sample buffers. Render turns the notes into on and off events
 * on SongClock's block grid, sorts them, then alternates between rendering audio up to the next
 * event and applying that event. FadeOut closes the tail at the end.
 */
using MeltySynth;

namespace Tilefall.Content;

/// <summary>Plays a score through a General MIDI soundfont.</summary>
public sealed class SongRenderer(SoundFont font)
{
    /// <summary>Silence after the last note lets the release and reverb ring out before the fade closes.</summary>
    public const double TailSeconds = 2.5;
    /// <summary>
    /// Shorter than TailSeconds, so the first second of the tail keeps its full level.
    /// </summary>
    public const double FadeSeconds = 1.5;

    private sealed record MidiEvent(long Sample, bool On, int Channel, int Key, int Velocity);

    public static long LengthInSamples(Score score) => SongClock.ToSample(score.EndSeconds + TailSeconds);

    public RenderedSong Render(Score score)
    {
        var settings = new SynthesizerSettings(SongClock.SampleRate)
        {
            BlockSize = SongClock.BlockSize,
            MaximumPolyphony = 128,
            EnableReverbAndChorus = true,
        };
        var synth = new Synthesizer(font, settings);
        foreach (var channel in score.Notes.Select(n => n.Channel).Distinct())
        {
            // 0xC0 is MIDI's program change. It acts on one channel, so each channel in use needs
            // its own.
            synth.ProcessMidiMessage(channel, 0xC0, score.Program, 0);
        }

        var events = new List<MidiEvent>();
        foreach (var note in score.Notes)
        {
            var on = SongClock.ToSample(note.StartSeconds);
            // Keeps every note at least one block long. If both ends snapped to the same sample,
            // the sort would put the off before its own on and the note would keep sounding.
            var off = Math.Max(on + SongClock.BlockSize, SongClock.ToSample(note.EndSeconds));
            foreach (var key in note.Keys)
            {
                events.Add(new MidiEvent(on, true, note.Channel, key, note.Velocity));
                events.Add(new MidiEvent(off, false, note.Channel, key, 0));
            }
        }

        // Offs first at equal times, so a repeated key is released before it is struck again.
        events.Sort((a, b) => a.Sample != b.Sample ? a.Sample.CompareTo(b.Sample) : a.On.CompareTo(b.On));

        var frames = LengthInSamples(score);
        var left = new float[frames];
        var right = new float[frames];
        long position = 0;
        foreach (var e in events)
        {
            // Events at one sample are all applied before any more audio is rendered, so the notes
            // of a chord start together.
            if (e.Sample > position)
            {
                synth.Render(left.AsSpan((int)position, (int)(e.Sample - position)), right.AsSpan((int)position, (int)(e.Sample - position)));
                position = e.Sample;
            }

            if (e.On)
            {
                synth.NoteOn(e.Channel, e.Key, e.Velocity);
            }
            else
            {
                synth.NoteOff(e.Channel, e.Key);
            }
        }

        // Renders what follows the last event.
        synth.Render(left.AsSpan((int)position), right.AsSpan((int)position));
        FadeOut(left, right);
        return new RenderedSong(left, right);
    }

    /// <summary>
    /// Half a cosine over the last 66150 samples: gain 1 at the start, 0.5 halfway, close to 0 at
    /// the end. Audio shorter than the fade begins partway down the curve.
    /// </summary>
    private static void FadeOut(float[] left, float[] right)
    {
        var fade = (int)(FadeSeconds * SongClock.SampleRate);
        var from = left.Length - fade;
        for (var i = Math.Max(0, from); i < left.Length; i++)
        {
            var g = (float)(0.5 + 0.5 * Math.Cos(Math.PI * (i - from) / fade));
            left[i] *= g;
            right[i] *= g;
        }
    }
}
