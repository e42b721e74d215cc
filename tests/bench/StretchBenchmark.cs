/*
 * Times stretching a song for practice: Run decodes one shipped MP3 once, then renders the same
 * mono samples at four rates, wraps each result as a WAV and prints one line of times and memory
 * per rate.
 */
using System.Diagnostics;
using Tilefall.Game;
using Tilefall.RaylibBackend;

namespace Tilefall.Bench;

/// <summary>A practice's rendering: one shipped song decoded and stretched to each rate, with the time and memory it takes.</summary>
public static class StretchBenchmark
{
    public static void Run(BenchOptions options)
    {
        var level = options.Int("level", 3);
        var mp3 = ShippedSongs.Mp3(level);
        var decoder = new RaylibAudioDecoder();
        var clock = Stopwatch.StartNew();
        var song = decoder.Decode(mp3, "mp3", out var error) ?? throw new InvalidOperationException(error);
        Console.WriteLine($"level {level}: {song.Seconds:0.0} s of song at {song.SampleRate} Hz, decoded in {clock.ElapsedMilliseconds} ms");
        foreach (var rate in new[] { 0.5f, 0.75f, 1.25f, 1.5f })
        {
            // Collecting here keeps the previous rate's dead buffers from being collected inside
            // this rate's timing.
            GC.Collect();
            // This counter covers every thread, so allocations are counted wherever the rendering
            // makes them.
            var before = GC.GetTotalAllocatedBytes(precise: true);
            clock.Restart();
            var stretched = SongStretch.Render(song.Mono, song.SampleRate, rate);
            var render = clock.ElapsedMilliseconds;
            var wav = SongStretch.Wav(stretched, song.SampleRate);
            // The clock keeps running after the stretch, so this time includes it as well as the
            // WAV.
            var total = clock.ElapsedMilliseconds;
            var allocated = (GC.GetTotalAllocatedBytes(precise: true) - before) / (1024.0 * 1024.0);
            Console.WriteLine($"  {PracticeMath.RateText(rate)}: {stretched.Length / (double)song.SampleRate:0.0} s, stretched in {render} ms, " +
                              $"{total} ms with the WAV ({wav.Length / (1024.0 * 1024.0):0.0} MB), {allocated:0} MB allocated");
        }
    }
}
