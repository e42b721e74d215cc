using System.Diagnostics;
using Tilefall.Game;
using Tilefall.Platform;
using Tilefall.RaylibBackend;

namespace Tilefall.Bench;

/// <summary>
/// Tap-to-sound latency of keysound mode on the real sound device: presses made at the start of
/// 60 Hz frames, each queued as the game queues a tapped tile's note, timed to the audio
/// callback that renders it and the first sounding frame in that block. The device's own buffer
/// comes after that and is printed beside it when the sound server tells it.
/// </summary>
public static class KeysoundLatencyBenchmark
{
    public static void Run(int presses)
    {
        using var device = new RaylibAudioDevice(Console.WriteLine);
        if (!device.IsReady)
        {
            Console.WriteLine("no sound device: keysound latency needs one (for example a PulseAudio null sink)");
            return;
        }

        using var output = RaylibLiveOutput.Open(device)!;
        var synth = new KeySynth(GmSoundFont.Load(GmSoundFont.DefaultPath(AssetStore.FindAssetsDir())));
        synth.WarmUp();
        output.Attach(synth);
        var frame = TimeSpan.FromSeconds(1.0 / 60);
        var clock = Stopwatch.StartNew();
        var random = new Random(21);
        var latencies = new List<double>();
        Thread.Sleep(2000); // past the stream's start, when the sound server fills its buffer in one go
        var next = clock.Elapsed;
        for (var i = 0; i < presses; i++)
        {
            // A press lands on a frame some 6 to 12 frames after the last one.
            next += frame * random.Next(6, 13);
            while (clock.Elapsed < next)
            {
                Thread.Sleep(1);
            }

            var before = Volatile.Read(ref synth.LastNoteBlockTicks);
            var pressed = Stopwatch.GetTimestamp();
            synth.NoteOn(0, 60 + i % 24, 100, 0.1);
            while (Volatile.Read(ref synth.LastNoteBlockTicks) == before)
            {
                Thread.SpinWait(50);
            }

            var block = Volatile.Read(ref synth.LastNoteBlockTicks);
            latencies.Add(Stopwatch.GetElapsedTime(pressed, block).TotalMilliseconds + synth.LastNoteFirstFrame * 1000.0 / KeySynth.SampleRate);
        }

        var worstPress = latencies.IndexOf(latencies.Max()) + 1;
        latencies.Sort();
        Console.WriteLine($"{presses} presses, press to the note's first sample in the block handed to the device:");
        Console.WriteLine($"  median {latencies[latencies.Count / 2]:0.00} ms, worst {latencies[^1]:0.00} ms, best {latencies[0]:0.00} ms");
        Console.WriteLine($"  the worst was press {worstPress}; the five worst: {string.Join(", ", latencies.TakeLast(5).Select(l => l.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} ms");
        Console.WriteLine($"  the device asks for {RaylibLiveOutput.LastBlockFrames} frames a callback ({RaylibLiveOutput.LastBlockFrames * 1000.0 / KeySynth.SampleRate:0.0} ms)");
        Console.WriteLine($"  device buffer after that: {DeviceBuffer()}");
    }

    // The sound server's own account of the stream's buffer, when it is PulseAudio.
    private static string DeviceBuffer()
    {
        try
        {
            using var pactl = Process.Start(new ProcessStartInfo("pactl", "list sink-inputs") { RedirectStandardOutput = true, UseShellExecute = false });
            var text = pactl!.StandardOutput.ReadToEnd();
            pactl.WaitForExit();
            var lines = text.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("Buffer Latency", StringComparison.Ordinal) || l.StartsWith("Sink Latency", StringComparison.Ordinal));
            var joined = string.Join("; ", lines);
            return joined.Length > 0 ? joined + " (PulseAudio)" : "not reported";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return "not reported (no pactl)";
        }
    }
}
