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

    /// <summary>The latency asked for by the players' "Low audio latency" setting: effects heard in about 10.5 ms instead of 23 on PulseAudio.</summary>
    public const int LowServerLatencyMs = 11;

    // A song's stream is refilled once a frame, half its buffer at a time. raylib's own half
    // (a thirtieth of a second) is drained by two device periods when a frame comes late, and the
    // sink plays silence; a tenth of a second per half rides out a frame that late on a loaded
    // machine. It adds no latency: the mixer still takes one period at a time.
    private const int StreamHalfBuffer = 4096;

    // How far raylib's played-time counter leads the sound on average when it is read at any moment
    // of the device period, in periods: half a period for the counter's steps, the rest queued in
    // the device and the server. Measured with tools/avmeasure on PulseAudio at three server
    // latencies (periods of 7.5, 15 and 18.7 ms: leads of 8.7, 19.3 and 23.0 ms), all within a
    // millisecond of 1.3 periods.
    internal static readonly DeviceLatency Latency = new(Periods: 1.3, Seconds: 0);

    // The same lead for a reading tied to the moment the counter moved (the sound thread's callback
    // that rendered the newest block): half a period more, since a reading at any moment is on
    // average half a period after that callback. Measured with the tool at 12 and 30 ms server
    // latencies (periods of 9 and 22.5 ms: 15.5 and 40.5 ms), within a millisecond of 1.8 periods.
    internal static readonly DeviceLatency SteppedLatency = new(Periods: 1.8, Seconds: 0);

    // The first frame lasts one nominal frame, however long the start-up took.
    private const double FirstFrame = 1.0 / 60.0;

    private readonly HeadlessAudioDevice? _fallback;
    private readonly long _wallStart = Stopwatch.GetTimestamp();
    // Made at the first frame; until then the clock reads 0.
    private AudioClock? _clock;
    private bool _frameBegun;
    private readonly List<RaylibVoice> _voices = new();
    private StreamFeeder? _feeder;

    /// <summary>How the thread refilling the songs is scheduled; null until it runs.</summary>
    public string? FeederScheduling => _feeder == null ? null : StreamFeeder.Scheduling;
    private readonly List<RaylibClip> _effects = new();
    // Weakly: a song nobody holds any more frees its bytes (each level load brings a new one);
    // those still held at the end are freed with the device.
    private readonly List<WeakReference<NativeSongData>> _songs = new();
    private bool _disposed;

    /// <param name="log">Hears the one line a player should see (running silent).</param>
    /// <param name="detail">Hears, line by line, what the sound libraries printed while the device opened: the full reason, for bug reports.</param>
    /// <param name="serverLatencyMs">A latency to ask of the sound server (PulseAudio, or PipeWire through it); null leaves the server's own. A latency the player set in the environment wins.</param>
    public RaylibAudioDevice(Action<string>? log = null, Action<string>? detail = null, int? serverLatencyMs = null)
    {
        if (serverLatencyMs is { } ms) ServerLatency.Request(ms);
        // Without a sound card the sound library prints some forty lines on its way to giving up.
        var printed = NativeOutput.Capture(Raylib.InitAudioDevice);
        foreach (var line in printed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            detail?.Invoke("audio: " + line);
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamHalfBuffer);
            _feeder = new StreamFeeder();
        }
        else
        {
            _fallback = new HeadlessAudioDevice { RecordOperations = false };
            log?.Invoke("audio: no sound device could be opened; running silent");
        }
    }

    public bool IsReady => _fallback == null;

    /// <summary>What the clock takes off the song's counter, as last measured on a sounding song.</summary>
    public double OutputLatency { get; private set; }

    public double Period { get; private set; }

    /// <summary>Seconds of audio time: the <see cref="AudioClock"/>, which follows the sounding song.</summary>
    public double Clock => _fallback?.Clock ?? _clock?.Read(Wall) ?? 0;

    internal double Wall => WallAt(Stopwatch.GetTimestamp());

    /// <summary>The device's wall seconds at a stopwatch reading.</summary>
    internal double WallAt(double ticks) => (ticks - _wallStart) / Stopwatch.Frequency;

    /// <summary>The clock at the start of this frame: what voices are scheduled and read by.</summary>
    internal double FrameClock => _clock?.FrameTime ?? 0;

    internal double FrameWall => _clock?.FrameWall ?? Wall;

    /// <summary>The stopwatch reading this frame's clock was taken at.</summary>
    public long FrameStartTicks { get; private set; }

    /// <summary>
    /// Starts a frame and gives its length in game seconds, taken from the audio clock, so that
    /// game time keeps pace with the song. Without a device the clock simply runs with the wall.
    /// </summary>
    public float BeginFrame()
    {
        FrameStartTicks = Stopwatch.GetTimestamp();
        var wall = WallAt(FrameStartTicks);
        _clock ??= new AudioClock(wall - FirstFrame);
        _frameBegun = true;
        return _clock.BeginFrame(wall);
    }

    public AudioClip LoadClip(string name, byte[] data, string extension)
    {
        if (_fallback != null) return _fallback.LoadClip(name, data, extension);
        var ext = "." + extension.TrimStart('.').ToLowerInvariant();
        var length = AudioFormats.DurationOf(data, ext);
        var effect = length > 0 ? length <= LongestEffect : data.Length <= LargestUnknownEffect;
        var clip = effect ? LoadSound(name, data, ext, length) : LoadSong(name, data, ext, length);
        if (clip.IsStreamed)
        {
            _songs.RemoveAll(song => !song.TryGetTarget(out _));
            _songs.Add(new WeakReference<NativeSongData>(clip.Song!));
        }
        else _effects.Add(clip);
        return clip;
    }

    public AudioClip LoadClipFile(string path) =>
        LoadClip(Path.GetFileName(path), RegularFile.ReadAllBytes(path), Path.GetExtension(path));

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
        if (ext == ".qoa" && QoaAsWav(data) is { } wav)
        {
            data = wav;
            ext = ".wav";
        }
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

    /// <summary>
    /// A QOA song as WAV: raylib 5.5 decodes QOA whole correctly, but a QOA music stream opened from
    /// memory plays from the wrong place in the data (noise and a wandering offset, never the song),
    /// and cannot seek. The stream plays the decoded samples instead; null when they do not decode.
    /// </summary>
    internal static byte[]? QoaAsWav(byte[] data)
    {
        lock (RaylibFiles.Gate)
        {
            var wave = Raylib.LoadWaveFromMemory(".qoa", data);
            if (!Raylib.IsWaveValid(wave)) return null;
            try
            {
                if (wave.SampleSize != 16) Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
                var samples = new ReadOnlySpan<short>(wave.Data, checked((int)(wave.SampleCount * wave.Channels)));
                using var wav = new MemoryStream(44 + samples.Length * 2);
                WavEncoder.Write(wav, samples, (int)wave.SampleRate, (int)wave.Channels);
                return wav.ToArray();
            }
            finally
            {
                Raylib.UnloadWave(wave);
            }
        }
    }

    public IAudioVoice Play(AudioClip clip, float volume, double delay)
    {
        if (_fallback != null) return _fallback.Play(clip, volume, delay);
        if (clip is not RaylibClip rc) throw new ArgumentException($"clip '{clip.Name}' was not loaded by this device", nameof(clip));
        // Delays count from the frame's own time, as the game's clock does, not from the
        // moment within the frame (after decoding work) at which the call comes.
        // A negative delay is a start that far into the clip: the voice starts late by that much
        // and seeks forward to where its schedule says it is.
        var voice = new RaylibVoice(this, rc, volume, FrameClock + delay);
        _voices.Add(voice);
        if (rc.IsStreamed) _feeder?.Add(voice);
        // A clip due now starts at once rather than a frame late.
        voice.Update(FrameClock);
        return voice;
    }

    public void Update(float deltaTime)
    {
        if (!_frameBegun) BeginFrame();
        _frameBegun = false;
        if (_fallback != null)
        {
            _fallback.Update(deltaTime);
            return;
        }
        var now = FrameClock;
        RaylibVoice? reference = null;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            voice.Update(now);
            if (!voice.IsAlive)
            {
                _feeder?.Remove(voice);
                voice.Release();
                _voices.RemoveAt(i);
            }
        }
        foreach (var voice in _voices)
            if (voice.IsMeasuredStream) { reference = voice; break; }
        if (reference != null)
        {
            OutputLatency = reference.Latency;
            Period = reference.Period;
        }
        _clock!.Follow(reference?.Ahead);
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
        // Stopped first: it must not touch a stream being unloaded.
        _feeder?.Dispose();
        foreach (var voice in _voices) voice.Release();
        _voices.Clear();
        foreach (var clip in _effects)
            if (Raylib.IsSoundValid(clip.Sound)) Raylib.UnloadSound(clip.Sound);
        _effects.Clear();
        foreach (var song in _songs)
            if (song.TryGetTarget(out var alive)) alive.Free();
        _songs.Clear();
        Raylib.CloseAudioDevice();
    }
}
