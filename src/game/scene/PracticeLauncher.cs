using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Opens one level straight after start-up, for practice and for scripted runs: once the
/// loading screen is gone it opens the level as a level card would, song download included.
/// A run nobody watches (headless, no time limit) closes the program once it has ended: when
/// the end screen shows its buttons, or when a screen that waits for the player (the continue
/// offer, an ad, the connection-failed panel) has waited <see cref="offerPatience"/> seconds unanswered.
/// </summary>
public class PracticeLauncher : Component
{
    public int idLevel;
    /// <summary>Close the program once the run has ended.</summary>
    public bool quitAfterRun;
    /// <summary>Seconds an unanswered continue offer, ad or panel waits before a run that should close does.</summary>
    public float offerPatience = 10f;
    /// <summary>Screens that wait for the player, in drawing order: an unwatched run cannot answer them.</summary>
    public List<ViewObject> lstWaitingScreens = new();

    // Since when the topmost waiting screen has been up; another one on top (an answer, or its
    // panel closing back to the offer) starts the wait anew.
    private double _waitingSince = -1;
    private int _waitingTop = -1;

    /// <summary>Adds the launcher when the program asked for a level at launch.</summary>
    public static void Build(MainScene main)
    {
        if (main.Options.PlayLevel == 0) return;
        var practice = new ViewObject(main.Scene, "Practice").AddComponent<PracticeLauncher>();
        practice.idLevel = main.Options.PlayLevel;
        practice.quitAfterRun = main.Options.QuitAfterRun;
        practice.lstWaitingScreens.AddRange(new[] { main.CONTINUES, main.HouseAd, main.CONNECTFAIL });
        practice.isPractice = main.Options.Practice;
        practice.fRate = main.Options.PracticeRate;
        practice.fLoopA = main.Options.LoopA;
        practice.fLoopB = main.Options.LoopB;
    }

    public bool isPractice;
    public float fRate = 1f;
    public float fLoopA = -1f, fLoopB = -1f;

    private bool _opened;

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
            if (quitAfterRun && RunHasEnded()) Host.QuitRequested = true;
            return;
        }
        var load = LoadDataGame.instance;
        // A refused catalogue keeps its message on the loading screen.
        if (load == null || !load.isLoadDataDone || DataManager.strDataError != null) return;
        // The level list ends the loading screen; the menu takes input once the fade is off.
        if (load.LoadOpen is { IsDestroyed: false } || (load.BGBlackFade?.Owner.ActiveSelf ?? false)) return;
        _opened = true;
        OpenLevel();
    }

    private bool RunHasEnded()
    {
        if (EndgameManager.instance is { isMenuShown: true }) return true;
        if (PracticeManager.instance is { isPractice: true, isEnded: true }) return true;
        var offer = GamePlayManager.instance?.offerWaitingSince ?? -1;
        if (offer >= 0 && Host.Time - offer >= offerPatience - 1e-6) return true;
        var top = -1;
        for (var i = 0; i < lstWaitingScreens.Count; i++)
            if (lstWaitingScreens[i].ActiveInHierarchy) top = i;
        if (top != _waitingTop) _waitingSince = top < 0 ? -1 : Host.Time;
        _waitingTop = top;
        return _waitingSince >= 0 && Host.Time - _waitingSince >= offerPatience - 1e-6;
    }

    /// <summary>
    /// Why level <paramref name="idLevel"/> cannot be opened from the catalogue in <paramref name="assets"/>,
    /// for the command line to refuse before the game starts; null when it can, or when the
    /// catalogue itself is broken (the game reports that in its own words).
    /// </summary>
    public static string? MissingLevel(AssetStore assets, int idLevel)
    {
        var levels = new List<InfoDataLevel>();
        var catalogue = assets.ReadBaseText(DataSetup.CataloguePath);
        if (CatalogueReader.Read(catalogue.Text, catalogue.Name, levels) != null) return null;
        if (assets.ImportedRoot != null && new ImportedFolder(assets.ImportedRoot).Read(out _) is { } imported) ImportedFolder.Layer(levels, imported);
        if (idLevel >= 1 && idLevel <= levels.Count && levels[idLevel - 1].isDeleted) return $"level {idLevel} was an imported level, deleted";
        return idLevel >= 1 && idLevel <= levels.Count ? null : Missing(levels.Count);
    }

    private static string Missing(int count) =>
        count == 0 ? "the catalogue has no levels" : $"the catalogue has levels 1 to {count}";

    private void OpenLevel()
    {
        if (idLevel < 1 || idLevel > DataManager.listLevels.Count)
        {
            Host.Fail($"--play {idLevel}: {Missing(DataManager.listLevels.Count)}");
            return;
        }
        // As a level card does: the menu music stops and the field comes on under the menu; the
        // level flow then has the song loader fetch the song and fade to the field. That card is
        // the one refreshed when the player comes back.
        if (LevelManager.instance is { } list && idLevel <= list.lstLevel.Count) list.infoLevelPlay = list.lstLevel[idLevel - 1];
        if (isPractice) PracticeManager.instance?.Setup(idLevel, fRate, fLoopA, fLoopB);
        MusicManager.instance?.StopMusicMain();
        LoadDataGame.instance?.GAMEPLAY?.SetActive(true);
        GamePlayManager.instance?.SETUP_GAMEPLAY(idLevel);
    }
}
