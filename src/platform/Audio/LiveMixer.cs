using System.Collections.Concurrent;

namespace Tilefall.Platform;

/// <summary>
/// What a live stream plays: the attached sound (a synthesiser) with one-shot clips mixed over
/// it, each starting on the very frame it was scheduled for, inside whichever block holds it. A
/// clip whose frame has already gone out starts at the top of the next block. Clips are queued
/// from the game's thread and taken by the audio thread; a full set of voices drops the newest.
/// </summary>
public sealed class LiveMixer
{
    public const int MaxVoices = 16;

    private readonly record struct Start(LiveClip Clip, float Volume, long? Frame);

    private struct Voice
    {
        public float[] Samples;
        public float Volume;
        public long Frame;
        public int Position;
    }

    private readonly ConcurrentQueue<Start> _starts = new();
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private int _count;
    private long _late;
    private long _dropped;

    /// <summary>The sound under the clips; null for silence.</summary>
    public volatile ILiveSound? Sound;

    /// <summary>Clips that started later than their frame (it had gone out when they were taken).</summary>
    public long Late => Interlocked.Read(ref _late);

    /// <summary>Clips not played because every voice was busy.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    public void Play(LiveClip clip, float volume, long? frame)
    {
        if (clip.Mono.Length == 0 || volume <= 0) return;
        _starts.Enqueue(new Start(clip, volume, frame));
    }

    /// <summary>Forgets every clip, queued or sounding (the next render applies it).</summary>
    public void Clear()
    {
        while (_starts.TryDequeue(out _))
        {
        }
        _clear = true;
    }

    private volatile bool _clear;

    /// <summary>Audio thread: fills <paramref name="interleaved"/> (stereo) for the block from <paramref name="firstFrame"/>.</summary>
    public void Render(Span<float> interleaved, long firstFrame)
    {
        if (Sound is { } sound) sound.Render(interleaved, firstFrame);
        else interleaved.Clear();
        if (_clear)
        {
            _clear = false;
            _count = 0;
        }

        while (_starts.TryDequeue(out var s))
        {
            if (_count == MaxVoices)
            {
                Interlocked.Increment(ref _dropped);
                continue;
            }

            var frame = s.Frame ?? firstFrame;
            if (frame < firstFrame)
            {
                if (s.Frame != null) Interlocked.Increment(ref _late);
                frame = firstFrame;
            }

            _voices[_count++] = new Voice { Samples = s.Clip.Mono, Volume = s.Volume, Frame = frame };
        }

        var frames = interleaved.Length / 2;
        for (var v = _count - 1; v >= 0; v--)
        {
            ref var voice = ref _voices[v];
            var from = (int)Math.Clamp(voice.Frame - firstFrame, 0, frames);
            var n = Math.Min(frames - from, voice.Samples.Length - voice.Position);
            for (var i = 0; i < n; i++)
            {
                var x = voice.Samples[voice.Position + i] * voice.Volume;
                interleaved[2 * (from + i)] += x;
                interleaved[2 * (from + i) + 1] += x;
            }

            voice.Position += n;
            if (voice.Position >= voice.Samples.Length) _voices[v] = _voices[--_count];
        }
    }
}
