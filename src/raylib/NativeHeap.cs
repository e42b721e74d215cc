using System.Runtime.InteropServices;

namespace Tilefall.RaylibBackend;

/// <summary>
/// Gives the C heap's free pages back to the system. A picture is decoded and uploaded through
/// buffers of megabytes, and the C library keeps them once they are freed: after its first large
/// block goes back it serves blocks of that size from its heap instead of pages of their own, so
/// every screen change left the last screen's pictures and decode buffers resident. glibc only;
/// elsewhere, or without the call (another C library), nothing happens.
/// </summary>
internal static partial class NativeHeap
{
    private static bool Unavailable = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (Unavailable) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
