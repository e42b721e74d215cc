using Raylib_cs;

namespace Tilefall.Bench;

/// <summary>
/// <see cref="BareScene"/> as a program of its own, for start-up and memory figures: it opens
/// a window as the game does, shows the given number of frames at 60 a second and closes.
/// Nothing of the game is loaded. Built into the benchmarks and, alone, as tests/bare.
/// </summary>
public static class BareProgram
{
    public static void Run(int frames)
    {
        var assets = FindAssets();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "bare raylib");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        // The same window size as the game's on this monitor, so both present as many pixels.
        var monitor = Raylib.GetCurrentMonitor();
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mh > 0 && mh * 0.9f < 960)
        {
            var height = (int)(mh * 0.9f);
            Raylib.SetWindowSize(height * 9 / 16, height);
        }
        Raylib.SetTargetFPS(60);
        using (var scene = new BareScene(assets))
        {
            for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++) scene.Frame(1f / 60f);
        }
        Raylib.CloseWindow();
    }

    // Looked for by hand rather than through the game's asset store, so no game code loads.
    private static string FindAssets()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, "art", "bg_play.png"))) return candidate;
            }
        throw new DirectoryNotFoundException("no assets folder above " + AppContext.BaseDirectory);
    }
}
