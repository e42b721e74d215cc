/*
 * Starts the real program as a child process, waits until it has done some work, sends it a signal
 * and checks the exit code. Start builds the command line and ExitAfter signals and waits; both
 * tests go through them. They run on Linux, since the code reads /proc and sends POSIX signals.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Tilefall.Desktop.Tests;

/// <summary>Ctrl+C and SIGTERM stop the program at once: the server alone, and the game after a download.</summary>
public sealed class StopSignalTests : IDisposable
{
    private const int SigInt = 2;
    private const int SigTerm = 15;
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);

    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    private static Process Start(params string[] args)
    {
        // The dotnet command line sets this to its own executable, so the child runs on the same
        // dotnet as the tests.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet)) dotnet = "dotnet";
        // Started in the background by a shell without job control, the tests ignore SIGINT, and so
        // would the program they start (it keeps an ignored SIGINT ignored, as a background job should).
        var start = new ProcessStartInfo(InterruptIgnored() ? "env" : dotnet)
        {
            WorkingDirectory = DesktopProcess.RepoRoot,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (start.FileName == "env")
        {
            // env restores the default action for SIGINT and then replaces itself with dotnet, so
            // process.Id is still the program's own and the signal reaches it.
            start.ArgumentList.Add("--default-signal=INT");
            start.ArgumentList.Add(dotnet);
        }
        start.ArgumentList.Add(DesktopProcess.ProgramDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    private static bool InterruptIgnored()
    {
        // SigIgn is a hexadecimal mask in which signal n is bit n - 1. For SIGINT that is 1 << 1 =
        // 2, so a mask ending in 1002 means ignored and one ending in 1000 does not.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (SigInt - 1))) != 0;
        return false;
    }

    /// <summary>
    /// Returns the exit code, or kills the whole process tree and fails the test if the program
    /// outlives the limit.
    /// </summary>
    private static async Task<int> ExitAfter(Process process, int signal)
    {
        Fifo.Signal(process.Id, signal);
        using var wait = new CancellationTokenSource(Soon);
        try
        {
            await process.WaitForExitAsync(wait.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"still running {Soon.TotalSeconds} s after signal {signal}");
        }
        return process.ExitCode;
    }

    [LinuxTheory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public async Task Serve_stops_at_a_signal_after_answering_requests(int signal)
    {
        File.WriteAllBytes(_temp.File("song_3"), new byte[5000]);
        // Port 0 lets the system choose a free port, so the address has to be read from the
        // output.
        using var serve = Start("serve", "--port", "0", "--dir", _temp.Path);
        string? line;
        string? address = null;
        while ((line = await serve.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60))) != null && !line.StartsWith("Ctrl+C"))
            if (line.Contains("--content-server http://127.0.0.1")) address = line[(line.IndexOf("http", StringComparison.Ordinal))..];
        Assert.NotNull(address);
        using (var client = new HttpClient())
            Assert.Equal(5000, (await client.GetByteArrayAsync(address + "3")).Length);

        Assert.Equal(0, await ExitAfter(serve, signal));
    }

    /// <summary>
    /// The codes follow the shell's convention of 128 plus the signal: 128 + 15 = 143 and 128 + 2 =
    /// 130.
    /// </summary>
    [LinuxTheory]
    [InlineData(SigTerm, 143)]
    [InlineData(SigInt, 130)]
    public async Task The_game_stops_at_a_signal_after_a_download_with_its_event_log_whole(int signal, int exitCode)
    {
        var events = _temp.File("e.jsonl");
        using var game = Start("--headless", "--seconds", "100000", "--play", "2", "--data-dir", _temp.File("data"), "--events", events);
        var clock = Stopwatch.StartNew();
        while (!(File.Exists(events) && File.ReadAllText(events).Contains("\"op\":\"stored\"")))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90) && !game.HasExited, "the song was never stored");
            await Task.Delay(50);
        }
        // The song came from the game's own folders: no web server was loaded for it.
        var loaded = File.ReadAllText($"/proc/{game.Id}/maps");
        // This dll must be found, which shows that loaded assemblies do appear in the map and
        // gives the next check its meaning.
        Assert.Contains("Tilefall.Platform.dll", loaded);
        Assert.DoesNotContain("Microsoft.AspNetCore", loaded);

        Assert.Equal(exitCode, await ExitAfter(game, signal));
        // Every line the log holds is whole: the run ended by itself, not cut off.
        foreach (var l in File.ReadLines(events)) JsonDocument.Parse(l).Dispose();
        Assert.True(File.Exists(Path.Combine(_temp.File("data"), "song_2")));
    }
}
