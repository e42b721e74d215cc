using Raylib_cs;
using Tilefall.Platform;

namespace Tilefall.RaylibBackend;

/// <summary>
/// One play of a clip on the real device. It waits for its start time on the audio
/// clock, then plays; a start detected late by up to a frame seeks forward by the
/// overshoot so the song is where the schedule says it is. Songs read the device's
/// played-time counter every frame, which tells where they really are. A song's stream is
/// refilled by the device's feeder thread as well as once a frame, so a slow frame does not
/// starve it; every raylib call on the stream holds the voice's lock.
/// </summary>
internal sealed unsafe class RaylibVoice : IAudioVoice
{
    private readonly RaylibAudioDevice _device;
    private readonly RaylibClip _clip;
    private readonly VoiceSchedule _schedule;
    private Music _music;
    private Sound _sound;
    private readonly bool _loaded;
    private bool _stopped;
    private bool _released;
    private float _volume;
    private float _lastPosition;
    private readonly Lock _gate = new();
    private readonly SampleClock? _callbacks;
    // The feeder's counter readings since the last frame, one per callback, each with the stamp of
    // the callback it is as of; under _gate. All of them go to the schedule: it learns the device
    // period from the smallest advance, and a frame longer than a period would only ever see two.
    private const int MostFedReadings = 64;
    private readonly Queue<(double Counter, long Ticks)> _fed = new();
    private readonly (double Counter, long Ticks)[] _taken = new (double, long)[MostFedReadings];
    private long _fedBlocks = -1;
    // The feeder refills the stream only while it plays.
    private volatile bool _feeding;

    public RaylibVoice(RaylibAudioDevice device, RaylibClip clip, float volume, double startAt)
    {
        _device = device;
        _clip = clip;
        _volume = volume;
        // With a live output, the sound thread stamps every callback, so a counter reading can be
        // tied to the moment it moved rather than to when this thread got round to it.
        _callbacks = RaylibLiveOutput.StreamClock;
        _schedule = new VoiceSchedule(startAt, _callbacks != null ? RaylibAudioDevice.SteppedLatency : RaylibAudioDevice.Latency);
        if (clip.IsStreamed)
        {
            var song = clip.Song!;
            Span<byte> type = stackalloc byte[8];
            var n = System.Text.Encoding.ASCII.GetBytes(clip.Extension.AsSpan(0, Math.Min(7, clip.Extension.Length)), type);
            type[n] = 0;
            fixed (byte* t = type) _music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, song.Pointer, song.Length);
            _loaded = Raylib.IsMusicValid(_music);
            if (_loaded)
            {
                _music.Looping = false;
                Raylib.SetMusicVolume(_music, volume);
            }
        }
        else
        {
            _sound = Raylib.LoadSoundAlias(clip.Sound);
            _loaded = Raylib.IsSoundValid(_sound);
            if (_loaded) Raylib.SetSoundVolume(_sound, volume);
        }
        if (!_loaded) _stopped = true;
    }

    public AudioClip Clip => _clip;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (_released) return;
            if (_clip.IsStreamed)
            {
                lock (_gate) Raylib.SetMusicVolume(_music, value);
            }
            else Raylib.SetSoundVolume(_sound, value);
        }
    }

    public bool IsPaused => _schedule.IsPaused && !_stopped;

    public bool IsAlive
    {
        get
        {
            if (_stopped) return false;
            if (!_schedule.HasBegun || _schedule.IsPaused) return true;
            if (!_clip.IsStreamed) return Raylib.IsSoundPlaying(_sound);
            lock (_gate) return Raylib.IsMusicStreamPlaying(_music);
        }
    }

    /// <summary>Where the voice is at this frame: for songs, what the counter says once it has been read long enough; for sounds, the schedule.</summary>
    public float Position
    {
        get
        {
            if (!_schedule.HasBegun || _released) return _lastPosition;
            var estimate = _schedule.Position(_device.FrameClock, _device.FrameWall);
            if (_clip.Length > 0) estimate = Math.Min(estimate, _clip.Length);
            _lastPosition = Math.Max(_lastPosition, (float)estimate);
            return _lastPosition;
        }
    }

    /// <summary>Once per frame, on the main thread, at the frame's clock reading.</summary>
    internal void Update(double clock)
    {
        if (_stopped || _schedule.IsPaused) return;
        if (!_schedule.HasBegun)
        {
            if (!_schedule.IsDue(clock)) return;
            Start(_schedule.Scheduled(clock));
        }
        if (!_clip.IsStreamed) return;
        if (_callbacks != null)
        {
            // The feeder reads the counter; raylib's audio lock is left to the threads that
            // cannot be held up while holding it (the sound thread waits for whoever holds it).
            int count;
            lock (_gate)
            {
                count = _fed.Count;
                for (var i = 0; i < count; i++) _taken[i] = _fed.Dequeue();
            }
            for (var i = 0; i < count; i++) _schedule.Observe(_device.WallAt(_taken[i].Ticks), _taken[i].Counter);
            return;
        }
        double before, counter, after;
        lock (_gate)
        {
            Raylib.UpdateMusicStream(_music);
            // Stamped on both sides: on a busy machine the thread can be held up between the
            // counter and the clock, and such a reading would move the song by the wait.
            before = _device.Wall;
            counter = Raylib.GetMusicTimePlayed(_music);
            after = _device.Wall;
        }
        _schedule.Observe(before, counter, after);
    }

    /// <summary>On the feeder thread: tops the stream up if a half of it has been played, and reads its counter for the frame.</summary>
    internal void Feed()
    {
        if (!_feeding) return;
        lock (_gate)
        {
            if (!_feeding) return;
            Raylib.UpdateMusicStream(_music);
            if (_callbacks != null)
            {
                var blocks = _callbacks.Blocks;
                var counter = Raylib.GetMusicTimePlayed(_music);
                // No callback ran while the counter was read: it moved when the newest one ran.
                if (_callbacks.Newest() is { } newest && newest.Blocks == blocks && blocks != _fedBlocks)
                {
                    _fedBlocks = blocks;
                    // A frame that never comes (a stall) must not make the queue grow: the oldest go.
                    if (_fed.Count == MostFedReadings) _fed.Dequeue();
                    _fed.Enqueue((counter, newest.WallTicks));
                }
            }
            // Run to its end: nothing more to feed.
            if (!Raylib.IsMusicStreamPlaying(_music)) _feeding = false;
        }
    }

    /// <summary>Seconds the song really is ahead of its schedule at this frame (negative: behind).</summary>
    internal double Ahead => _schedule.Ahead(_device.FrameClock, _device.FrameWall);

    internal double Latency => _schedule.Latency;

    internal double Period => _schedule.Period;

    /// <summary>A song that is sounding now and whose counter tells where it is: the clock can follow it.</summary>
    internal bool IsMeasuredStream => _clip.IsStreamed && _schedule.HasBegun && !_schedule.IsPaused && !_stopped && _schedule.IsMeasured;

    private void Start(double overshoot)
    {
        var position = 0.0;
        if (_clip.IsStreamed)
        {
            lock (_gate)
            {
                Raylib.PlayMusicStream(_music);
                if (overshoot > 0.002 && (_clip.Length <= 0 || overshoot < _clip.Length))
                {
                    Raylib.SeekMusicStream(_music, (float)overshoot);
                    position = overshoot;
                }
                _feeding = true;
            }
        }
        else
        {
            Raylib.PlaySound(_sound);
        }
        _schedule.Begin(_device.Wall, position);
    }

    public void Pause()
    {
        if (_schedule.IsPaused || _stopped) return;
        _ = Position;
        _schedule.Pause(_device.FrameClock, _device.Wall);
        if (!_schedule.HasBegun) return;
        if (_clip.IsStreamed)
        {
            lock (_gate)
            {
                _feeding = false;
                Raylib.PauseMusicStream(_music);
            }
        }
        else Raylib.PauseSound(_sound);
    }

    public void Resume()
    {
        if (!_schedule.IsPaused || _stopped) return;
        _schedule.Resume(_device.FrameClock, _device.Wall);
        if (!_schedule.HasBegun) return;
        if (_clip.IsStreamed)
        {
            lock (_gate)
            {
                Raylib.ResumeMusicStream(_music);
                _feeding = true;
            }
        }
        else Raylib.ResumeSound(_sound);
    }

    public void Stop()
    {
        if (_stopped) return;
        _ = Position;
        _stopped = true;
        Release();
    }

    /// <summary>Gives the stream or alias back to raylib; the voice stays readable, silent.</summary>
    internal void Release()
    {
        if (_released || !_loaded) return;
        _ = Position;
        _released = true;
        _stopped = true;
        if (_clip.IsStreamed)
        {
            lock (_gate)
            {
                _feeding = false;
                Raylib.StopMusicStream(_music);
                Raylib.UnloadMusicStream(_music);
            }
        }
        else
        {
            Raylib.StopSound(_sound);
            Raylib.UnloadSoundAlias(_sound);
        }
    }
}
