namespace Tilefall.Platform;

/// <summary>
/// A picture by name (a file under assets/art without its extension). The backend
/// resolves the pixels; game code and headless runs only ever compare names.
/// </summary>
public sealed class Sprite
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    public string Name { get; }

    private Sprite(string name) => Name = name;

    public static Sprite Get(string name)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var sprite))
            {
                sprite = new Sprite(name);
                Cache[name] = sprite;
            }
            return sprite;
        }
    }

    public override string ToString() => Name;
}
