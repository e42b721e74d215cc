using Tilefall.Platform;
using Tilefall.RaylibBackend;

namespace Tilefall.Desktop;

/// <summary>
/// Puts the window back where the last launch left it, then notes where it goes: checked
/// once a second and written when it changed, and once more on closing.
/// </summary>
public sealed class WindowKeeper
{
    private readonly RaylibWindow _window;
    private readonly IKeyValueStore _store;
    private WindowPlace _windowed;
    private WindowPlace _saved;
    private double _checkedAt;

    public WindowKeeper(RaylibWindow window, IKeyValueStore store)
    {
        _window = window;
        _store = store;
        if (WindowMemory.Load(store) is { } saved && WindowMemory.Fit(saved, RaylibWindow.Monitors()) is { } fitted)
        {
            _window.Restore(fitted);
            _windowed = fitted with { Fullscreen = false };
        }
        else
        {
            _windowed = window.Place(default);
        }
        _saved = WindowMemory.Load(store) ?? default;
    }

    public void Watch(double time)
    {
        if (time - _checkedAt < 1) return;
        _checkedAt = time;
        Keep();
    }

    /// <summary>Saves the window's place if it moved since the last save.</summary>
    public void Keep()
    {
        var now = _window.Place(_windowed);
        if (!now.Fullscreen) _windowed = now;
        if (now == _saved) return;
        WindowMemory.Save(_store, now);
        _saved = now;
    }
}
