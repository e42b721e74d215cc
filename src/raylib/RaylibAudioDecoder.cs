using Raylib_cs;
using Tilefall.Platform;

namespace Tilefall.RaylibBackend;

/// <summary>
/// Decodes songs with raylib's own decoders, the ones that play them; needs no window and
/// no sound device. Channels are mixed to one as they are read, so a stereo song never
/// exists twice in managed memory.
/// </summary>
public sealed unsafe class RaylibAudioDecoder : IAudioDecoder
{
    // raylib's log level is global to the library; decodes are serialised rather than racing on it.

    public IReadOnlyList<string> Formats { get; } = new[] { "mp3", "ogg", "wav" };

    public DecodedAudio? Decode(byte[] data, string extension, out string? error)
    {
        var ext = extension.TrimStart('.').ToLowerInvariant();
        if (!Formats.Contains(ext))
        {
            error = $"{ext} files cannot be decoded (only {string.Join(", ", Formats)})";
            return null;
        }
        lock (RaylibFiles.Gate)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            var wave = Raylib.LoadWaveFromMemory("." + ext, data);
            try
            {
                if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0 || wave.SampleRate == 0)
                {
                    error = "it holds no audio the decoder can read";
                    return null;
                }
                var frames = checked((int)wave.SampleCount);
                var channels = (int)wave.Channels;
                var mono = new float[frames];
                switch (wave.SampleSize)
                {
                    case 32:
                        Mix(new ReadOnlySpan<float>(wave.Data, frames * channels), channels, mono, 1f);
                        break;
                    case 16:
                        Mix(new ReadOnlySpan<short>(wave.Data, frames * channels), channels, mono);
                        break;
                    case 8:
                        Mix(new ReadOnlySpan<byte>(wave.Data, frames * channels), channels, mono);
                        break;
                    default:
                        error = $"samples of {wave.SampleSize} bits are not understood";
                        return null;
                }
                error = null;
                return new DecodedAudio(mono, (int)wave.SampleRate);
            }
            catch (OverflowException)
            {
                error = "it is too long to decode";
                return null;
            }
            finally
            {
                if (wave.Data != null) Raylib.UnloadWave(wave);
            }
        }
    }

    private static void Mix(ReadOnlySpan<float> src, int channels, float[] mono, float scale)
    {
        var inv = scale / channels;
        for (var i = 0; i < mono.Length; i++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++) sum += src[i * channels + c];
            mono[i] = sum * inv;
        }
    }

    private static void Mix(ReadOnlySpan<short> src, int channels, float[] mono)
    {
        var inv = 1f / (32768f * channels);
        for (var i = 0; i < mono.Length; i++)
        {
            var sum = 0;
            for (var c = 0; c < channels; c++) sum += src[i * channels + c];
            mono[i] = sum * inv;
        }
    }

    private static void Mix(ReadOnlySpan<byte> src, int channels, float[] mono)
    {
        var inv = 1f / (128f * channels);
        for (var i = 0; i < mono.Length; i++)
        {
            var sum = 0;
            for (var c = 0; c < channels; c++) sum += src[i * channels + c] - 128;
            mono[i] = sum * inv;
        }
    }
}
