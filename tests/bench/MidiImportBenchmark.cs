/*
 * Times a MIDI import from bytes already in memory, so reading the song from disk stays out of the
 * round figures. Run loads the soundfont once, then each round feeds one step's result to the
 * next: the song to the chart, the chart's track and channel to the renderer, the samples to the
 * encoder. One stopwatch serves all the steps, so each reading has to be taken before the next
 * restart.
 */
using System.Diagnostics;
using Tilefall.Game;
using Tilefall.Platform;
using Tilefall.RaylibBackend;

namespace Tilefall.Bench;

/// <summary>
/// A MIDI file read, charted and rendered as the import does it, each step timed; without a
/// file, a made-up three-minute band piece.
/// </summary>
public static class MidiImportBenchmark
{
    public static void Run(string? file, string? soundFont, int rounds, string? save)
    {
        var bytes = file != null ? File.ReadAllBytes(file) : DemoMidi.Write(180);
        if (save != null)
        {
            File.WriteAllBytes(save, bytes);
        }

        var fontPath = soundFont ?? GmSoundFont.DefaultPath(AssetStore.FindAssetsDir());
        Console.WriteLine($"file: {file ?? "made-up band piece, 3 minutes, 5 tracks"} ({bytes.Length} bytes); soundfont {Path.GetFileName(fontPath)}");
        var sw = Stopwatch.StartNew();
        var font = GmSoundFont.Load(fontPath);
        Console.WriteLine($"soundfont load: {sw.Elapsed.TotalMilliseconds:0} ms (once per import)");
        Console.WriteLine("| round | read ms | chart ms | render ms (both songs) | QOA ms (both) | total ms | song s | MB | tiles |");
        Console.WriteLine("|-------|---------|----------|------------------------|---------------|----------|--------|----|-------|");
        for (var r = 0; r < rounds; r++)
        {
            sw.Restart();
            // A new stream each round starts at position 0; one shared stream would be at its end
            // after the first read.
            var song = MidiSong.Read(new MemoryStream(bytes));
            var read = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            var chart = MelodyExtractor.Extract(song, 0.3);
            var charting = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            var (pcm, _) = new MidiSongRenderer(font).RenderWithAndWithout(song, (chart.Track, chart.Channel));
            var render = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            var qoa = new RaylibSongEncoder();
            // Both encodes take the same pcm, so the time and the bytes cover two songs' worth.
            var encoded = qoa.Encode(pcm, MidiSongRenderer.SampleRate, 2, out _)!.Length + qoa.Encode(pcm, MidiSongRenderer.SampleRate, 2, out _)!.Length;
            var encode = sw.Elapsed.TotalMilliseconds;
            // pcm.Length counts the samples of both channels: 15,876,000 / 2 / 44100.0 gives 180.0
            // s.
            Console.WriteLine($"| {r + 1,5} | {read,7:0} | {charting,8:0} | {render,22:0} | {encode,13:0} | {read + charting + render + encode,8:0} | {pcm.Length / 2 / 44100.0,6:0.0} | {encoded / 1e6:0.0} | {chart.Notes.Count,5} |");
        }
    }
}
