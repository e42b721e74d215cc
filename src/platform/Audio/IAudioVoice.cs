namespace Tilefall.Platform;

/// <summary>One playing instance of a clip.</summary>
public interface IAudioVoice
{
    AudioClip Clip { get; }
    float Volume { get; set; }
    /// <summary>Seconds into the clip; 0 before a scheduled start.</summary>
    float Position { get; }
    /// <summary>Scheduled, sounding or paused; false once stopped or run to its end.</summary>
    bool IsAlive { get; }
    bool IsPaused { get; }
    void Pause();
    void Resume();
    void Stop();
}
