using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tilefall.Platform;

namespace Tilefall.RaylibBackend;

/// <summary>
/// A float stereo stream whose samples come from raylib's audio callback: raylib asks for each
/// device period's frames as it mixes, so a note queued in a frame sounds in the next period.
/// raylib takes a plain function pointer, so the one live output is reached through a static.
/// </summary>
public sealed unsafe class RaylibLiveOutput : ILiveOutput
{
    private static volatile ILiveSound? LiveSound;
    private static float[] Scratch = new float[8192];
    private readonly AudioStream _stream;
    private bool _disposed;

    public int SampleRate { get; }

    /// <summary>Frames the device asked for in its last callback: its period, for latency figures.</summary>
    public static int LastBlockFrames { get; private set; }

    private RaylibLiveOutput(int sampleRate)
    {
        SampleRate = sampleRate;
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>A live output on the open device; null when the device is silent.</summary>
    public static RaylibLiveOutput? Open(RaylibAudioDevice device, int sampleRate = 44100) =>
        device.IsReady ? new RaylibLiveOutput(sampleRate) : null;

    public void Attach(ILiveSound sound) => LiveSound = sound;

    public void Detach() => LiveSound = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        LastBlockFrames = (int)frames;
        var samples = (int)frames * 2;
        var output = new Span<float>(buffer, samples);
        var sound = LiveSound;
        if (sound == null)
        {
            output.Clear();
            return;
        }

        try
        {
            if (Scratch.Length < samples)
            {
                Scratch = new float[samples];
            }

            // Rendered into managed memory first: a sound that throws leaves silence, not garbage.
            var scratch = Scratch.AsSpan(0, samples);
            sound.Render(scratch);
            scratch.CopyTo(output);
        }
        catch (Exception)
        {
            output.Clear();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        LiveSound = null;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
    }
}
