using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tilefall.Platform;

namespace Tilefall.RaylibBackend;

/// <summary>
/// A float stereo stream whose samples come from raylib's audio callback: raylib asks for each
/// device period's frames as it mixes, so a note queued in a frame sounds in the next period.
/// Each callback is stamped on a <see cref="SampleClock"/>, so clips and notes tied to a press
/// start on the frame heard a fixed time after the press's frame.
/// raylib takes a plain function pointer, so the one live output is reached through a static.
/// </summary>
public sealed unsafe class RaylibLiveOutput : ILiveOutput
{
    // Past one block (which may already be rendered when the press reaches the audio thread),
    // room for the frame's own work before the press is queued, and for a callback that runs early.
    private const double ScheduleMargin = 0.004;
    // Blocks stamped before the delay is fixed: the first few may be the device filling its buffer.
    private const int SettleBlocks = 24;

    private static readonly LiveMixer Mixer = new();
    private static SampleClock? Clock;
    private static long NextFrame;
    private static int Blocks;
    private static readonly int[] SettleSizes = new int[SettleBlocks];
    private static float[] Scratch = new float[8192];
    private readonly AudioStream _stream;
    private bool _disposed;

    public int SampleRate { get; }

    /// <summary>The open live output's callbacks on the wall clock; null when none is open.</summary>
    internal static SampleClock? StreamClock => Clock;

    /// <summary>Frames the device asked for in its last callback: its period, for latency figures.</summary>
    public static int LastBlockFrames { get; private set; }

    /// <summary>
    /// From a press's frame to the stream frame it is scheduled on, in seconds: a typical block
    /// plus <see cref="ScheduleMargin"/>, fixed once the first blocks have been seen; 0 until then.
    /// </summary>
    public static double ScheduleDelay { get; private set; }

    /// <summary>How raylib's sound thread is scheduled, once it has called back; for the log.</summary>
    public static string? SoundThreadScheduling { get; private set; }

    /// <summary>The longest wait between two callbacks, in stopwatch ticks, and the stopwatch reading that ended it.</summary>
    public static (long Ticks, long EndedAt) LongestGap => (GapTicks, GapEndedAt);

    private static long LastCallback, GapTicks, GapEndedAt;

    /// <summary>Scheduled clips that started later than their frame.</summary>
    public static long LateStarts => Mixer.Late;

    private RaylibLiveOutput(int sampleRate)
    {
        SampleRate = sampleRate;
        Clock = new SampleClock(sampleRate, Stopwatch.Frequency);
        NextFrame = 0;
        Blocks = 0;
        ScheduleDelay = 0;
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>A live output on the open device; null when the device is silent.</summary>
    public static RaylibLiveOutput? Open(RaylibAudioDevice device, int sampleRate = 44100) =>
        device.IsReady ? new RaylibLiveOutput(sampleRate) : null;

    public void Attach(ILiveSound sound) => Mixer.Sound = sound;

    public void Detach() => Mixer.Sound = null;

    public long? FrameFor(long wallTicks)
    {
        var delay = ScheduleDelay;
        return delay > 0 ? Clock?.FrameAt(wallTicks, delay) : null;
    }

    public void Play(LiveClip clip, float volume, long? frame) => Mixer.Play(clip, volume, frame);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var now = Stopwatch.GetTimestamp();
        // This callback runs on the thread that mixes every sound for the device.
        SoundThreadScheduling ??= RealtimeThread.Raise(10);
        if (LastCallback != 0 && now - LastCallback > GapTicks)
        {
            GapTicks = now - LastCallback;
            GapEndedAt = now;
        }
        LastCallback = now;
        LastBlockFrames = (int)frames;
        var first = NextFrame;
        NextFrame += frames;
        Clock?.Stamp(now, first, (int)frames);
        Settle((int)frames);
        var samples = (int)frames * 2;
        var output = new Span<float>(buffer, samples);
        try
        {
            if (Scratch.Length < samples)
            {
                Scratch = new float[samples];
            }

            // Rendered into managed memory first: a sound that throws leaves silence, not garbage.
            var scratch = Scratch.AsSpan(0, samples);
            Mixer.Render(scratch, first);
            scratch.CopyTo(output);
        }
        catch (Exception)
        {
            output.Clear();
        }
    }

    // The delay is the median of the settling blocks plus the margin, then stays put: a delay that
    // followed each block would move the sound with it.
    private static void Settle(int frames)
    {
        if (Blocks >= SettleBlocks + 8) return;
        if (Blocks >= 8) SettleSizes[Blocks - 8] = frames;
        if (++Blocks == SettleBlocks + 8)
        {
            Array.Sort(SettleSizes);
            ScheduleDelay = SettleSizes[SettleBlocks / 2] / (double)Clock!.SampleRate + ScheduleMargin;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Clock = null;
        Mixer.Sound = null;
        Mixer.Clear();
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
    }
}
