using System.Globalization;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Provides each level's song: level 1's ships with the game; every other one is fetched
/// once from the content server into the data folder and opened from there afterwards.
/// Drives the screen changes on the way: straight to the field when the song is at hand,
/// through the download screen when it has to be fetched.
/// </summary>
public class ASSETBUNDLE : Component
{
    public static ASSETBUNDLE? instance;

    public ViewObject? SPAWNNODE;
    public ViewObject? ErrorNetwork;
    public TextLabel? txtDownloading;
    public AudioClip? Song_1;
    /// <summary>The download screen's bar, filled with the progress.</summary>
    public Image? barDownloading;
    /// <summary>The download screen's line naming the song on its way.</summary>
    public TextLabel? txtSongName;
    /// <summary>The link speed through which a headless run sees a download (bytes a second).</summary>
    public double headlessBytesPerSecond = 1_000_000;
    /// <summary>Seconds without a byte after which a transfer counts as failed; also the window of the speed floor.</summary>
    public float stallSeconds = 15f;
    /// <summary>The download screen's Cancel, shown while a song is on its way.</summary>
    public ViewObject? ButtonCancel;

    private string savePathLevel = "";
    // The level whose song the download screen is fetching (or failed to fetch); 0 when none.
    private int idLevelDownload;

    protected override void Awake()
    {
        instance ??= this;
        // A crash while a song was being stored leaves its temporary file, megabytes that nothing would ever use.
        foreach (var name in Host.Files.RemoveStaleTemporaries())
            Host.Debug.Log($"song cache: removed {name}, left by a write that did not finish");
    }

    /// <summary>The menu music: the selected level's song, when it is at hand.</summary>
    public void PlayMusicMain()
    {
        var music = MusicManager.instance;
        var selected = DataManager.instance?.GetLevel_Selected() ?? 1;
        if (selected == 1)
        {
            music?.LoadMusic(Song_1);
            music?.PlayMainMusic();
            return;
        }
        if (HasLocalSong(selected))
        {
            var local = SongSource.Local(Host, selected, out _);
            if (local == null) return;
            music?.LoadMusic(local);
            music?.PlayMainMusic();
            return;
        }
        savePathLevel = CachePath(selected);
        if (!Host.Files.Exists(savePathLevel)) return;
        var clip = OpenCached(selected, savePathLevel);
        if (clip == null) return;
        music?.LoadMusic(clip);
        music?.PlayMainMusic();
    }

    public void DownLoadLevel(int idLevel)
    {
        KeysoundManager.instance?.LoadLevel(idLevel);
        if (idLevel > 1 && HasLocalSong(idLevel))
        {
            // In keysound mode a MIDI level plays its song without the melody: the taps play that.
            string? why = null;
            var local = KeysoundManager.instance?.SongFor(idLevel) ?? SongSource.Local(Host, idLevel, out why);
            if (local == null) Host.Debug.Log($"song {idLevel}: {why}; the level plays without music");
            else Host.Events.Event("song").Field("level", idLevel).Field("op", "local").End();
            MusicManager.instance?.LoadMusic(local);
            LoadDataGame.instance?.ShowLoadLocal(idLevel);
            return;
        }
        if (idLevel > 1)
        {
            StartRoutine("DownloadFromServer", DownloadFromServer(idLevel));
            return;
        }
        MusicManager.instance?.LoadMusic(Song_1);
        LoadDataGame.instance?.ShowLoadLocal(idLevel);
    }

    private IEnumerator<Wait> DownloadFromServer(int idLevel)
    {
        Host.Debug.Detail("AB");
        savePathLevel = CachePath(idLevel);
        Host.Debug.Detail(savePathLevel);

        if (Host.Files.Exists(savePathLevel))
        {
            var cached = OpenCached(idLevel, savePathLevel);
            if (cached != null)
            {
                LoadDataGame.instance?.ShowLoadLocal(idLevel);
                MusicManager.instance?.LoadMusic(cached);
                yield break;
            }
        }
        else Host.Events.Event("cache").Field("level", idLevel).Field("op", "miss").End();

        LoadDataGame.instance?.ShowLoadAB(idLevel);
        if (txtSongName != null)
            txtSongName.Text = idLevel <= DataManager.listLevels.Count ? DataManager.listLevels[idLevel - 1].nameLevel : "";
        using var transfer = Transfer(idLevel);
        while (transfer.MoveNext()) yield return transfer.Current;
    }

    // The download itself, from "LOADING: 0%" to the field or the error panel; Retry runs it again.
    private IEnumerator<Wait> Transfer(int idLevel)
    {
        idLevelDownload = idLevel;
        ErrorNetwork?.SetActive(false);
        ButtonCancel?.SetActive(true);
        ShowProgress("LOADING: 0%", 0);
        var url = (GAMECONFIG.instance?.urlAB ?? "") + idLevel.ToString(CultureInfo.InvariantCulture);
        var startedAt = Host.Time;
        var lastReport = startedAt;
        // No address in the log: a server's port can change from run to run.
        Host.Events.Event("download").Field("level", idLevel).Field("op", "start").End();

        using var download = SongDownload.Start(Host, url, headlessBytesPerSecond, TimeSpan.FromSeconds(stallSeconds));
        while (true)
        {
            download.Poll();
            if (download.IsDone) break;
            ShowTransfer(download);
            if (Host.Time - lastReport >= 1.0 - 1e-6)
            {
                lastReport = Host.Time;
                Host.Events.Event("download").Field("level", idLevel).Field("op", "progress")
                    .Field("bytes", download.BytesReceived).Field("length", download.Length).End();
            }
            yield return Wait.Frame;
        }

        string? why = download.Error;
        var clip = download.Data == null ? null : SongSource.OpenBody(Host, download.Data, idLevel, out why);
        var ms = (int)Math.Round((Host.Time - startedAt) * 1000);
        if (clip != null)
        {
            Host.Events.Event("download").Field("level", idLevel).Field("op", "done")
                .Field("bytes", download.Data!.Length).Field("ms", ms).End();
            idLevelDownload = 0;
            ButtonCancel?.SetActive(false);
            SPAWNNODE?.SetActive(true);
            SpawnNode.instance?.SpawnLevel(idLevel);
            Store(idLevel, download.Data);
            MusicManager.instance?.LoadMusic(clip);
            ShowProgress("100% Complete!", 1);
            yield break;
        }

        Host.Debug.Log($"song {idLevel}: download failed: {why}");
        Host.Events.Event("download").Field("level", idLevel).Field("op", "error").Field("why", why).Field("ms", ms).End();
        yield return Wait.ForSeconds(1.5f);
        ButtonCancel?.SetActive(false);
        ErrorNetwork?.SetActive(true);
        if (txtDownloading != null) txtDownloading.Text = "Download Error!";
    }

    /// <summary>The error panel's Home: back to the menu and its music.</summary>
    public void ButtonHome()
    {
        idLevelDownload = 0;
        ErrorNetwork?.SetActive(false);
        InfoLevel.isClickPlay = false;
        MusicManager.instance?.PlayMainMusic();
        LoadDataGame.instance?.ABErrorBackHome();
    }

    /// <summary>The error panel's Retry: the same song fetched again, on the download screen.</summary>
    public void ButtonRetry()
    {
        if (idLevelDownload <= 0 || !(ErrorNetwork?.ActiveSelf ?? false)) return;
        Host.Events.Event("download").Field("level", idLevelDownload).Field("op", "retry").End();
        StartRoutine("DownloadFromServer", Transfer(idLevelDownload));
    }

    /// <summary>
    /// Stops the song on its way and goes back to the menu; nothing of it is kept, so the next
    /// press fetches it anew. Does what the download screen's Cancel does, from wherever it is
    /// called (a key, say); false, doing nothing, unless the download screen is up with a song
    /// still coming or failed. Once the song has come, the level is starting and this is too late.
    /// </summary>
    public bool CancelDownload()
    {
        if (idLevelDownload <= 0 || !(LoadDataGame.instance?.LoadAB?.ActiveSelf ?? false)) return false;
        Host.Events.Event("download").Field("level", idLevelDownload).Field("op", "cancelled").End();
        // Stopping the routine releases its request, which cancels a transfer still running.
        StopRoutine("DownloadFromServer");
        ButtonCancel?.SetActive(false);
        ButtonHome();
        return true;
    }

    /// <summary>The download screen's Cancel button.</summary>
    public void ButtonCancel_Click()
    {
        SfxManager.instance?.SFXClick();
        CancelDownload();
    }

    private bool HasLocalSong(int idLevel) => ImportedFolder.FindSong(Host.Assets, idLevel) != null;

    private string CachePath(int idLevel) => Host.Files.Join(SongSource.BundleName(idLevel));

    /// <summary>
    /// The song of a cache file, checked as a download is: a file that is not a whole song
    /// bundle is deleted, so the level is fetched again instead of playing on with a broken song.
    /// </summary>
    private AudioClip? OpenCached(int idLevel, string path)
    {
        var clip = SongSource.OpenFile(Host, path, idLevel, out var why);
        if (clip != null)
        {
            Host.Events.Event("cache").Field("level", idLevel).Field("op", "hit").End();
            return clip;
        }
        Host.Debug.Log($"song {idLevel}: cache file refused: {why}");
        Host.Events.Event("cache").Field("level", idLevel).Field("op", "invalid").Field("why", why).End();
        try
        {
            Host.Files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Debug.Log($"song {idLevel}: cannot delete {path}: {e.Message}");
        }
        return null;
    }

    // The level already plays from memory; a cache that cannot be written only costs a download next time.
    private void Store(int idLevel, byte[] body)
    {
        try
        {
            Host.Files.WriteAllBytesAtomic(savePathLevel, body);
            Host.Events.Event("cache").Field("level", idLevel).Field("op", "stored").Field("bytes", body.Length).End();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Debug.Log($"song {idLevel}: cannot store {savePathLevel}: {e.Message}");
            Host.Events.Event("cache").Field("level", idLevel).Field("op", "write-failed").Field("why", e.Message).End();
        }
    }

    private void ShowTransfer(SongDownload download) =>
        ShowProgress(DownloadingText(download.BytesReceived, download.Length), download.Progress);

    /// <summary>
    /// The progress line: the whole percent received, cut towards zero (999 of 1000 bytes is
    /// 99%); without an announced length, the kilobytes that have come.
    /// </summary>
    public static string DownloadingText(long received, long length)
    {
        if (length > 0)
            return string.Create(CultureInfo.InvariantCulture, $"Downloading: {Math.Clamp(received * 100 / length, 0, 100)}%");
        if (received <= 0) return "Downloading: 0%";
        return string.Create(CultureInfo.InvariantCulture, $"Downloading: {received / 1024} KB");
    }

    private void ShowProgress(string text, float fill)
    {
        if (txtDownloading != null) txtDownloading.Text = text;
        if (barDownloading != null) barDownloading.FillAmount = fill;
    }
}
