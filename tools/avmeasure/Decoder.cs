/*
 * Turns an encoded sound into mono floats at NullSink.Rate: raylib decodes the bytes, the rate is
 * converted if it differs, and each frame's channels are averaged.
 */
using Raylib_cs;

namespace Tilefall.AvMeasure;

/// <summary>Decodes a song or an effect to mono floats with the library the game plays it through.</summary>
internal static class Decoder
{
    public static unsafe float[] Mono(byte[] data, string extension)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var wave = Raylib.LoadWaveFromMemory(extension, data);
        if (wave.SampleCount == 0 || wave.Channels == 0)
        {
            Raylib.UnloadWave(wave);
            throw new InvalidDataException($"the {extension} file did not decode");
        }
        // WaveFormat changes the wave in place, and its sample count with it, so the samples and
        // array size are taken only afterwards.
        if (wave.SampleRate != NullSink.Rate) Raylib.WaveFormat(ref wave, NullSink.Rate, 32, (int)wave.Channels);
        var samples = Raylib.LoadWaveSamples(wave);
        try
        {
            var channels = (int)wave.Channels;
            var mono = new float[wave.SampleCount];
            for (var i = 0; i < mono.Length; i++)
            {
                var sum = 0f;
                // Channels are interleaved: frame 3 of a stereo wave is at 6 and 7.
                for (var c = 0; c < channels; c++) sum += samples[i * channels + c];
                mono[i] = sum / channels;
            }
            return mono;
        }
        finally
        {
            Raylib.UnloadWaveSamples(samples);
            Raylib.UnloadWave(wave);
        }
    }
}
