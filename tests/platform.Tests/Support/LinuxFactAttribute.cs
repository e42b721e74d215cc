namespace Tilefall.Platform.Tests;

/// <summary>A test of behaviour only Linux's network stack gives reliably (a full listen queue that drops new connections).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only";
    }
}
