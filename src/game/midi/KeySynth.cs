using System.Collections.Concurrent;
using MeltySynth;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The synthesiser taps play through in keysound mode. The game queues notes from its frame;
/// the audio thread takes them at the start of its next block. A note given a stream frame
/// starts there, inside whichever block holds it (within the synthesiser's own 32-frame grain,
/// 0.7 ms); one without a frame, or whose frame has gone out, starts at the top of the block.
/// Commands keep their order: one never starts before the one queued ahead of it.
/// </summary>
public sealed class KeySynth : ILiveSound
{
    public const int SampleRate = 44100;
    /// <summary>Small blocks: a note queued before a render starts within the first 32 samples of it.</summary>
    public const int BlockSize = 32;
    private const int MaxTimedNotes = 64;

    private enum Kind
    {
        On,
        Off,
        Program,
        Volume,
        AllOff,
    }

    private readonly record struct Command(Kind Kind, int Channel, int Key, int Velocity, int Frames, long At = -1);

    private readonly Synthesizer _synth;
    private readonly ConcurrentQueue<Command> _commands = new();
    // Notes that end by themselves, counted down in frames; touched by the audio thread only.
    private readonly (int Channel, int Key, int Frames)[] _timed = new (int, int, int)[MaxTimedNotes];
    private int _timedCount;
    private readonly float[] _left = new float[4096];
    private readonly float[] _right = new float[4096];
    // A command taken from the queue whose frame lies beyond the block rendered.
    private Command? _waiting;
    private long _nextFrame;

    public KeySynth(SoundFont font)
    {
        _synth = new Synthesizer(font, new SynthesizerSettings(SampleRate) { BlockSize = BlockSize, MaximumPolyphony = 32, EnableReverbAndChorus = true });
    }

    /// <summary>
    /// Plays an inaudible note through every step of the synthesiser once, before the device
    /// hears it: the first note's code would otherwise be compiled on the audio thread, and the
    /// player's first tap would sound a fraction of a second late. Call before attaching.
    /// </summary>
    public void WarmUp()
    {
        var block = new float[2 * 512];
        NoteOn(0, 60, 1, 0.05);
        for (var i = 0; i < 16; i++)
        {
            Render(block);
        }

        AllOff();
        Render(block);
        LastNoteBlockTicks = 0;
    }

    /// <param name="seconds">How long the note sounds; null holds it until <see cref="NoteOff"/>.</param>
    /// <param name="at">The stream frame to start on; null for the next block.</param>
    public void NoteOn(int channel, int key, int velocity, double? seconds = null, long? at = null) =>
        _commands.Enqueue(new Command(Kind.On, channel, key, velocity, seconds is double s ? Math.Max(1, (int)(s * SampleRate)) : 0, at ?? -1));

    /// <param name="at">The stream frame to stop on; null for the next block.</param>
    public void NoteOff(int channel, int key, long? at = null) => _commands.Enqueue(new Command(Kind.Off, channel, key, 0, 0, at ?? -1));

    /// <summary>The instrument of <paramref name="channel"/>: a General MIDI program in bank 0.</summary>
    public void SetProgram(int channel, int program) => _commands.Enqueue(new Command(Kind.Program, channel, program, 0, 0));

    /// <summary>The channel's volume controller, as the file set it for the melody.</summary>
    public void SetVolume(int channel, int volume) => _commands.Enqueue(new Command(Kind.Volume, channel, volume, 0, 0));

    public void AllOff() => _commands.Enqueue(new Command(Kind.AllOff, 0, 0, 0, 0));

    /// <summary>
    /// For latency measurements: the stopwatch time of the last block that started a note, and
    /// the frame within it where that note's first sound is. Written by the audio thread.
    /// </summary>
    public long LastNoteBlockTicks;
    public int LastNoteFirstFrame;
    private bool _started;

    /// <summary>Renders the block that follows the last one rendered.</summary>
    public void Render(Span<float> interleaved) => Render(interleaved, _nextFrame);

    public void Render(Span<float> interleaved, long firstFrame)
    {
        var entered = System.Diagnostics.Stopwatch.GetTimestamp();
        _started = false;
        var frames = interleaved.Length / 2;
        _nextFrame = firstFrame + frames;
        var done = 0;
        while (true)
        {
            if (_waiting == null && _commands.TryDequeue(out var next))
            {
                _waiting = next;
            }

            if (_waiting is not { } c)
            {
                break;
            }

            var at = c.At < 0 ? firstFrame : c.At;
            if (at >= firstFrame + frames)
            {
                break; // a later block's
            }

            var upTo = (int)Math.Max(done, at - firstFrame);
            Synthesise(interleaved, done, upTo);
            done = upTo;
            Apply(c);
            _waiting = null;
        }

        Synthesise(interleaved, done, frames);

        if (_started)
        {
            var first = 0;
            while (first < frames && Math.Abs(interleaved[2 * first]) < 1e-4f && Math.Abs(interleaved[2 * first + 1]) < 1e-4f)
            {
                first++;
            }

            LastNoteFirstFrame = first;
            Volatile.Write(ref LastNoteBlockTicks, entered);
        }

        for (var i = _timedCount - 1; i >= 0; i--)
        {
            var t = _timed[i];
            t.Frames -= frames;
            if (t.Frames <= 0)
            {
                _synth.NoteOff(t.Channel, t.Key);
                _timed[i] = _timed[--_timedCount];
            }
            else
            {
                _timed[i] = t;
            }
        }
    }

    private void Synthesise(Span<float> interleaved, int from, int to)
    {
        for (var done = from; done < to;)
        {
            var n = Math.Min(_left.Length, to - done);
            _synth.Render(_left.AsSpan(0, n), _right.AsSpan(0, n));
            var output = interleaved.Slice(done * 2, n * 2);
            for (var i = 0; i < n; i++)
            {
                output[2 * i] = _left[i];
                output[2 * i + 1] = _right[i];
            }

            done += n;
        }
    }

    private void Apply(Command c)
    {
        switch (c.Kind)
        {
            case Kind.On:
                _started = true;
                ForgetTimed(c.Channel, c.Key);
                _synth.NoteOff(c.Channel, c.Key);
                _synth.NoteOn(c.Channel, c.Key, c.Velocity);
                if (c.Frames > 0 && _timedCount < MaxTimedNotes)
                {
                    _timed[_timedCount++] = (c.Channel, c.Key, c.Frames);
                }

                break;
            case Kind.Off:
                ForgetTimed(c.Channel, c.Key);
                _synth.NoteOff(c.Channel, c.Key);
                break;
            case Kind.Program:
                _synth.ProcessMidiMessage(c.Channel, 0xC0, c.Key, 0);
                break;
            case Kind.Volume:
                _synth.ProcessMidiMessage(c.Channel, 0xB0, 7, c.Key);
                break;
            case Kind.AllOff:
                _timedCount = 0;
                _synth.NoteOffAll(false);
                break;
        }
    }

    private void ForgetTimed(int channel, int key)
    {
        for (var i = _timedCount - 1; i >= 0; i--)
        {
            if (_timed[i].Channel == channel && _timed[i].Key == key)
            {
                _timed[i] = _timed[--_timedCount];
            }
        }
    }
}
