namespace Tilefall.Desktop.Tests;

/// <summary>A theory about what only Linux has the means to set up (signals sent with kill, named pipes).</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only";
    }
}
