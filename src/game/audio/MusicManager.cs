using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Plays one song at a time on one source: in the menu a 16 s preview that fades in,
/// holds, fades out and starts over from the top; in a level the whole song once.
/// </summary>
public class MusicManager : Component
{
    public static MusicManager? instance;

    public AudioSource? aSource;
    public AudioClip? SongPlay;
    public bool isOn = true;
    public Sequence seqMusicMain;

    // Built once so the endless loop allocates nothing per cycle.
    private Action<float>? setLoopVolume;
    private Action? restartSong;

    protected override void Awake()
    {
        instance ??= this;
    }

    public void LoadMusic(AudioClip? SongPlay)
    {
        seqMusicMain.Kill(false);
        this.SongPlay = SongPlay;
        if (aSource != null) aSource.Clip = SongPlay;
        Host.Events.Event("music").Field("op", "load").Field("clip", SongPlay?.Name).End();
    }

    /// <summary>The menu's preview loop; 16 s a cycle, always from the song's beginning.</summary>
    public void PlayMainMusic()
    {
        if (!isOn || aSource == null) return;
        aSource.Stop();
        seqMusicMain.Kill(false);
        aSource.Volume = 0;
        aSource.PlayOneShot(SongPlay);

        setLoopVolume ??= SetLoopVolume;
        restartSong ??= RestartSong;
        seqMusicMain = Tweens.Sequence()
            .Append(Tweens.Float(0, 1, 3, setLoopVolume, aSource))
            .AppendInterval(10)
            .Append(Tweens.Float(1, 0, 3, setLoopVolume, aSource))
            .AppendCallback(restartSong)
            .SetLoops(-1, LoopType.Restart);
        Host.Events.Event("music").Field("op", "play-main").Field("clip", SongPlay?.Name).End();
    }

    // With the music switched off the loop keeps time but must not make itself heard.
    private void SetLoopVolume(float volume)
    {
        if (isOn && aSource != null) aSource.Volume = volume;
    }

    private void RestartSong()
    {
        if (aSource == null) return;
        aSource.Stop();
        aSource.PlayOneShot(SongPlay);
    }

    public void StopMusicMain()
    {
        if (aSource == null) return;
        seqMusicMain.Kill(false);
        Tweens.Kill(aSource, false);
        var source = aSource;
        Tweens.Volume(source, 0, 0.25f).SetEase(Ease.Linear).OnComplete(() =>
        {
            source.Stop();
            source.Volume = 1;
        });
        Host.Events.Event("music").Field("op", "stop-main").End();
    }

    /// <summary>
    /// Starts the level's song <paramref name="timeDelay"/> s from now on the audio clock, so it lines up with
    /// the tiles; a wait already over (a start handled late) starts it that far in.
    /// </summary>
    public void PlayMusic(float timeDelay)
    {
        if (!isOn || aSource == null) return;
        Tweens.Kill(aSource, true);
        aSource.Stop();
        aSource.Volume = 1;
        if (timeDelay < 0) aSource.PlayFrom(-timeDelay);
        else aSource.PlayDelayed(timeDelay);
        Host.Events.Event("music").Field("op", "play").Field("clip", aSource.Clip?.Name).Field("delay", timeDelay).End();
    }

    /// <summary>The level's song from <paramref name="position"/> seconds in, at once: a practice loop's jump.</summary>
    public void PlayMusicFrom(float position)
    {
        if (!isOn || aSource == null) return;
        Tweens.Kill(aSource, true);
        aSource.Stop();
        aSource.Volume = 1;
        // Past its end a clip would start over from its beginning.
        var length = aSource.Clip?.Length ?? 0f;
        if (length > 0 && position >= length) return;
        aSource.PlayFrom(position);
        Host.Events.Event("music").Field("op", "play-from").Field("clip", aSource.Clip?.Name).Field("at", position).End();
    }

    public void LoseMusic()
    {
        aSource?.Pause();
        KeysoundManager.instance?.StopAll();
        Host.Events.Event("music").Field("op", "pause").Field("at", aSource?.Time ?? 0f).End();
    }

    public void RePauseMusic()
    {
        if (!isOn || aSource == null) return;
        aSource.UnPause();
        Host.Events.Event("music").Field("op", "resume").Field("at", aSource.Time).End();
    }

    public void MusicWin()
    {
        if (aSource == null) return;
        var source = aSource;
        Tweens.Volume(source, 0, 1).SetEase(Ease.Linear).OnComplete(source.Stop);
        Host.Events.Event("music").Field("op", "win").End();
    }

    public bool isLoadMusic()
    {
        if (aSource != null) aSource.Volume = isOn ? 1 : 0;
        return isOn;
    }

    public bool isSetMusic()
    {
        isOn = !isOn;
        if (aSource != null) aSource.Volume = isOn ? 1 : 0;
        Host.Events.Event("music").Field("op", "switch").Field("on", isOn).End();
        return isOn;
    }
}
