using System.Diagnostics;
using Raylib_cs;
using Tilefall.Platform;

namespace Tilefall.RaylibBackend;

/// <summary>
/// Sound through raylib. When no device opens (no sound card, no server) every call
/// goes to a <see cref="HeadlessAudioDevice"/> instead, so the game keeps its clock and
/// bookkeeping and simply makes no sound.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // Effects are decoded whole; anything longer is streamed.
    private const float LongestEffect = 10f;
    private const int LargestUnknownEffect = 256 * 1024;

    private readonly HeadlessAudioDevice? _fallback;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    // The clock runs at the wall clock's pace times _rate, re-anchored when the rate changes.
    private double _anchorClock;
    private double _anchorWall;
    private double _rate = 1;
    private double _integral;
    private double _lastSteer;
    private double _frameClock;
    private bool _frameStarted;
    private readonly List<RaylibVoice> _voices = new();
    private readonly List<RaylibClip> _clips = new();
    private bool _disposed;

    public RaylibAudioDevice(Action<string>? log = null)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            _fallback = new HeadlessAudioDevice { RecordOperations = false };
            log?.Invoke("audio: no sound device could be opened; running silent");
        }
    }

    public bool IsReady => _fallback == null;

    /// <summary>
    /// Seconds of audio time. While a song sounds, the clock is steered (by at most two
    /// percent, never backwards) to the song's own progress as the device plays it, so a
    /// game that times itself by this clock stays with the music.
    /// </summary>
    public double Clock => _fallback?.Clock ?? ClockAt(_wall.Elapsed.TotalSeconds);

    private double ClockAt(double wall) => _anchorClock + (wall - _anchorWall) * _rate;

    // Proportional and integral gains per second: a phase error is halved in about half a
    // second, and a device running steadily off its nominal rate is followed without lag.
    private const double SteerGain = 1.5;
    private const double SteerIntegralGain = 0.1;
    private const double MaxSkew = 0.02;
    // Offsets measured over fewer frames are still settling.
    private const int SettledSamples = 10;

    private void Steer(double wall)
    {
        var elapsed = wall - _lastSteer;
        _lastSteer = wall;
        RaylibVoice? reference = null;
        foreach (var voice in _voices)
            if (voice.IsSoundingStream && voice.OffsetSamples >= SettledSamples) { reference = voice; break; }
        if (reference == null || elapsed <= 0 || elapsed > 0.5) return;

        var error = reference.Offset;
        _integral = Math.Clamp(_integral + error * elapsed, -MaxSkew / SteerIntegralGain, MaxSkew / SteerIntegralGain);
        var rate = 1 + Math.Clamp(SteerGain * error + SteerIntegralGain * _integral, -MaxSkew, MaxSkew);
        _anchorClock = ClockAt(wall);
        _anchorWall = wall;
        _rate = rate;
    }

    public AudioClip LoadClip(string name, byte[] data, string extension)
    {
        if (_fallback != null) return _fallback.LoadClip(name, data, extension);
        var ext = "." + extension.TrimStart('.').ToLowerInvariant();
        var length = AudioFormats.DurationOf(data, ext);
        var effect = length > 0 ? length <= LongestEffect : data.Length <= LargestUnknownEffect;
        var clip = effect ? LoadSound(name, data, ext, length) : LoadSong(name, data, ext, length);
        _clips.Add(clip);
        return clip;
    }

    public AudioClip LoadClipFile(string path) =>
        LoadClip(Path.GetFileName(path), File.ReadAllBytes(path), Path.GetExtension(path));

    private static RaylibClip LoadSound(string name, byte[] data, string ext, float length)
    {
        var wave = Raylib.LoadWaveFromMemory(ext, data);
        var sound = Raylib.IsWaveValid(wave) ? Raylib.LoadSoundFromWave(wave) : default;
        if (Raylib.IsWaveValid(wave))
        {
            if (wave.SampleRate > 0) length = wave.SampleCount / (float)wave.SampleRate;
            Raylib.UnloadWave(wave);
        }
        return new RaylibClip(name, length, sound);
    }

    private static RaylibClip LoadSong(string name, byte[] data, string ext, float length)
    {
        var song = new NativeSongData(data);
        if (length <= 0)
        {
            // Formats whose length the header does not tell: open a stream once to ask.
            Span<byte> type = stackalloc byte[8];
            var n = System.Text.Encoding.ASCII.GetBytes(ext.AsSpan(0, Math.Min(7, ext.Length)), type);
            type[n] = 0;
            Music probe;
            fixed (byte* t = type) probe = Raylib.LoadMusicStreamFromMemory((sbyte*)t, song.Pointer, song.Length);
            if (Raylib.IsMusicValid(probe))
            {
                length = Raylib.GetMusicTimeLength(probe);
                Raylib.UnloadMusicStream(probe);
            }
        }
        return new RaylibClip(name, length, song, ext);
    }

    public IAudioVoice Play(AudioClip clip, float volume, double delay)
    {
        if (_fallback != null) return _fallback.Play(clip, volume, delay);
        if (clip is not RaylibClip rc) throw new ArgumentException($"clip '{clip.Name}' was not loaded by this device", nameof(clip));
        // Delays count from the frame's own time, as the game's clock does, not from the
        // moment within the frame (after decoding work) at which the call comes.
        var startAt = (_frameStarted ? _frameClock : Clock) + Math.Max(0, delay);
        var voice = new RaylibVoice(this, rc, volume, startAt);
        _voices.Add(voice);
        // A clip due now starts at once rather than a frame late.
        voice.Update(Clock);
        return voice;
    }

    public void Update(float deltaTime)
    {
        if (_fallback != null)
        {
            _fallback.Update(deltaTime);
            return;
        }
        var wall = _wall.Elapsed.TotalSeconds;
        var now = ClockAt(wall);
        _frameClock = now;
        _frameStarted = true;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            voice.Update(now);
            if (!voice.IsAlive)
            {
                voice.Release();
                _voices.RemoveAt(i);
            }
        }
        Steer(wall);
    }

    /// <summary>Voices scheduled, sounding or paused.</summary>
    public int LiveVoiceCount => _fallback?.LiveVoices.Count ?? _voices.Count;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_fallback != null)
        {
            _fallback.Dispose();
            return;
        }
        foreach (var voice in _voices) voice.Release();
        _voices.Clear();
        foreach (var clip in _clips)
        {
            if (clip.IsStreamed) clip.Song!.Free();
            else if (Raylib.IsSoundValid(clip.Sound)) Raylib.UnloadSound(clip.Sound);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
