namespace Tilefall.Game;

/// <summary>A text file of the game's data, kept with the name it was loaded from so messages can name it.</summary>
public sealed class TextAsset
{
    public readonly string name;
    /// <summary>Null when the file was not found or could not be read.</summary>
    public readonly string? text;
    /// <summary>Why a file that exists could not be read; null otherwise.</summary>
    public readonly string? error;

    public TextAsset(string name, string? text, string? error = null)
    {
        this.name = name;
        this.text = text;
        this.error = error;
    }
}
