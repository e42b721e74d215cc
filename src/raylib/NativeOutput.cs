using System.Runtime.InteropServices;

namespace Tilefall.RaylibBackend;

/// <summary>
/// Catches what native libraries print straight to the process's standard output and error
/// while one call runs (raylib's trace lines, the sound library's complaints about a missing
/// card), so the player is not shown forty lines of them: the caller decides what to show.
/// Only where the C library's descriptors can be swapped (Linux, macOS); elsewhere the
/// call runs as it is and nothing is caught.
/// </summary>
public static partial class NativeOutput
{
    private const int StdOut = 1;
    private const int StdErr = 2;

    /// <summary>Runs <paramref name="call"/> and returns what it printed, or "" when nothing was caught.</summary>
    public static string Capture(Action call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            call();
            return "";
        }

        FileStream sink;
        try
        {
            sink = new FileStream(Path.GetTempFileName(), FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 4096, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            call();
            return "";
        }

        using (sink)
        {
            Console.Out.Flush();
            Console.Error.Flush();
            fflush(IntPtr.Zero);
            var savedOut = dup(StdOut);
            var savedErr = dup(StdErr);
            var fd = (int)sink.SafeFileHandle.DangerousGetHandle();
            if (savedOut < 0 || savedErr < 0 || dup2(fd, StdOut) < 0 || dup2(fd, StdErr) < 0)
            {
                Restore(savedOut, savedErr);
                call();
                return "";
            }
            try
            {
                call();
            }
            finally
            {
                // What the C library still holds for standard output belongs to the call too.
                fflush(IntPtr.Zero);
                Restore(savedOut, savedErr);
            }
            sink.Position = 0;
            using var reader = new StreamReader(sink, leaveOpen: true);
            return reader.ReadToEnd();
        }
    }

    private static void Restore(int savedOut, int savedErr)
    {
        if (savedOut >= 0)
        {
            dup2(savedOut, StdOut);
            close(savedOut);
        }
        if (savedErr >= 0)
        {
            dup2(savedErr, StdErr);
            close(savedErr);
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int oldFd, int newFd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    [LibraryImport("libc")]
    private static partial int fflush(IntPtr stream);
}
