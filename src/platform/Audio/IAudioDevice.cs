namespace Tilefall.Platform;

/// <summary>
/// The sound output. Delayed starts are scheduled on the device's own clock, so a
/// song asked to start 0.5 s from now starts 0.5 s from now, not on the next frame.
/// A device that could not open keeps the same clock and bookkeeping but makes no sound.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound actually reaches a device.</summary>
    bool IsReady { get; }
    /// <summary>Seconds of audio time since the device opened.</summary>
    double Clock { get; }
    /// <summary>Seconds between a song's frames being handed to the device and being heard, as the clock compensates it; 0 for a silent device, and until measured.</summary>
    double OutputLatency => 0;
    /// <summary>The device period a song's counter moves by, in seconds; 0 for a silent device, and until measured.</summary>
    double Period => 0;
    AudioClip LoadClip(string name, byte[] data, string extension);
    AudioClip LoadClipFile(string path);
    /// <summary>
    /// Starts a voice <paramref name="delay"/> seconds from now on the audio clock; a negative
    /// delay starts it at once, that many seconds into the clip.
    /// </summary>
    IAudioVoice Play(AudioClip clip, float volume, double delay);
    /// <summary>Once per frame: feeds streams and advances the clock of a silent device.</summary>
    void Update(float deltaTime);
}
