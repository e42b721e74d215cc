/*
 * Runs tilefall.dll under the dotnet host from the repository root, waits for it to exit, and
 * returns its exit code with the text of both output streams.
 */
using System.Diagnostics;
using System.Reflection;

namespace Tilefall.Desktop.Tests;

/// <summary>Runs the built program (copied next to the tests by the project reference) as a child process.</summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// Single throws unless the assembly carries exactly one RepoRoot entry.
    /// </summary>
    public static string RepoRoot { get; } =
        typeof(DesktopProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "RepoRoot").Value!;

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "tilefall.dll");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        // Prefers the dotnet host named by the environment; if that is unset or empty, dotnet is
        // looked up by name.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            WorkingDirectory = RepoRoot,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProgramDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (key, value) in environment)
            {
                // A null value removes a variable that the child would otherwise inherit.
                if (value == null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }

        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a pipe nobody drains would block
        // and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A guard against a hung child, not a speed check.
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("tilefall did not exit within two minutes: " + string.Join(' ', args));
        }
        // Result blocks until each stream has been read to its end, so no late output is lost.
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}
