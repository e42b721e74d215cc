using System.Runtime.CompilerServices;

namespace Tilefall.Game.Tests;

/// <summary>The repository's assets, found from this source file so that any build output folder works.</summary>
public static class TestPaths
{
    public static string Assets { get; } = Path.GetFullPath(Path.Combine(Here(), "..", "..", "assets"));

    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
