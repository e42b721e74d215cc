using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Tilefall.Desktop;

/// <summary>
/// Where <c>tilefall serve</c> runs. The players' build is one native program, and every line of
/// it is mapped into every session: compiled into it, the web stack alone held about 5 MiB of
/// every game, though only <c>serve</c> ever runs it. So that build leaves the server out and
/// hands <c>serve</c> to the program published beside it, <c>tilefall-serve</c>, with the same
/// command line: on Linux and macOS it takes over the process (the same output, signals and exit
/// code), on Windows it runs as a child on the same console. Other builds serve in the process.
/// </summary>
public static partial class ServerProgram
{
    public const string InProcessSwitch = "Tilefall.Desktop.ServeInProcess";

    /// <summary>False only in the published build, where the compiler then leaves the server's code out.</summary>
    [FeatureSwitchDefinition(InProcessSwitch)]
    public static bool InProcess => !AppContext.TryGetSwitch(InProcessSwitch, out var on) || on;

    public static string Path => System.IO.Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "tilefall-serve.exe" : "tilefall-serve");

    public static int Serve(IReadOnlyList<string> args, DesktopOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (InProcess) return ServeCommand.Run(options, stdout, stderr);
        var program = Path;
        if (!File.Exists(program))
        {
            stderr.WriteLine($"{DesktopOptions.ProgramName}: serve: the server program {program} is missing beside the game; publish the game again");
            return 1;
        }
        stdout.Flush();
        stderr.Flush();
        if (OperatingSystem.IsWindows()) return RunChild(program, args);
        string?[] argv = [program, .. args, null];
        Exec(program, argv);
        stderr.WriteLine($"{DesktopOptions.ProgramName}: serve: cannot run {program} (error {Marshal.GetLastPInvokeError()})");
        return 1;
    }

    // Ctrl+C reaches both on the console; the child decides how the serving ends.
    private static int RunChild(string program, IReadOnlyList<string> args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var stop = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => c.Cancel = true);
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    [LibraryImport("libc", EntryPoint = "execv", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Exec(string path, string?[] argv);
}
