using System.Globalization;

namespace Tilefall.Desktop;

/// <summary>tilefall-serve serve [--port N] [--dir DIR]: what <c>tilefall serve</c> hands over to in the players' build.</summary>
public static class ServeMain
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var parse = DesktopOptions.Parse(args);
        if (parse.Options is not { Serve: true } options)
        {
            if (parse.Message != null) (parse.ExitCode == 0 ? Console.Out : Console.Error).WriteLine(parse.Message.TrimEnd());
            return parse.Options == null ? parse.ExitCode : DesktopParse.BadUsage;
        }
        return ServeCommand.Run(options, Console.Out, Console.Error);
    }
}
