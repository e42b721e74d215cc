using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>
/// An offset saved while the clock read the song half a period behind its counter is moved once,
/// by what the clock now compensates, when the device first tells its latency.
/// </summary>
public sealed class HeardClockOffsetTests
{
    /// <summary>A sounding device whose latency a test sets; silent underneath.</summary>
    private sealed class MeasuredDevice : IAudioDevice
    {
        private readonly HeadlessAudioDevice _silent = new();
        public bool Ready;
        public double Latency;
        public double DevicePeriod;

        public bool IsReady => Ready;
        public double Clock => _silent.Clock;
        public double OutputLatency => Latency;
        public double Period => DevicePeriod;
        public AudioClip LoadClip(string name, byte[] data, string extension) => _silent.LoadClip(name, data, extension);
        public AudioClip LoadClipFile(string path) => _silent.LoadClipFile(path);
        public IAudioVoice Play(AudioClip clip, float volume, double delay) => _silent.Play(clip, volume, delay);
        public void Update(float deltaTime) => _silent.Update(deltaTime);
        public void Dispose() => _silent.Dispose();
    }

    private static MemoryKeyValueStore Saved(params (string Key, int Value)[] values)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("KEY_OPENGAME", 1);
        store.SetInt("KEY_RATE", 2);
        foreach (var (key, value) in values) store.SetInt(key, value);
        return store;
    }

    // 24.3 ms of latency and an 18.7 ms period: the older clock put tiles 24.3 + 9.35 = 34 ms early.
    public static TheoryData<string, (string, int)[], int?> Cases => new()
    {
        { "calibrated against the older clock", new[] { ("TF_OFFSET_MS", 38) }, 4 },
        { "a negative offset moves within its range", new[] { ("TF_OFFSET_MS", -190) }, -200 },
        { "saved by this clock already", new[] { ("TF_OFFSET_MS", 38), ("TF_OFFSET_HEARD", 1) }, 38 },
        { "never set", Array.Empty<(string, int)>(), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_offset_moves_once_and_only_when_it_was_saved_against_the_older_clock(string name, (string, int)[] saved, int? expected)
    {
        var device = new MeasuredDevice();
        var store = Saved(saved);
        using var game = new TestGame(store: store, audio: device);
        Startup.ToMenu(game);
        // Nothing moves while the device cannot tell its latency.
        Assert.Equal(saved.Length > 0 ? saved[0].Item2 : 0, store.GetInt("TF_OFFSET_MS"));

        device.Ready = true;
        device.Latency = 0.0243;
        device.DevicePeriod = 0.0187;
        Startup.Frames(game, 30);
        // A second measurement (another launch, another device) moves nothing more.
        device.Latency = 0.05;
        Startup.Frames(game, 30);

        Assert.True(expected == null ? !store.HasKey("TF_OFFSET_MS") : store.GetInt("TF_OFFSET_MS") == expected,
            $"{name}: offset {store.GetInt("TF_OFFSET_MS")}, expected {expected?.ToString() ?? "none"}");
        Assert.Equal(expected != null, store.GetInt("TF_OFFSET_HEARD") == 1);
    }

    [Fact]
    public void An_offset_set_now_is_marked_as_set_against_this_clock()
    {
        using var game = new TestGame(store: Saved(), audio: new MeasuredDevice());
        Startup.ToMenu(game);
        DataManager.instance!.SetOffsetMs(12);
        Assert.False(DataManager.instance.IsOffsetFromOlderClock());
    }
}
