using Raylib_cs;
using Tilefall.Platform;

namespace Tilefall.RaylibBackend;

/// <summary>
/// Decodes songs with raylib's own decoders, the ones that play them; needs no window and
/// no sound device. Channels are mixed to one as they are read and, when asked, each pair of
/// samples above 32 kHz averaged into one (onsets live far below 11 kHz): a song is held once
/// beside raylib's own buffer, not twice.
/// </summary>
public sealed unsafe class RaylibAudioDecoder : IAudioDecoder
{
    // raylib's log level is global to the library; decodes are serialised rather than racing on it.

    // QOA too: a MIDI level's song, which practice at another rate decodes to stretch it.
    public IReadOnlyList<string> Formats { get; } = new[] { "mp3", "ogg", "wav", "qoa" };

    public DecodedAudio? Decode(byte[] data, string extension, out string? error, bool halve = false)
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
                halve &= wave.SampleRate >= 32000;
                var mono = new float[halve ? frames / 2 : frames];
                switch (wave.SampleSize)
                {
                    case 32:
                        Mix(new ReadOnlySpan<float>(wave.Data, frames * channels), channels, mono, 1f, halve);
                        break;
                    case 16:
                        Mix(new ReadOnlySpan<short>(wave.Data, frames * channels), channels, mono, halve);
                        break;
                    case 8:
                        Mix(new ReadOnlySpan<byte>(wave.Data, frames * channels), channels, mono, halve);
                        break;
                    default:
                        error = $"samples of {wave.SampleSize} bits are not understood";
                        return null;
                }
                error = null;
                return new DecodedAudio(mono, halve ? (int)wave.SampleRate / 2 : (int)wave.SampleRate);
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

    // Each output sample: the mean of its frame's channels, or of two frames' when halving.
    private static void Mix(ReadOnlySpan<float> src, int channels, float[] mono, float scale, bool halve)
    {
        var step = halve ? 2 : 1;
        var inv = scale / (channels * step);
        var width = channels * step;
        for (var i = 0; i < mono.Length; i++)
        {
            var sum = 0f;
            var at = i * width;
            for (var c = 0; c < width; c++) sum += src[at + c];
            mono[i] = sum * inv;
        }
    }

    private static void Mix(ReadOnlySpan<short> src, int channels, float[] mono, bool halve)
    {
        var width = channels * (halve ? 2 : 1);
        var inv = 1f / (32768f * width);
        for (var i = 0; i < mono.Length; i++)
        {
            var sum = 0;
            var at = i * width;
            for (var c = 0; c < width; c++) sum += src[at + c];
            mono[i] = sum * inv;
        }
    }

    private static void Mix(ReadOnlySpan<byte> src, int channels, float[] mono, bool halve)
    {
        var width = channels * (halve ? 2 : 1);
        var inv = 1f / (128f * width);
        for (var i = 0; i < mono.Length; i++)
        {
            var sum = 0;
            var at = i * width;
            for (var c = 0; c < width; c++) sum += src[at + c] - 128;
            mono[i] = sum * inv;
        }
    }
}
