/*
 * Runs the whole export: reads the options, loads fonts, checks the catalogue, renders and saves
 * each chosen picture, then writes the optional slices, contact sheet and preview. Main turns any
 * exception into a one-line message. The exit code is 0 for success, 1 for a failure and 2 for a
 * bad command line.
 */
using SkiaSharp;
using Tilefall.Tools;

namespace Tilefall.Art;

/// <summary>
/// Draws every picture of the game into assets/art, with slices.json beside them.
/// Usage: Tilefall.Art [--out DIR] [--sheet FILE] [--preview FILE] [--only NAME,...]
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"art: {e.Message}");
            return 1;
        }
    }

    private static int Run(string[] args)
    {
        var root = RepoRoot.Find();
        var outDir = Path.Combine(root, "assets", "art");
        string? sheet = null;
        string? preview = null;
        HashSet<string>? only = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The length test makes an option without its value fall through to the usage
                // message. The increment consumes the value, so the loop does not read it as an
                // option.
                case "--out" when i + 1 < args.Length:
                    outDir = Path.GetFullPath(args[++i]);
                    break;
                case "--sheet" when i + 1 < args.Length:
                    sheet = Path.GetFullPath(args[++i]);
                    break;
                case "--preview" when i + 1 < args.Length:
                    preview = Path.GetFullPath(args[++i]);
                    break;
                case "--only" when i + 1 < args.Length:
                    // Empty entries are dropped, so "a,,b" selects a and b. A lone comma gives an
                    // empty set, which selects nothing, unlike null, which selects everything.
                    only = [.. args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries)];
                    break;
                default:
                    Console.Error.WriteLine("usage: Tilefall.Art [--out DIR] [--sheet FILE] [--preview FILE] [--only NAME,...]");
                    return 2;
            }
        }

        // Must come before rendering, since paint callbacks build their words with TextArt.
        TextArt.Load(Path.Combine(root, "assets", "fonts"));
        var pictures = Catalogue.All();
        // Two pictures with one name would overwrite each other's PNG and clash as keys in
        // Preview.
        var duplicate = pictures.GroupBy(p => p.Name).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null)
        {
            throw new InvalidOperationException($"picture {duplicate.Key} is defined twice");
        }

        if (only != null)
        {
            // Checked before any file is written, so a mistyped name stops the run with the output
            // folder untouched.
            var unknown = only.Where(n => pictures.All(p => p.Name != n)).ToList();
            if (unknown.Count > 0)
            {
                throw new InvalidOperationException($"unknown picture(s): {string.Join(", ", unknown)}");
            }
        }

        Directory.CreateDirectory(outDir);
        var rendered = new List<(Picture, SKImage)>();
        try
        {
            foreach (var picture in pictures.Where(p => only == null || only.Contains(p.Name)))
            {
                var image = ArtWriter.Render(picture);
                // Listed before it is saved, so the finally block disposes the image even if
                // writing fails. Images are kept until the end because the sheet and preview reuse
                // them.
                rendered.Add((picture, image));
                ArtWriter.WritePng(image, Path.Combine(outDir, picture.Name + ".png"));
            }

            // The slice file describes the full set, so a partial run leaves the existing one
            // alone.
            if (only == null)
            {
                ArtWriter.WriteSlices(pictures, Path.Combine(outDir, "slices.json"));
            }

            if (sheet != null)
            {
                ContactSheet.Write(rendered, sheet, 1f);
            }

            if (preview != null)
            {
                new Preview(rendered).Write(preview);
            }
        }
        finally
        {
            foreach (var (_, image) in rendered)
            {
                image.Dispose();
            }
        }

        Console.WriteLine($"art: {rendered.Count} pictures written to {Path.GetRelativePath(root, outDir)}");
        return 0;
    }
}
