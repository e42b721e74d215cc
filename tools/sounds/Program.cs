/*
 * Renders the clips of Effects.All in turn, scales each in place, measures the result and writes
 * it as a WAV. Main turns an exception into exit code 1, while Run returns 0 on success and 2 on
 * bad arguments. A clip that fails a check stops the run, with the clips before it already
 * written.
 */
using System.Globalization;
using Tilefall.Tools;

namespace Tilefall.Sounds;

/// <summary>
/// Synthesises the game's effect clips into assets/sounds as 16-bit 44.1 kHz mono WAV,
/// matched in loudness, and prints each clip's length, level and peak.
/// Usage: Tilefall.Sounds [--out DIR]
/// </summary>
internal static class Program
{
    private const double TargetDb = -15;
    /// <summary>
    /// Limit on the sample peak; -1 dB is about 0.891 of full scale.
    /// </summary>
    private const double CeilingDb = -1;

    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"sounds: {e.Message}");
            return 1;
        }
    }

    private static int Run(string[] args)
    {
        // Needed even with --out, as the closing line prints the folder relative to the root.
        var root = RepoRoot.Find();
        var outDir = Path.Combine(root, "assets", "sounds");
        if (args.Length == 2 && args[0] == "--out")
        {
            outDir = Path.GetFullPath(args[1]);
        }
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: Tilefall.Sounds [--out DIR]");
            return 2;
        }

        Directory.CreateDirectory(outDir);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("clip              length   weighted level (loudest 100 ms)   peak");
        foreach (var (name, make) in Effects.All)
        {
            var samples = make();
            // NaN must be caught here: comparisons with it are false, so the range check below
            // would let it through.
            if (samples.Length == 0 || samples.Any(x => float.IsNaN(x) || float.IsInfinity(x)))
            {
                throw new InvalidOperationException($"{name}: empty or broken samples");
            }

            Loudness.Normalise(samples, TargetDb, CeilingDb);
            var level = Loudness.ShortTermRmsDb(samples);
            var peak = Loudness.PeakDb(samples);
            // Normalise may give up level to hold the ceiling, so -16.5 to -13.5 dB passes. A
            // silent clip measures -120 dB and fails.
            if (peak > CeilingDb + 0.01 || Math.Abs(level - TargetDb) > 1.5)
            {
                throw new InvalidOperationException($"{name}: level {level:F1} dB, peak {peak:F1} dB out of range");
            }

            WavWriter.Write(Path.Combine(outDir, name + ".wav"), samples, Synth.Rate);
            Console.WriteLine(string.Format(inv, "{0,-16} {1,6:F3} s {2,6:F1} dB {3,28:F1} dB", name, samples.Length / (double)Synth.Rate, level, peak));
        }

        Console.WriteLine($"sounds: {Effects.All.Count} clips written to {Path.GetRelativePath(root, outDir)}");
        return 0;
    }
}
