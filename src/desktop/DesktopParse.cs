namespace Tilefall.Desktop;

/// <summary>
/// The outcome of reading the command line: options to run with, or a message to
/// print and the code to exit with (0 after --help, 2 for a bad command line).
/// </summary>
public sealed record DesktopParse(DesktopOptions? Options, int ExitCode, string? Message)
{
    public const int BadUsage = 2;

    public static DesktopParse Fail(string problem) =>
        new(null, BadUsage, $"{DesktopOptions.ProgramName}: {problem}\n{DesktopOptions.UsageHint}");
}
