/*
 * Creates a uniquely named folder under the system's temp path and hands out paths in it; File
 * writes only when given text.
 */
namespace Tilefall.Desktop.Tests;

/// <summary>A fresh folder for one test, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    /// <summary>
    /// Path's initializer runs before this body, so the name is already set.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tilefall-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name, string? text = null)
    {
        var full = System.IO.Path.Combine(Path, name);
        if (text != null) System.IO.File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
