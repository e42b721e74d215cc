using System.Globalization;

namespace Tilefall.Bench;

/// <summary>tilefall-bare [--frames N]: the bare loop alone, for the start-up benchmark's native column.</summary>
public static class BareMain
{
    public static int Main(string[] args)
    {
        var frames = 1;
        if (args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0)
            frames = n;
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: tilefall-bare [--frames N]");
            return 2;
        }
        BareProgram.Run(frames);
        return 0;
    }
}
