using System.Diagnostics;
using System.Globalization;

namespace Tilefall.Bench;

/// <summary>A program run to its end while its memory is watched.</summary>
public static class BenchProcess
{
    /// <summary>Runs <paramref name="program"/>; its standard output and its peak resident memory in MiB (Linux; 0 elsewhere).</summary>
    public static (string Stdout, double PeakMiB) Run(string program, string[] args) => Run(program, args, null);

    /// <param name="resident">Called with each reading of the resident memory (MiB) while the program runs.</param>
    public static (string Stdout, double PeakMiB) Run(string program, string[] args, Action<double>? resident)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program)!,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + program);
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var peak = 0.0;
        var status = $"/proc/{process.Id}/status";
        while (!process.WaitForExit(OperatingSystem.IsLinux() ? 5 : 100))
        {
            if (OperatingSystem.IsLinux())
            {
                var (hwm, rss) = Read(status);
                peak = Math.Max(peak, hwm);
                if (rss > 0) resident?.Invoke(rss);
            }
            if (clock.Elapsed > TimeSpan.FromMinutes(15))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{program} {string.Join(' ', args)} did not exit within fifteen minutes");
            }
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} exited with {process.ExitCode}: {stderr.Result.Trim()}");
        return (stdout.Result, peak);
    }

    /// <summary>The peak and current resident memory (MiB) in a /proc status file; zeros once the process is gone.</summary>
    internal static (double Hwm, double Rss) Read(string status)
    {
        double hwm = 0, rss = 0;
        try
        {
            foreach (var line in File.ReadLines(status))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kib(line);
                else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kib(line);
            }
        }
        catch (IOException)
        {
            // Gone between two readings.
        }
        return (hwm, rss);
    }

    private static double Kib(string line) => double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
}
