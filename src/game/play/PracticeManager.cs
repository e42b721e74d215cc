using System.Globalization;
using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// A practice run: never lost (a miss is counted and shown, the field goes on), no star lit, no
/// gold, no ads, nothing saved; optionally a section loop from A to B that starts a few beats
/// before A and jumps back there from B, field and song together. It ends where the song does,
/// or at Stop, on the results page.
/// </summary>
public class PracticeManager : Component
{
    public static PracticeManager? instance;

    /// <summary>Seconds after the last note (or the end of its hold) before an unlooped practice ends.</summary>
    public const float EndWait = 1.5f;

    public bool isPractice;
    public float fRate = 1f;
    /// <summary>The loop's marks in seconds of the song; both -1 without a loop.</summary>
    public float fLoopA = -1f, fLoopB = -1f;
    public int idLevel;
    /// <summary>The run has ended and its results are up.</summary>
    public bool isEnded;

    public ViewObject? objHud;
    public TextLabel? txtHud;
    public ViewObject? ButtonStop;
    /// <summary>The field's star line, which practice never fills: hidden while practising.</summary>
    public ViewObject? objStarLine;

    /// <summary>Stretched renderings kept for this launch, by song and rate; the oldest goes past <see cref="CachedRenderings"/>.</summary>
    public const int CachedRenderings = 4;
    private readonly List<(AudioClip song, float rate, AudioClip stretched)> _renderings = new();
    /// <summary>The rendering under way: which song at which rate; null when none.</summary>
    private (AudioClip song, float rate)? _rendering;
    private string? _renderError;
    private bool _startHeld;

    private bool _started;
    private int _hudMisses = -1;
    private bool _hudShown;

    public bool isLoop => fLoopA >= 0 && fLoopB > fLoopA;

    /// <summary>Practice for the next run of <paramref name="idLevel"/>, until the menu is reached again.</summary>
    public void Setup(int idLevel, float rate, float loopA, float loopB)
    {
        _renderError = null;
        isPractice = true;
        isEnded = false;
        _started = false;
        this.idLevel = idLevel;
        fRate = rate;
        (fLoopA, fLoopB) = loopB > loopA && loopA >= 0 ? (loopA, loopB) : (-1f, -1f);
        _hudMisses = -1;
        Host.Events.Event("practice").Field("level", idLevel).Field("rate", fRate).Field("loopA", fLoopA).Field("loopB", fLoopB).End();
    }

    /// <summary>Back in the menu: the next run is an ordinary one.</summary>
    public void Leave()
    {
        isPractice = false;
        isEnded = false;
        // The menu and the next run play the song itself again.
        var music = MusicManager.instance;
        if (music?.aSource != null && music.aSource.Clip != music.SongPlay) music.aSource.Clip = music.SongPlay;
        ReleaseStart();
        // Its results were the last screen up; the end screen, which hides them otherwise, never came.
        ResultsPage.instance?.Owner.SetActive(false);
        Host.Events.Event("practice").Field("level", idLevel).Field("off", true).End();
    }

    protected override void Update()
    {
        var spawn = SpawnNode.instance;
        PrepareSong(spawn);
        SyncHud();
        if (!isPractice || isEnded || spawn == null || spawn.SpeedSong <= 0 || spawn.lstDataNotes.Count < 2) return;
        if (!spawn.isRunNode)
        {
            // Laid out again (a replay): the next press of the start tile begins a new pass.
            if (spawn.ButtonStart is { ActiveInHierarchy: true }) _started = false;
            return;
        }
        if (!_started)
        {
            _started = true;
            if (isLoop && LoopStart(spawn) > 0) Jump(spawn, LoopStart(spawn));
            return;
        }
        var t = spawn.ScrollSongTime;
        if (isLoop && t >= fLoopB) Jump(spawn, LoopStart(spawn));
        else if (!isLoop && t >= LastNoteEnd(spawn) + EndWait) EndRun();
    }

    /// <summary>Where a pass of the loop starts: a few of the chart's cells before A.</summary>
    private float LoopStart(SpawnNode spawn) =>
        fLoopA - PracticeMath.LeadSeconds(LevelLayout.CellSize / spawn.SpeedSong);

    private static float LastNoteEnd(SpawnNode spawn)
    {
        var last = spawn.lstDataNotes[^1];
        var hold = Math.Max(0, LevelLayout.Pos(last.end, spawn.DistanceMinNode) - LevelLayout.Pos(last.start, spawn.DistanceMinNode));
        return spawn.NoteSongTime(spawn.lstDataNotes.Count - 1) + hold / spawn.SpeedSong;
    }

    /// <summary>Field and song both to <paramref name="songTime"/>; before the song's start, the song waits as at a fresh start.</summary>
    private void Jump(SpawnNode spawn, float songTime)
    {
        songTime = MathF.Max(songTime, -spawn.timeDelay);
        var from = spawn.ScrollSongTime;
        spawn.isRunNode = false;
        spawn.JumpTo(songTime);
        PlayController.instance?.ForgetTouches();
        // The rendering runs 1 / rate seconds a second of song. On the start frame the field also
        // makes up how late the start press was handled, and so does the song.
        var music = MusicManager.instance;
        var clipAt = songTime / spawn.fRate + spawn.StartLate;
        if (clipAt < 0) music?.PlayMusic(-clipAt);
        else music?.PlayMusicFrom(clipAt);
        spawn.isRunNode = true;
        Host.Events.Event("loop").Field("from", from).Field("to", songTime).End();
    }

    /// <summary>A tap on empty field or a tile let through, in practice.</summary>
    public void Miss()
    {
        var play = PlayController.instance;
        if (play != null) play.iMisses++;
        SfxManager.instance?.SFXTouchLose();
        ResultTap.instance?.ShakeResult(Judgement.Miss);
        Host.Events.Event("miss").Field("scrolled", SpawnNode.instance?.sCoundingNode ?? 0f).End();
    }

    public void Stop_Click()
    {
        if (!isPractice || isEnded) return;
        SfxManager.instance?.SFXClick();
        EndRun();
    }

    private void EndRun()
    {
        isEnded = true;
        var spawn = SpawnNode.instance;
        if (spawn != null) spawn.isRunNode = false;
        var play = PlayController.instance;
        if (play != null) play.isTapGame = false;
        MusicManager.instance?.MusicWin();
        Host.Events.Event("practice-end").Field("level", idLevel).End();
        var page = ResultsPage.instance;
        page?.TakeRun(idLevel, ResultTap.instance?.iScore ?? 0, reachedEnd: true, practice: true);
        page?.Open();
    }

    /// <summary>The same practice again from the start tile.</summary>
    public void Again()
    {
        isEnded = false;
        _started = false;
        ResultsPage.instance?.Owner.SetActive(false);
        GamePlayManager.instance?.ReplayGame();
    }

    /// <summary>A press at this world point belongs to practice's own buttons over the field.</summary>
    public bool IsOverHud(Vector2 world)
    {
        if (!isPractice || ButtonStop is not { ActiveInHierarchy: true } stop) return false;
        var button = stop.GetComponent<Button>();
        return button != null && Host.ButtonAt(Canvas.WorldToScreen(world)) == button;
    }

    /// <summary>
    /// At a rate other than 1 the level plays a rendering of its song stretched to that rate, made
    /// on a worker while the field is laid out and kept for the next time. The start tile waits for it.
    /// </summary>
    private void PrepareSong(SpawnNode? spawn)
    {
        var music = MusicManager.instance;
        var source = music?.aSource;
        if (!isPractice || fRate == 1f || music?.SongPlay is not { } song || source == null)
        {
            ReleaseStart();
            return;
        }
        var stretched = Rendering(song, fRate);
        if (stretched != null)
        {
            if (source.Clip != stretched) source.Clip = stretched;
            ReleaseStart();
            return;
        }
        // The level's song is the music's once its field is laid out; until then it may be the menu's.
        if (spawn == null || spawn.idLevelLaid != idLevel || spawn.isRunNode || !(_startHeld || (spawn.ButtonStart?.ActiveSelf ?? false))) return;
        if (_renderError != null)
        {
            // Said on the line; the song plays as it is, and so does the field.
            fRate = 1f;
            ReleaseStart();
            spawn.SetReplay();
            return;
        }
        // Nothing to start with until the rendering is in.
        if (spawn.ButtonStart is { ActiveSelf: true } start)
        {
            start.SetActive(false);
            _startHeld = true;
        }
        if (_rendering == null) BeginRendering(song, fRate);
    }

    private void ReleaseStart()
    {
        if (!_startHeld) return;
        _startHeld = false;
        var spawn = SpawnNode.instance;
        if (spawn?.ButtonStart != null && !spawn.isRunNode) spawn.ButtonStart.SetActive(true);
    }

    private AudioClip? Rendering(AudioClip song, float rate)
    {
        // By name and length: the same level's song loaded again for the next run is another clip of the same song.
        foreach (var (s, r, clip) in _renderings)
            if (s.Name == song.Name && s.Length == song.Length && r == rate) return clip;
        return null;
    }

    private void BeginRendering(AudioClip song, float rate)
    {
        _rendering = (song, rate);
        _renderError = null;
        _hudMisses = -1;
        var bytes = song.EncodedBytes(out var extension);
        // Headless runs play silence: their practice songs are stretched as silence of the right length.
        var decoder = Host.Headless ? null : Host.Decoder;
        var length = song.Length;
        var handOver = Host.HandOver;
        // A headless run sees the work take a fixed time for the song's length, so its log does not depend on the machine.
        var work = handOver.Begin("stretch " + song.Name, 0.5f + length / 60f);
        Host.Events.Event("stretch").Field("op", "begin").Field("clip", song.Name).Field("rate", rate).End();
        _ = Task.Run(() =>
        {
            byte[]? wav = null;
            string? error = null;
            try
            {
                if (bytes != null && decoder != null)
                {
                    var decoded = decoder.Decode(bytes, extension, out error);
                    if (decoded != null) wav = SongStretch.Wav(SongStretch.Render(decoded.Mono, decoded.SampleRate, rate), decoded.SampleRate);
                }
                else
                {
                    // A device that plays nothing: silence as long as the rendering would be.
                    const int silentRate = 8000;
                    wav = SongStretch.Wav(new float[SongStretch.StretchedLength((int)Math.Ceiling(length * silentRate), rate)], silentRate);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                error = e.Message;
            }
            work.Reveal(() => handOver.Post(() => RenderingDone(song, rate, wav, error)));
        });
    }

    private void RenderingDone(AudioClip song, float rate, byte[]? wav, string? error)
    {
        _rendering = null;
        _hudMisses = -1;
        AudioClip? clip = null;
        if (wav != null)
        {
            try
            {
                clip = Host.Audio.LoadClip(song.Name + "@" + PracticeMath.RateText(rate), wav, ".wav");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                error = e.Message;
            }
        }
        if (clip == null || !(clip.Length > 0))
        {
            _renderError = error ?? "the rendering holds no audio";
            Host.Events.Event("stretch").Field("op", "error").Field("rate", rate).Field("why", _renderError).End();
            return;
        }
        _renderings.Add((song, rate, clip));
        if (_renderings.Count > CachedRenderings) _renderings.RemoveAt(0);
        Host.Events.Event("stretch").Field("op", "done").Field("rate", rate).Field("seconds", clip.Length).End();
    }

    private void SyncHud()
    {
        var shown = isPractice;
        if (shown != _hudShown || (objHud != null && objHud.ActiveSelf != shown))
        {
            _hudShown = shown;
            objHud?.SetActive(shown);
            objStarLine?.SetActive(!shown);
            _hudMisses = -1;
        }
        if (!shown || txtHud == null) return;
        var misses = PlayController.instance?.iMisses ?? 0;
        if (misses == _hudMisses) return;
        _hudMisses = misses;
        if (_rendering != null)
        {
            txtHud.Text = "Preparing the song at " + PracticeMath.RateText(fRate) + "...";
            return;
        }
        if (_renderError != null)
        {
            txtHud.Text = "Could not slow the song: " + _renderError + "; it plays at 1.00\u00D7";
            return;
        }
        var loop = isLoop ? "  \u00B7  loop " + PracticeMath.Clock(fLoopA) + "\u2013" + PracticeMath.Clock(fLoopB) : "";
        txtHud.Text = string.Format(CultureInfo.InvariantCulture, "Practice {0}{1}  \u00B7  {2} miss{3}",
            PracticeMath.RateText(fRate), loop, misses, misses == 1 ? "" : "es");
    }
}
