/*
 * Stands in for a sound output by keeping only timing and a log. Update adds each frame's time to
 * the clock, and a voice works out its position and whether it is alive from that clock when
 * asked, so nothing moves between updates. Play and the voices' own methods write to Operations
 * through Record. Finished voices stay in the list until Update or LiveVoices removes them.
 */
namespace Tilefall.Platform;

/// <summary>
/// A silent device with a virtual clock that advances only with the frames. It
/// records every operation, so tests can check what would have been heard and when.
/// Also the fallback when no real device opens.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    /// <summary>
    /// Value depends on Kind: the delay for "play", the new volume for "volume", and the position
    /// in seconds for "pause", "resume" and "stop".
    /// </summary>
    public readonly record struct Operation(double Clock, string Kind, string Clip, double Value);

    private readonly List<Voice> _voices = new();

    // Its wall is the sum of the frames it is given, so the clock is exactly that sum.
    private readonly AudioClock _clock = new(0, longestFrame: double.PositiveInfinity);
    private double _wall;

    public bool IsReady => false;
    public double Clock => _clock.FrameTime;
    public List<Operation> Operations { get; } = new();
    public bool RecordOperations { get; set; } = true;

    /// <summary>
    /// The bytes serve only to find the length and are not kept; a format that is not understood
    /// gives length 0.
    /// </summary>
    public AudioClip LoadClip(string name, byte[] data, string extension) =>
        new SilentClip(name, AudioFormats.DurationOf(data, extension));

    public AudioClip LoadClipFile(string path) =>
        LoadClip(System.IO.Path.GetFileName(path), RegularFile.ReadAllBytes(path), System.IO.Path.GetExtension(path));

    /// <summary>A clip of a given length, for tests.</summary>
    public static AudioClip MakeClip(string name, float length) => new SilentClip(name, length);

    public IAudioVoice Play(AudioClip clip, float volume, double delay)
    {
        // A negative delay puts the start in the past: at clock 10, a delay of -3 starts the voice
        // at 7, already 3 seconds in.
        var voice = new Voice(this, clip, volume, Clock + delay);
        _voices.Add(voice);
        Record("play", clip, delay);
        return voice;
    }

    public void Update(float deltaTime)
    {
        _wall += deltaTime;
        _clock.BeginFrame(_wall);
        // Runs after the clock has moved, so voices that end within this frame go at once.
        _voices.RemoveAll(v => !v.IsAlive);
    }

    public void Dispose() => _voices.Clear();

    /// <summary>Voices scheduled, sounding or paused right now.</summary>
    public IReadOnlyList<IAudioVoice> LiveVoices
    {
        get
        {
            // A voice may have been stopped since the last Update, so the list is pruned again
            // here. The caller gets the list itself, which later calls change.
            _voices.RemoveAll(v => !v.IsAlive);
            return _voices;
        }
    }

    private void Record(string kind, AudioClip clip, double value)
    {
        if (RecordOperations) Operations.Add(new Operation(Clock, kind, clip.Name, value));
    }

    private sealed class SilentClip(string name, float length) : AudioClip(name, length);

    private sealed class Voice : IAudioVoice
    {
        private readonly HeadlessAudioDevice _device;
        private readonly VoiceSchedule _schedule;
        private bool _stopped;
        private float _volume;

        public Voice(HeadlessAudioDevice device, AudioClip clip, float volume, double startAt)
        {
            _device = device;
            Clip = clip;
            _volume = volume;
            _schedule = new VoiceSchedule(startAt);
        }

        public AudioClip Clip { get; }

        public float Volume
        {
            get => _volume;
            set
            {
                if (value == _volume) return;
                _volume = value;
                _device.Record("volume", Clip, value);
            }
        }

        private double Elapsed => Math.Max(0, _schedule.Scheduled(_device.Clock));

        public float Position => (float)(Clip.Length > 0 ? Math.Min(Elapsed, Clip.Length) : Elapsed);

        /// <summary>
        /// A clip of unknown length has no end to reach, so its voice lives until Stop.
        /// </summary>
        public bool IsAlive => !_stopped && (Clip.Length <= 0 || Elapsed < Clip.Length);

        public bool IsPaused => _schedule.IsPaused;

        public void Pause()
        {
            if (IsPaused || !IsAlive) return;
            _schedule.Pause(_device.Clock, _device.Clock);
            _device.Record("pause", Clip, Position);
        }

        public void Resume()
        {
            if (!IsPaused) return;
            _schedule.Resume(_device.Clock, _device.Clock);
            _device.Record("resume", Clip, Position);
        }

        public void Stop()
        {
            // Only the first Stop is recorded, even when the clip has already run to its end.
            if (_stopped) return;
            _stopped = true;
            _device.Record("stop", Clip, Position);
        }
    }
}
