/*
 * Creates named pipes and sends signals through libc, and turns a non-zero return into an
 * IOException carrying the errno that SetLastError kept.
 */
using System.Runtime.InteropServices;

namespace Tilefall.Desktop.Tests;

/// <summary>Named pipes and signals, for tests of what the program does with them (Linux).</summary>
public static class Fifo
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public static void Make(string path)
    {
        // mkfifo does not create parent folders, so this comes first; mkfifo still fails if the
        // path itself exists.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (MkFifo(path, 0x1B6) != 0) throw new IOException($"mkfifo {path} failed: errno {Marshal.GetLastPInvokeError()}");
    }

    public static void Signal(int pid, int signal)
    {
        if (Kill(pid, signal) != 0) throw new IOException($"kill {pid} {signal} failed: errno {Marshal.GetLastPInvokeError()}");
    }
}
