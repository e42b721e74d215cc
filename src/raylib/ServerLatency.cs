using System.Runtime.InteropServices;

namespace Tilefall.RaylibBackend;

/// <summary>
/// Asks the sound server for a latency before the device opens. PulseAudio's client library (which
/// PipeWire's PulseAudio service also serves) reads it from the process environment when a stream
/// connects; .NET's own environment is not the native one, so it is set through the C library.
/// </summary>
internal static partial class ServerLatency
{
    private const string Variable = "PULSE_LATENCY_MSEC";

    public static void Request(int milliseconds)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        // The player's own choice is kept.
        if (Environment.GetEnvironmentVariable(Variable) != null) return;
        try
        {
            _ = SetEnv(Variable, milliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library by that name: the server's own latency it is.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
