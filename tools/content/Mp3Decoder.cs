using Raylib_cs;

namespace Tilefall.Content;

/// <summary>
/// Decodes MP3 with the same library the game plays songs through, so every
/// timing we write down is the timing the player hears. Needs no window.
/// </summary>
public static class Mp3Decoder
{
    private static readonly Lock Gate = new();

    public static unsafe DecodedAudio Decode(byte[] mp3)
    {
        lock (Gate)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var wave = Raylib.LoadWaveFromMemory(".mp3", mp3);
            if (wave.SampleCount == 0 || wave.Channels == 0)
            {
                Raylib.UnloadWave(wave);
                throw new InvalidDataException("the MP3 did not decode");
            }

            var samples = Raylib.LoadWaveSamples(wave);
            try
            {
                var data = new float[(long)wave.SampleCount * wave.Channels];
                new ReadOnlySpan<float>(samples, data.Length).CopyTo(data);
                return new DecodedAudio(data, (int)wave.Channels, (int)wave.SampleRate);
            }
            finally
            {
                Raylib.UnloadWaveSamples(samples);
                Raylib.UnloadWave(wave);
            }
        }
    }
}
