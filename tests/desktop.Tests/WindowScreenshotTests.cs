/*
 * Runs the program in a real window, has it save a screenshot, then decodes the PNG and counts
 * distinct colours to tell a drawn frame from a blank one.
 */
using Raylib_cs;

namespace Tilefall.Desktop.Tests;

// raylib is not thread-safe: its in-process uses take turns.
[Collection("raylib")]
public class WindowScreenshotTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    [WindowFact]
    public unsafe void The_window_draws_a_frame_that_is_not_blank()
    {
        var shot = _temp.File("shot.png");
        var run = DesktopProcess.Run(new[] { "--seconds", "1.5", "--screenshot", shot, "--data-dir", _temp.File("data") });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot written");

        // Decoding a PNG needs no window or GPU.
        var image = Raylib.LoadImage(shot);
        Assert.True(Raylib.IsImageValid(image), "the screenshot is not a readable PNG");
        try
        {
            Assert.Equal((720, 1280), (image.Width, image.Height));
            var pixels = Raylib.LoadImageColors(image);
            var distinct = new HashSet<int>();
            // Stops at 64 colours, well above the 8 required, so a colourful frame needs no full
            // scan.
            for (var i = 0; i < image.Width * image.Height && distinct.Count < 64; i++)
            {
                var c = pixels[i];
                // Packs red, green and blue into one int, leaving alpha out: (1, 2, 3) becomes
                // 66051.
                distinct.Add(c.R << 16 | c.G << 8 | c.B);
            }
            // The colour array is a separate allocation, so unloading the image would not free it.
            Raylib.UnloadImageColors(pixels);
            Assert.True(distinct.Count >= 8, $"only {distinct.Count} distinct colours: the frame looks blank");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
