/*
 * Command-line tool that prints measurements of colours, of points in a picture or of a series of
 * frames. Main picks the command from the first argument and returns its exit code: 0 for success,
 * 1 when Flash finds more change than its limit, 2 for wrong usage or a reported error. Contrast
 * and Flash read pictures through Frames, and Flash passes the cell values on to a FlashMeter.
 */
using System.Globalization;
using Tilefall.Game;
using Tilefall.Platform;
using static Tilefall.Game.ColourVision;

namespace Tilefall.Look;

/// <summary>
/// Measures how the game looks, for the figures in the README:
///   colours                          smallest CIEDE2000 distance between judgement colours under simulated colour-vision deficiencies
///   contrast PNG X Y X2 Y2 [X3 Y3 ...]  WCAG contrast of the colour at (X, Y) against each later point (5 x 5 medians)
///   flash DIR [--fps N]              brightness changes over the PNG frames in DIR (sorted by name)
/// </summary>
internal static class Program
{
    private const string Usage = "usage: Tilefall.Look colours | contrast PNG X Y X2 Y2 [...] | flash DIR [--fps N]";

    public static int Main(string[] args)
    {
        try
        {
            // A contrast call needs the command, the file and at least two X Y pairs, so its
            // argument count is even and 6 or more. An argument list that fits no case gets the
            // usage text.
            return args.FirstOrDefault() switch
            {
                "colours" => Colours(),
                "contrast" when args.Length >= 6 && args.Length % 2 == 0 => Contrast(args[1], args.Skip(2).Select(Int).ToArray()),
                "flash" when args.Length >= 2 => Flash(args[1], args.Length >= 4 && args[2] == "--fps" ? Int(args[3]) : 60),
                _ => Fail(Usage),
            };
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or FormatException or UnauthorizedAccessException)
        {
            return Fail("look: " + e.Message);
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// Row prints one cell for each entry in this order, which must match the column headings in
    /// Colours.
    /// </summary>
    private static readonly Vision[] Visions = [Vision.Normal, Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia];

    private static int Colours()
    {
        Console.WriteLine("Smallest CIEDE2000 distance between two judgement colours (Machado 2009, severity 1):");
        Console.WriteLine("| colours | normal | protanopia | deuteranopia | tritanopia |");
        Console.WriteLine("| --- | --- | --- | --- | --- |");
        Row("game (Perfect, Good, Cool, Miss)", JudgeColours.Game, true);
        Row("colour-blind safe", JudgeColours.Safe, true);
        Row("early / late, game", [JudgeColours.EarlyGame, JudgeColours.LateGame], false);
        Row("early / late, colour-blind safe", [JudgeColours.EarlySafe, JudgeColours.LateSafe], false);
        return 0;
    }

    /// <summary>
    /// With judgements set, a colour's index in the array is also its judgement number, used to
    /// name the closest pair. The early and late pairs have no such numbering and pass false.
    /// </summary>
    private static void Row(string name, Color[] colours, bool judgements)
    {
        var cells = Visions.Select(v =>
        {
            var (d, i, j) = Closest(colours, v);
            var pair = judgements ? $" ({Judgement.Get(i).Name}/{Judgement.Get(j).Name})" : "";
            return d.ToString("0.0", CultureInfo.InvariantCulture) + pair;
        });
        Console.WriteLine($"| {name} | {string.Join(" | ", cells)} |");
    }

    private static int Contrast(string png, int[] points)
    {
        using var bitmap = Frames.Load(png);
        var first = Frames.Median(bitmap, points[0], points[1]);
        for (var p = 2; p + 1 < points.Length; p += 2)
        {
            var other = Frames.Median(bitmap, points[p], points[p + 1]);
            // Contrast is qualified because this class's own method of that name hides the
            // imported one.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"({points[0]},{points[1]}) {Hex(first)} against ({points[p]},{points[p + 1]}) {Hex(other)}: {ColourVision.Contrast(first, other):0.00}:1"));
        }
        return 0;
    }

    /// <summary>
    /// Prints decimal channels from 0 to 255, such as (255,128,0), from components that run from 0
    /// to 1.
    /// </summary>
    private static string Hex(Color c) => $"({(int)Math.Round(c.R * 255)},{(int)Math.Round(c.G * 255)},{(int)Math.Round(c.B * 255)})";

    // Cells of 40 x 40 canvas pixels: a quarter of the canvas is 144 of them.
    private const int Columns = 18, Rows = 32;

    private static int Flash(string dir, int fps)
    {
        // Ordinal order compares character by character, so frame numbers need leading zeros:
        // "10.png" sorts before "2.png".
        var files = Directory.GetFiles(dir, "*.png").Order(StringComparer.Ordinal).ToArray();
        if (files.Length == 0) throw new InvalidOperationException($"{dir}: no PNG frames");
        var meter = new FlashMeter(Columns * Rows, fps);
        // Decoding is the slow part: frames are read side by side, then measured in order.
        var cells = new double[files.Length][];
        // Each pass writes only its own slot of the array, so no lock is needed and the frame
        // order survives.
        Parallel.For(0, files.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(4, Environment.ProcessorCount) }, i =>
        {
            using var bitmap = Frames.Load(files[i]);
            cells[i] = Frames.CellLuminance(bitmap, Columns, Rows);
        });
        // The meter compares each frame with levels kept from earlier ones, so this loop has to
        // stay sequential.
        foreach (var frame in cells) meter.Add(frame);
        var (share, at) = meter.WorstSecond();
        var changes = Enumerable.Range(0, Columns * Rows).Sum(c => meter.ChangesOf(c).Count);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{files.Length} frames ({files.Length / (double)fps:0.0} s at {fps}/s), {changes} cell changes over 0.1 luminance"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"largest share of the canvas changing more than {FlashMeter.MostChangesASecond} times in one second: {share * 100:0.0} % (window from frame {at}); limit 25 %"));
        // Looks at the same window that gave the worst share. A cell index runs row by row, so
        // cell 20 is column 2 of row 1 and prints as (80,40).
        var busy = meter.BusyCells(at);
        if (busy.Count > 0)
            Console.WriteLine("  those cells (canvas pixels of their top left): " + string.Join(" ", busy.Select(c => $"({c % Columns * 40},{c / Columns * 40})")));
        // For information only; it does not affect the exit code.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"largest share changing at all in one second: {meter.WorstSecondAnyChange() * 100:0.0} %"));
        // Exactly a quarter still passes: 144 of the 576 cells return 0, and 145 return 1.
        return share <= 0.25 ? 0 : 1;
    }
}
