namespace Tilefall.Platform;

/// <summary>
/// A player's audio source: one main clip that is played, paused and resumed, plus
/// any number of overlapping one-shots. Its volume applies to everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<IAudioVoice> _oneShots = new();
    private IAudioVoice? _main;
    private float _volume = 1f;

    public AudioClip? Clip;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_main != null) _main.Volume = _volume;
            for (var i = 0; i < _oneShots.Count; i++) _oneShots[i].Volume = _volume;
        }
    }

    /// <summary>The main clip is scheduled, sounding or paused.</summary>
    public bool IsPlaying => _main is { IsAlive: true, IsPaused: false };

    public bool IsPaused => _main is { IsAlive: true, IsPaused: true };

    /// <summary>Seconds into the main clip.</summary>
    public float Time => _main?.Position ?? 0f;

    public int OneShotsPlaying
    {
        get
        {
            Prune();
            return _oneShots.Count;
        }
    }

    public void Play() => PlayDelayed(0f);

    /// <summary>Restarts the main clip from its beginning, <paramref name="delay"/> seconds from now on the audio clock.</summary>
    public void PlayDelayed(float delay)
    {
        _main?.Stop();
        _main = Clip == null ? null : Host.Audio.Play(Clip, _volume, Math.Max(0f, delay));
    }

    /// <summary>Restarts the main clip <paramref name="position"/> seconds in, at once.</summary>
    public void PlayFrom(float position)
    {
        _main?.Stop();
        _main = Clip == null ? null : Host.Audio.Play(Clip, _volume, -Math.Max(0f, position));
    }

    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null) return;
        Prune();
        _oneShots.Add(Host.Audio.Play(clip, _volume, 0));
    }

    public void Pause() => _main?.Pause();

    public void UnPause() => _main?.Resume();

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _main?.Stop();
        _main = null;
        foreach (var v in _oneShots) v.Stop();
        _oneShots.Clear();
    }

    private void Prune() => _oneShots.RemoveAll(v => !v.IsAlive);
}
