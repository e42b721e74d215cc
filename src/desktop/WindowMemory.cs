using Tilefall.Platform;
using Tilefall.RaylibBackend;

namespace Tilefall.Desktop;

/// <summary>
/// The window's size, position, fullscreen state and monitor, kept in the saved progress
/// between launches, and fitted back onto the monitors there are at the next one.
/// </summary>
public static class WindowMemory
{
    private const string KeySaved = "TF_WINDOW_SAVED";
    private const string KeyX = "TF_WINDOW_X";
    private const string KeyY = "TF_WINDOW_Y";
    private const string KeyWidth = "TF_WINDOW_W";
    private const string KeyHeight = "TF_WINDOW_H";
    private const string KeyFullscreen = "TF_WINDOW_FULLSCREEN";
    private const string KeyMonitor = "TF_WINDOW_MONITOR";

    public const int MinWidth = 180, MinHeight = 320;
    /// <summary>How much of the window's top strip (its title bar) must lie on a monitor to count as on screen.</summary>
    private const int GripHeight = 32, GripWidth = 96;

    public static WindowPlace? Load(IKeyValueStore store)
    {
        if (store.GetInt(KeySaved) != 1) return null;
        return new WindowPlace(store.GetInt(KeyX), store.GetInt(KeyY), store.GetInt(KeyWidth), store.GetInt(KeyHeight),
            store.GetInt(KeyFullscreen) == 1, store.GetInt(KeyMonitor));
    }

    public static void Save(IKeyValueStore store, WindowPlace place)
    {
        SetIfChanged(store, KeyX, place.X);
        SetIfChanged(store, KeyY, place.Y);
        SetIfChanged(store, KeyWidth, place.Width);
        SetIfChanged(store, KeyHeight, place.Height);
        SetIfChanged(store, KeyFullscreen, place.Fullscreen ? 1 : 0);
        SetIfChanged(store, KeyMonitor, place.Monitor);
        SetIfChanged(store, KeySaved, 1);
    }

    private static void SetIfChanged(IKeyValueStore store, string key, int value)
    {
        if (store.GetInt(key) != value || !store.HasKey(key)) store.SetInt(key, value);
    }

    /// <summary>
    /// The saved place made to fit the monitors of this launch: its monitor if it still exists
    /// (else the first), no larger than that monitor, and kept where it was only if its title
    /// bar is on some monitor; otherwise centred on its monitor. Null when there is no monitor.
    /// </summary>
    public static WindowPlace? Fit(WindowPlace saved, IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return null;
        var index = saved.Monitor >= 0 && saved.Monitor < monitors.Count ? saved.Monitor : 0;
        var m = monitors[index];
        var width = Math.Clamp(saved.Width, MinWidth, Math.Max(MinWidth, m.Width));
        var height = Math.Clamp(saved.Height, MinHeight, Math.Max(MinHeight, m.Height));
        var (x, y) = (saved.X, saved.Y);
        if (!OnScreen(x, y, width, monitors))
        {
            x = m.X + (m.Width - width) / 2;
            y = m.Y + (m.Height - height) / 2;
        }
        return new WindowPlace(x, y, width, height, saved.Fullscreen, index);
    }

    // Enough of the top strip to grab and drag must be on one monitor.
    private static bool OnScreen(int x, int y, int width, IReadOnlyList<MonitorArea> monitors)
    {
        var grip = Math.Min(GripWidth, width);
        foreach (var m in monitors)
        {
            var overlap = Math.Min(x + width, m.X + m.Width) - Math.Max(x, m.X);
            if (overlap >= grip && y >= m.Y && y + GripHeight <= m.Y + m.Height) return true;
        }
        return false;
    }
}
