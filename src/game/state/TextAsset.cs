namespace Tilefall.Game;

/// <summary>A text file of the game's data, kept with the name it was loaded from so messages can name it.</summary>
public sealed class TextAsset
{
    public readonly string name;
    /// <summary>Null when the file was not found.</summary>
    public readonly string? text;

    public TextAsset(string name, string? text)
    {
        this.name = name;
        this.text = text;
    }
}
