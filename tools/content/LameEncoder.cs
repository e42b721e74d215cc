/*
 * Runs the external encoder on temporary files. FindLame supplies the path that callers hand to
 * Encode, which writes the WAV, waits for the process and returns the MP3 bytes.
 */
using System.Diagnostics;

namespace Tilefall.Content;

/// <summary>Encodes WAV to MP3 with the lame command-line encoder.</summary>
public static class LameEncoder
{
    /// <summary>
    /// The first match in PATH order wins; an unset PATH counts as empty and gives null.
    /// </summary>
    public static string? FindLame()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "lame");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public static byte[] Encode(string lame, byte[] wav)
    {
        // Each call gets a directory of its own, so songs encoded in parallel cannot overwrite
        // each other's fixed file names.
        var work = Directory.CreateTempSubdirectory("tilefall-lame-");
        try
        {
            var input = Path.Combine(work.FullName, "in.wav");
            var output = Path.Combine(work.FullName, "out.mp3");
            File.WriteAllBytes(input, wav);
            var start = new ProcessStartInfo(lame) { RedirectStandardError = true, RedirectStandardOutput = true };
            // VBR quality 2 sits around 190 kbit/s for solo piano; no ReplayGain scan, we level the songs ourselves.
            foreach (var arg in new[] { "--quiet", "--noreplaygain", "-V", "2", input, output })
            {
                start.ArgumentList.Add(arg);
            }

            using var process = Process.Start(start) ?? throw new InvalidOperationException("lame did not start");
            // Both pipes are drained at once. Reading one to its end first could hang if the
            // process blocked on the other, full one.
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"lame failed ({process.ExitCode}): {errors.Result}");
            }

            // The bytes must be in memory before the finally block deletes the directory.
            return File.ReadAllBytes(output);
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }
}
