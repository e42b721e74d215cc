using System.Globalization;

namespace Tilefall.Desktop;

/// <summary>
/// The desktop program. Exit codes: 0 normal end, 1 no display or a fatal game error,
/// 2 a bad command line or unreadable input file; otherwise whatever the game set.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        return Run(args, Console.Out, Console.Error);
    }

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var parse = DesktopOptions.Parse(args);
        if (parse.Options == null)
        {
            if (parse.Message != null) (parse.ExitCode == 0 ? stdout : stderr).WriteLine(parse.Message.TrimEnd());
            return parse.ExitCode;
        }
        if (parse.Options.Serve) return ServerProgram.Serve(args, parse.Options, stdout, stderr);
        if (parse.Options.ImportFile != null) return ImportCommand.Run(parse.Options, stdout, stderr);
        return new GameRunner(parse.Options, stderr, stdout).Run();
    }
}
