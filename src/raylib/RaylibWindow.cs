using System.Numerics;
using Raylib_cs;
using Tilefall.Platform;
using RlColor = Raylib_cs.Color;

namespace Tilefall.RaylibBackend;

/// <summary>
/// The desktop window. The game always draws into a 720 x 1280 canvas texture, which
/// is letterboxed into whatever size the window has, so layout never depends on the
/// window. F11 toggles borderless fullscreen.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const string Title = "Tilefall";
    private const int DefaultWidth = 540;
    private const int DefaultHeight = 960;

    private RenderTexture2D _canvas;
    private bool _disposed;

    private RaylibWindow(RenderTexture2D canvas)
    {
        _canvas = canvas;
        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The canvas placement in the window as of the last <see cref="Present"/> (or opening).</summary>
    public Letterbox Letterbox { get; private set; }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Seconds the last frame took in real time.</summary>
    public static float FrameTime => Raylib.GetFrameTime();

    /// <summary>
    /// Opens the window, or returns null with the reason when there is no display or
    /// the graphics driver refuses. Nothing else may be called on raylib after a failure.
    /// </summary>
    public static RaylibWindow? TryOpen(string? iconPath, out string? error)
    {
        error = null;
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "no display: DISPLAY and WAYLAND_DISPLAY are not set (start a desktop session, run under xvfb-run, or use --headless)";
            return null;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            error = "the window could not be opened (no usable display or OpenGL driver)";
            return null;
        }
        FitToMonitor();
        // Esc is the game's back key; only the window's own close (its button, Alt+F4) ends the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        if (iconPath != null && File.Exists(iconPath)) SetIcon(iconPath);

        var canvas = LoadCanvas();
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        return new RaylibWindow(canvas);
    }

    /// <summary>
    /// A colour-only render target: raylib's own gives every render texture a depth buffer
    /// too, 3.7 MB at this size, which flat drawing never tests against.
    /// </summary>
    private static unsafe RenderTexture2D LoadCanvas()
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(Canvas.Width, Canvas.Height);
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, Canvas.Width, Canvas.Height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = Canvas.Width,
            Height = Canvas.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(Canvas.Width, Canvas.Height);
    }

    // A portrait window of 960 rows does not fit every laptop; keep it inside the monitor.
    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var height = Math.Min(DefaultHeight, (int)(mh * 0.9f));
        var width = Math.Min(height * Canvas.Width / Canvas.Height, mw);
        height = width * Canvas.Height / Canvas.Width;
        if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(width, height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - width) / 2, (int)origin.Y + (mh - height) / 2);
    }

    private static void SetIcon(string path)
    {
        if (!RegularFile.HasContent(path)) return;
        Raylib_cs.Image image;
        lock (RaylibFiles.Gate) image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    public static void SetTargetFrameRate(int fps) => Raylib.SetTargetFPS(fps);

    public static void SetClipboard(string text) => Raylib.SetClipboardText(text);

    private bool _vsync;
    private bool _cursorHidden;

    /// <summary>Swaps buffers on the display's refresh (on) or as soon as a frame is drawn (off).</summary>
    public void SetVSync(bool on)
    {
        if (on == _vsync) return;
        _vsync = on;
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void SetCursorHidden(bool hidden)
    {
        if (hidden == _cursorHidden) return;
        _cursorHidden = hidden;
        if (hidden) Raylib.HideCursor();
        else Raylib.ShowCursor();
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The monitors' places on the desktop, in raylib's order.</summary>
    public static MonitorArea[] Monitors()
    {
        var count = Raylib.GetMonitorCount();
        var monitors = new MonitorArea[Math.Max(count, 0)];
        for (var i = 0; i < monitors.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        return monitors;
    }

    /// <summary>
    /// Where the window stands now. Fullscreen, raylib's own size is the monitor's; the windowed
    /// size and position are then <paramref name="windowed"/>'s, the last ones seen before it.
    /// </summary>
    public WindowPlace Place(WindowPlace windowed)
    {
        var monitor = Raylib.GetCurrentMonitor();
        if (IsFullscreen) return windowed with { Fullscreen = true, Monitor = monitor };
        var at = Raylib.GetWindowPosition();
        return new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false, monitor);
    }

    /// <summary>Puts the window where <paramref name="place"/> says (already fitted to a monitor).</summary>
    public void Restore(WindowPlace place)
    {
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        if (place.Fullscreen && !IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Window keys that are not game input.</summary>
    public void HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Starts drawing into the canvas; canvas pixels from the top left.</summary>
    public void BeginCanvas()
    {
        Raylib.BeginTextureMode(_canvas);
        Raylib.ClearBackground(RlColor.Black);
        // Ordinary alpha blending would also blend the canvas's own alpha, leaving it
        // see-through wherever a translucent overlay was drawn; keep it opaque.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void EndCanvas()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Shows the canvas in the window, letterboxed.</summary>
    public void Present()
    {
        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        // Render textures are stored bottom row first: a negative source height flips them upright.
        var source = new Rectangle(0, 0, Canvas.Width, -Canvas.Height);
        var dest = new Rectangle(Letterbox.OffsetX, Letterbox.OffsetY, Letterbox.Width, Letterbox.Height);
        Raylib.DrawTexturePro(_canvas.Texture, source, dest, Vector2.Zero, 0f, RlColor.White);
        Raylib.EndDrawing();
    }

    /// <summary>Writes the canvas as last drawn to a PNG file at canvas resolution.</summary>
    public bool SaveCanvasPng(string path)
    {
        var image = Raylib.LoadImageFromTexture(_canvas.Texture);
        if (!Raylib.IsImageValid(image)) return false;
        Raylib.ImageFlipVertical(ref image);
        bool ok;
        lock (RaylibFiles.Gate) ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadRenderTexture(_canvas);
        Raylib.CloseWindow();
    }
}
