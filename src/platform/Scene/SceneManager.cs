namespace Tilefall.Platform;

/// <summary>
/// Knows how to build each scene by name and swaps the live one. A load asked for
/// during a frame takes effect at the end of that frame, so the frame that asked
/// finishes on the old scene.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    public Scene? Current { get; private set; }

    internal SceneManager(GameHost host) => _host = host;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        _pending = name;
    }

    /// <summary>Loads a scene right now, outside the frame loop (start of the program, tests).</summary>
    public Scene LoadNow(string name)
    {
        _pending = null;
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        if (Current != null)
        {
            _host.Routines.Clear();
            _host.Delays.Clear();
            _host.Tweens.KillAll(false);
            Current.Unload();
        }
        var scene = new Scene(_host, name);
        build(scene);
        Current = scene;
        _host.Events.Event("scene").Field("name", name).End();
        scene.GoLive();
        return scene;
    }

    internal void ApplyPending()
    {
        if (_pending != null) LoadNow(_pending);
    }
}
