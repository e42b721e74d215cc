namespace Tilefall.Tools;

/// <summary>Finds the repository from wherever a content tool is started, so output paths are stable.</summary>
internal static class RepoRoot
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tilefall.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Tilefall.slnx not found above the current directory; run the tool inside the repository.");
    }
}
