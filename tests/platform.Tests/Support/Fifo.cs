using System.Runtime.InteropServices;

namespace Tilefall.Platform.Tests;

/// <summary>Named pipes for tests of readers that must never wait on one.</summary>
public static class Fifo
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static void Make(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (MkFifo(path, 0x1B6) != 0) throw new IOException($"mkfifo {path} failed: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Runs <paramref name="read"/>, which must come back within a few seconds; a reader stuck on <paramref name="path"/> is set free and the test fails.</summary>
    public static async Task<T> Within<T>(string path, Func<T> read)
    {
        var task = Task.Run(read);
        if (await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(10))) == task) return await task;
        // Opening the other end lets the stuck reader go.
        await using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
        throw new Xunit.Sdk.XunitException($"the reader waited on the pipe {path}");
    }
}
