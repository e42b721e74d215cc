using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Opens one level straight after start-up, for practice and for scripted runs:
/// once the loading screen is gone it shows the field, gives the music player the
/// level's song and lays the level out.
/// </summary>
public class PracticeLauncher : Component
{
    public int idLevel;

    private bool _finishingLoad;
    private bool _opened;

    protected override void Update()
    {
        var load = LoadDataGame.instance;
        // A refused catalogue keeps its message on the loading screen.
        if (_opened || load == null || !load.isLoadDataDone || DataManager.strDataError != null) return;
        if (!_finishingLoad)
        {
            _finishingLoad = true;
            load.LoadOpendone();
            return;
        }
        // The menu would take input from here on: the loading screen is destroyed and the fade is off.
        if (load.LoadOpen is { IsDestroyed: false } || (load.BGBlackFade?.Owner.ActiveSelf ?? false)) return;
        _opened = true;
        OpenLevel(load);
    }

    private void OpenLevel(LoadDataGame load)
    {
        if (idLevel < 1 || idLevel > DataManager.listLevels.Count)
        {
            Host.Fail($"--play {idLevel}: the catalogue has levels 1 to {DataManager.listLevels.Count}");
            return;
        }
        load.GAMEMENU?.SetActive(false);
        load.GAMEPLAY?.SetActive(true);
        load.SPAWNNODE?.SetActive(true);
        var song = LoadSong(idLevel, out var error);
        if (song == null) Host.Debug.Log(error!);
        MusicManager.instance?.LoadMusic(song);
        SpawnNode.instance?.SpawnLevel(idLevel);
    }

    /// <summary>Level 1's song ships as a file; the others come as the same bundles the content server hands out.</summary>
    private AudioClip? LoadSong(int id, out string? error)
    {
        error = null;
        var digits = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (id == 1)
        {
            var path = Host.Assets.Resolve("songs/Song_1", ".mp3");
            if (path != null) return Host.Audio.LoadClipFile(path);
            error = "songs/Song_1.mp3 is missing; the level plays without music";
            return null;
        }
        var bundlePath = Host.Assets.Resolve("bundles/song_" + digits);
        var bundle = bundlePath == null ? null : ContentBundle.Open(bundlePath, out error);
        if (bundle == null)
        {
            error = $"bundles/song_{digits}: {error ?? "missing"}; the level plays without music";
            return null;
        }
        var clip = bundle.LoadAudioClip("song_" + digits + ".mp3", Host.Audio);
        if (clip == null) error = $"bundles/song_{digits}: {bundle.LastError}; the level plays without music";
        bundle.Unload();
        return clip;
    }
}
