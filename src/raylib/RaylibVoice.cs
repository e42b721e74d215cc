using Raylib_cs;
using Tilefall.Platform;

namespace Tilefall.RaylibBackend;

/// <summary>
/// One play of a clip on the real device. It waits for its start time on the audio
/// clock, then plays; a start detected late by up to a frame seeks forward by the
/// overshoot so the song is where the schedule says it is.
/// </summary>
internal sealed unsafe class RaylibVoice : IAudioVoice
{
    private readonly RaylibAudioDevice _device;
    private readonly RaylibClip _clip;
    private Music _music;
    private Sound _sound;
    private readonly bool _loaded;
    private double _startAt;
    private bool _started;
    private bool _stopped;
    private bool _released;
    private bool _paused;
    private double _pausedAt;
    private double _pausedTotal;
    private float _volume;
    private float _lastRaw = -1f;
    private float _lastPosition;
    private double _offset;
    private double _step;
    private long _stepSamples;
    // Per frame: about a third of a second of memory for the offset.
    private const double OffsetSmoothing = 0.05;
    private const int WarmupFrames = 20;
    private int _framesPlayed;

    public RaylibVoice(RaylibAudioDevice device, RaylibClip clip, float volume, double startAt)
    {
        _device = device;
        _clip = clip;
        _volume = volume;
        _startAt = startAt;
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
            if (_clip.IsStreamed) Raylib.SetMusicVolume(_music, value);
            else Raylib.SetSoundVolume(_sound, value);
        }
    }

    public bool IsPaused => _paused && !_stopped;

    public bool IsAlive
    {
        get
        {
            if (_stopped) return false;
            if (!_started || _paused) return true;
            return _clip.IsStreamed ? Raylib.IsMusicStreamPlaying(_music) : Raylib.IsSoundPlaying(_sound);
        }
    }

    public float Position
    {
        get
        {
            if (!_started || _released) return _lastPosition;
            var now = _paused ? _pausedAt : _device.Clock;
            // The schedule gives a smooth position; for songs, the counter's measured offset
            // from it (see Update) carries what the device really did: a late start, a stall.
            // Sounds have no counter, so their offset stays 0.
            var estimate = Scheduled(now) + _offset;
            if (_clip.Length > 0) estimate = Math.Min(estimate, _clip.Length);
            _lastPosition = Math.Max(_lastPosition, (float)estimate);
            return _lastPosition;
        }
    }

    /// <summary>Once per frame, on the main thread.</summary>
    internal void Update(double clock)
    {
        if (_stopped || _paused) return;
        if (!_started)
        {
            if (clock < _startAt) return;
            Start(clock - _startAt);
        }
        if (!_clip.IsStreamed) return;
        Raylib.UpdateMusicStream(_music);
        MeasureOffset(clock);
    }

    /// <summary>
    /// raylib's played-time counter moves a device buffer at a time, so each frame it reads
    /// on average half a buffer behind the true position. Offsets of (counter + half a
    /// buffer) from the schedule are averaged over about a second.
    /// </summary>
    private void MeasureOffset(double clock)
    {
        var raw = Raylib.GetMusicTimePlayed(_music);
        // The stream's first buffers are filled in a burst that the counter takes for play.
        if (++_framesPlayed <= WarmupFrames)
        {
            _lastRaw = raw;
            return;
        }
        if (_lastRaw >= 0 && raw > _lastRaw)
        {
            // The smallest advance seen is one device buffer; bigger ones are several at once.
            var step = raw - _lastRaw;
            _step = _stepSamples++ == 0 ? step : Math.Min(_step, step);
        }
        _lastRaw = raw;
        if (_stepSamples == 0) return;
        var sample = raw + _step / 2 - Scheduled(clock);
        _offset = OffsetSamples++ == 0 ? sample : _offset + (sample - _offset) * OffsetSmoothing;
    }

    /// <summary>Where the schedule says the voice is at <paramref name="clock"/>.</summary>
    private double Scheduled(double clock) => clock - _startAt - _pausedTotal;

    /// <summary>Seconds the stream runs ahead of its schedule (negative: behind), averaged.</summary>
    internal double Offset => _offset;

    /// <summary>Frames over which <see cref="Offset"/> was measured.</summary>
    internal long OffsetSamples { get; private set; }

    /// <summary>A song that is sounding now: the device clock can be steered by it.</summary>
    internal bool IsSoundingStream => _clip.IsStreamed && _started && !_paused && !_stopped;

    private void Start(double overshoot)
    {
        _started = true;
        if (_clip.IsStreamed)
        {
            Raylib.PlayMusicStream(_music);
            if (overshoot > 0.002 && (_clip.Length <= 0 || overshoot < _clip.Length))
                Raylib.SeekMusicStream(_music, (float)overshoot);
        }
        else
        {
            Raylib.PlaySound(_sound);
        }
    }

    public void Pause()
    {
        if (_paused || _stopped) return;
        _ = Position;
        _paused = true;
        _pausedAt = _device.Clock;
        if (!_started) return;
        if (_clip.IsStreamed) Raylib.PauseMusicStream(_music);
        else Raylib.PauseSound(_sound);
    }

    public void Resume()
    {
        if (!_paused || _stopped) return;
        _paused = false;
        var pausedFor = _device.Clock - _pausedAt;
        if (!_started)
        {
            // Not begun yet: the whole schedule moves by the pause.
            _startAt += pausedFor;
            return;
        }
        _pausedTotal += pausedFor;
        if (_clip.IsStreamed) Raylib.ResumeMusicStream(_music);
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
            Raylib.StopMusicStream(_music);
            Raylib.UnloadMusicStream(_music);
        }
        else
        {
            Raylib.StopSound(_sound);
            Raylib.UnloadSoundAlias(_sound);
        }
    }
}
