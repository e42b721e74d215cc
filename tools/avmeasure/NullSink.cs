using System.Diagnostics;

namespace Tilefall.AvMeasure;

/// <summary>
/// A PulseAudio server of our own with one null sink at 44.1 kHz, on a private socket, so a
/// measurement neither hears nor disturbs whatever else the machine plays. Its monitor is
/// what "heard" means here: the samples the sink has rendered.
/// </summary>
internal sealed class NullSink : IDisposable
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
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr",
            $"--load=module-null-sink sink_name={SinkName} rate={Rate} channels=2",
            $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1",
        }) start.ArgumentList.Add(arg);
        // Its runtime files stay in our folder, away from a desktop session's server.
        start.Environment["XDG_RUNTIME_DIR"] = _dir;
        start.Environment["HOME"] = _dir;
        _server = Process.Start(start) ?? throw new InvalidOperationException("pulseaudio did not start");
        _server.ErrorDataReceived += (_, _) => { };
        _server.OutputDataReceived += (_, _) => { };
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
