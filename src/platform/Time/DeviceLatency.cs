namespace Tilefall.Platform;

/// <summary>
/// How far a device's played-time counter runs ahead of what is heard, on average: the counter
/// counts frames handed to the mixer, which are heard only once the device's own buffers (a few
/// periods) and the sound server have played what is queued before them. Given as periods of the
/// device plus a fixed time, since the period is what a counter shows and the rest is the server's.
/// </summary>
public readonly record struct DeviceLatency(double Periods, double Seconds)
{
    /// <summary>A counter that tells what is heard (a silent device).</summary>
    public static readonly DeviceLatency None = default;

    /// <summary>The lead in seconds for a device period of <paramref name="period"/> seconds.</summary>
    public double Of(double period) => Periods * period + Seconds;
}
