using System.Runtime.InteropServices;

namespace Tilefall.Desktop;

/// <summary>
/// SIGINT (Ctrl+C) and SIGTERM as a request to stop: the program's loop sees <see cref="Requested"/>
/// and ends the way a closed window does, with the progress closed and the event log written.
/// A second signal, or a loop that does not come round within a few seconds, ends the process at once.
/// The handlers are taken once for the whole process and kept: registering and releasing them
/// run after run, as tests do in one process, now and then brought the process down.
/// </summary>
public sealed class StopSignals
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);
    private static readonly Lazy<StopSignals> Shared = new(() => new StopSignals(), LazyThreadSafetyMode.ExecutionAndPublication);

    // Held for the life of the process.
    private readonly PosixSignalRegistration[] _registrations;
    private readonly ManualResetEventSlim _stop = new();
    private int _signal;
    private Timer? _watchdog;

    private StopSignals()
    {
        _registrations = new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM }.Select(s => PosixSignalRegistration.Create(s, OnSignal)).ToArray();
    }

    /// <summary>The process's handlers, taken on first use.</summary>
    public static StopSignals Process => Shared.Value;

    /// <summary>True once a stop signal came.</summary>
    public bool Requested => _stop.IsSet;

    /// <summary>The exit code a shell gives a process ended by the signal: 128 + its number (130 for SIGINT, 143 for SIGTERM).</summary>
    public int ExitCode => 128 + Volatile.Read(ref _signal);

    /// <summary>Blocks until a stop signal comes.</summary>
    public void Wait() => _stop.Wait();

    private void OnSignal(PosixSignalContext context)
    {
        if (_stop.IsSet) return; // The second one is left to its default: the process ends.
        context.Cancel = true;
        Volatile.Write(ref _signal, context.Signal == PosixSignal.SIGINT ? 2 : 15);
        _stop.Set();
        // A loop stuck in one long step must not keep the process alive against the signal.
        _watchdog = new Timer(_ => Environment.Exit(ExitCode), null, Patience, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Called once the loop has ended: the process is on its way out by itself.</summary>
    public void LoopEnded() => _watchdog?.Dispose();
}
