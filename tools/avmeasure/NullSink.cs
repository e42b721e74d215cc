using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tilefall.AvMeasure;

/// <summary>
/// A PulseAudio server of our own with one null sink at 44.1 kHz, on a private socket, so a
/// measurement neither hears nor disturbs whatever else the machine plays. Its monitor is
/// what "heard" means here: the samples the sink has rendered.
/// </summary>
internal sealed partial class NullSink : IDisposable
{
    public const string SinkName = "tfmeasure";
    public const int Rate = 44100;

    private readonly Process _server;
    private readonly string _dir;

    public NullSink()
    {
        _dir = Path.Combine(Path.GetTempPath(), "tf-avmeasure-" + Environment.ProcessId);
        Directory.CreateDirectory(_dir);
        var socket = Path.Combine(_dir, "native");
        var start = new ProcessStartInfo("pulseaudio")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var arg in new[]
        {
            // memfd block sharing aborts this server now and then ("non-registered memfd ID",
            // PulseAudio issue 824); plain shared memory carries the same blocks.
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr", "--enable-memfd=no",
            $"--load=module-null-sink sink_name={SinkName} rate={Rate} channels=2",
            $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1",
        }) start.ArgumentList.Add(arg);
        // Its runtime files stay in our folder, away from a desktop session's server.
        start.Environment["XDG_RUNTIME_DIR"] = _dir;
        start.Environment["HOME"] = _dir;
        _server = Process.Start(start) ?? throw new InvalidOperationException("pulseaudio did not start");
        // Its last words, for when it stops mid-run.
        _server.ErrorDataReceived += (_, e) => Remember(e.Data);
        _server.OutputDataReceived += (_, e) => Remember(e.Data);
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        Server = "unix:" + socket;
        var waited = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (_server.HasExited || waited.Elapsed.TotalSeconds > 10)
                throw new InvalidOperationException("pulseaudio did not open its socket (is the pulseaudio package installed?)");
            Thread.Sleep(20);
        }
        Thread.Sleep(200);
    }

    /// <summary>
    /// Puts the server's main thread on the round-robin real-time schedule its mixing thread
    /// already has. That thread passes every "send more" request to the game; held up by a
    /// busy machine, it lets the game's stream run dry however promptly the game answers. Only
    /// to tell the game's dropouts from the server's: a stock server leaves it at normal priority.
    /// </summary>
    public string RaiseServer()
    {
        var param = 5;
        if (SetScheduler(_server.Id, SchedRoundRobin, ref param) == 0) return "server main thread: real-time priority 5";
        return FormattableString.Invariant($"server main thread: left at normal priority (error {Marshal.GetLastPInvokeError()})");
    }

    private const int SchedRoundRobin = 2;

    [LibraryImport("libc", EntryPoint = "sched_setscheduler", SetLastError = true)]
    private static partial int SetScheduler(int pid, int policy, ref int param);

    private readonly Queue<string> _said = new();

    private void Remember(string? line)
    {
        if (line == null) return;
        lock (_said)
        {
            _said.Enqueue(line);
            if (_said.Count > 5) _said.Dequeue();
        }
    }

    /// <summary>Null while the server runs; else how it ended, with the last lines it wrote.</summary>
    public string? Stopped()
    {
        if (!_server.HasExited) return null;
        lock (_said) return FormattableString.Invariant($"the sound server stopped (exit code {_server.ExitCode}): {string.Join(" | ", _said)}");
    }

    /// <summary>The value of PULSE_SERVER for clients of this sink.</summary>
    public string Server { get; }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill(true);
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}
