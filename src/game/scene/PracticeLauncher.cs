using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Opens one level straight after start-up, for practice and for scripted runs:
/// once the loading screen is gone it opens the level as a level card would, song
/// download included. A run that ends (lost, or won and stopped)
/// is laid out again after a short pause, so the level can be practised over and over.
/// </summary>
public class PracticeLauncher : Component
{
    public int idLevel;
    /// <summary>Seconds the ended run stays on screen before the level is laid out again.</summary>
    public float replayPause = 2.5f;
    /// <summary>Close the program when the run has ended, instead of laying it out again.</summary>
    public bool quitAfterRun;

    /// <summary>Adds the launcher when the program asked for a level at launch.</summary>
    public static void Build(MainScene main)
    {
        if (main.Options.PlayLevel == 0) return;
        var practice = new ViewObject(main.Scene, "Practice").AddComponent<PracticeLauncher>();
        practice.idLevel = main.Options.PlayLevel;
        practice.quitAfterRun = main.Options.QuitAfterRun;
    }

    private bool _opened;
    private float _endedFor;

    protected override void Update()
    {
        if (_opened)
        {
            // Nobody can press Home in a headless run: a failed download ends it.
            if (quitAfterRun && (ASSETBUNDLE.instance?.ErrorNetwork?.ActiveSelf ?? false))
            {
                Host.Fail($"--play {idLevel}: the song could not be downloaded");
                return;
            }
            ReplayWhenEnded();
            return;
        }
        var load = LoadDataGame.instance;
        // A refused catalogue keeps its message on the loading screen.
        if (load == null || !load.isLoadDataDone || DataManager.strDataError != null) return;
        // The level list ends the loading screen; the menu takes input once the fade is off.
        if (load.LoadOpen is { IsDestroyed: false } || (load.BGBlackFade?.Owner.ActiveSelf ?? false)) return;
        _opened = true;
        OpenLevel(load);
    }

    private void ReplayWhenEnded()
    {
        var spawn = SpawnNode.instance;
        var play = PlayController.instance;
        if (spawn == null || play == null || spawn.lstDataNotes.Count == 0) return;
        var ended = !spawn.isRunNode && !play.isTapGame && (play.isDetectedContinues || (ResultTap.instance?.iStar ?? 0) > 0)
            && !(spawn.ButtonStart?.ActiveSelf ?? false);
        _endedFor = ended ? _endedFor + DeltaTime : 0;
        if (_endedFor < replayPause) return;
        _endedFor = 0;
        if (quitAfterRun)
        {
            Host.QuitRequested = true;
            return;
        }
        Host.Events.Event("replay").Field("level", idLevel).End();
        spawn.SetReplay();
    }

    /// <summary>
    /// Why level <paramref name="idLevel"/> cannot be opened from the catalogue in <paramref name="assets"/>,
    /// for the command line to refuse before the game starts; null when it can, or when the
    /// catalogue itself is broken (the game reports that in its own words).
    /// </summary>
    public static string? MissingLevel(AssetStore assets, int idLevel)
    {
        var levels = new List<InfoDataLevel>();
        var catalogue = assets.ReadText(DataSetup.CataloguePath);
        if (CatalogueReader.Read(catalogue.Text, catalogue.Name, levels) != null) return null;
        return idLevel >= 1 && idLevel <= levels.Count ? null : Missing(levels.Count);
    }

    private static string Missing(int count) =>
        count == 0 ? "the catalogue has no levels" : $"the catalogue has levels 1 to {count}";

    private void OpenLevel(LoadDataGame load)
    {
        if (idLevel < 1 || idLevel > DataManager.listLevels.Count)
        {
            Host.Fail($"--play {idLevel}: {Missing(DataManager.listLevels.Count)}");
            return;
        }
        // As a level card does: the menu music stops and the field comes on under the menu;
        // the song loader then fetches the song and fades to the field.
        MusicManager.instance?.StopMusicMain();
        load.GAMEPLAY?.SetActive(true);
        ASSETBUNDLE.instance?.DownLoadLevel(idLevel);
    }
}
