using System.Runtime.InteropServices;

namespace Tilefall.RaylibBackend;

/// <summary>
/// Puts the calling thread on the system's real-time (first in, first out) schedule when the
/// system lets this process do so (root, or a real-time limit granted to the player, as audio
/// groups usually have). A sound thread that misses its period is heard as a click, and on a
/// busy machine an ordinary thread waits behind every other runnable one. The work it raises
/// is bounded (mixing one device period, refilling a stream), so it cannot starve the machine.
/// Where the system refuses, the thread stays as it was.
/// </summary>
internal static partial class RealtimeThread
{
    private const int SchedFifo = 1;
    // A thread the process might start later must not inherit the schedule.
    private const int SchedResetOnFork = 0x40000000;
    private const int NotPermitted = 1;

    /// <summary>Raises the calling thread; returns what it now runs at, for the log.</summary>
    public static string Raise(int priority)
    {
        if (!OperatingSystem.IsLinux()) return "normal priority (real-time scheduling is asked for on Linux only)";
        try
        {
            var param = priority;
            // pid 0 is the calling thread itself (Linux schedules threads, not processes).
            if (SetScheduler(0, SchedFifo | SchedResetOnFork, ref param) == 0)
                return FormattableString.Invariant($"real-time priority {priority}");
            var error = Marshal.GetLastPInvokeError();
            return error == NotPermitted
                ? "normal priority (the system allows this process no real-time scheduling)"
                : FormattableString.Invariant($"normal priority (real-time scheduling refused, error {error})");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "normal priority (no C library to ask)";
        }
    }

    [LibraryImport("libc", EntryPoint = "sched_setscheduler", SetLastError = true)]
    private static partial int SetScheduler(int pid, int policy, ref int param);
}
