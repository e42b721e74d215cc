namespace Tilefall.Desktop.Tests;

/// <summary>A test of behaviour that only Linux has (display detection through environment variables).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only";
    }
}
