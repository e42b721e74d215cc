namespace Tilefall.Platform;

/// <summary>Settings that apply to every ad request of the app.</summary>
public sealed class RequestConfiguration
{
    /// <summary>The app has not said whether its requests are directed at children.</summary>
    public const int ChildDirectedUnspecified = -1;
    public const int ChildDirectedFalse = 0;
    public const int ChildDirectedTrue = 1;

    public int TagForChildDirectedTreatment = ChildDirectedUnspecified;

    /// <summary>Devices that always receive test ads, by the identifier the SDK logs for them.</summary>
    public List<string> TestDeviceIds = new();
}
