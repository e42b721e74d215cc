namespace Tilefall.Platform.Tests;

/// <summary>A theory about what only Linux has the means to set up (named pipes made with mkfifo).</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only";
    }
}
