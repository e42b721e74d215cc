namespace Tilefall.Platform;

/// <summary>A named tree of view objects. Only one scene is live at a time.</summary>
public sealed class Scene
{
    private readonly List<ViewObject> _roots = new();

    public string Name { get; }
    public GameHost Host { get; }
    /// <summary>True once the scene has been loaded; before that, building it runs no creation steps.</summary>
    public bool IsLive { get; private set; }
    public IReadOnlyList<ViewObject> Roots => _roots;

    public Scene(GameHost host, string name)
    {
        Host = host;
        Name = name;
    }

    internal void AddRoot(ViewObject root) => _roots.Add(root);
    internal void RemoveRoot(ViewObject root) => _roots.Remove(root);

    /// <summary>Brings the scene to life: creation steps of every active object, in tree order.</summary>
    internal void GoLive()
    {
        IsLive = true;
        foreach (var root in _roots.ToArray()) root.AwakeSubtree();
    }

    internal void Unload()
    {
        IsLive = false;
        foreach (var root in _roots.ToArray()) root.Destroy();
    }

    /// <summary>Finds an object by its path from a root, e.g. "Canvas/GAMEPLAY".</summary>
    public ViewObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            var found = root.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    internal void CollectActive(List<ViewObject> into)
    {
        for (var i = 0; i < _roots.Count; i++) _roots[i].CollectActive(into);
    }
}
