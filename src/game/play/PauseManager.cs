using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The pause in a level: Esc, the pause button or the window losing the focus stops the field,
/// the song and the scroll together; Resume counts 3-2-1 and starts all three again in the
/// same step. The changes are made in this component's own step, which runs before the
/// spawner's and the tiles' of the same frame, so a pause taken at any moment of a frame (a
/// click, a key, the end of the count) cuts the field and the song at the same instant.
/// A level waiting at its start tile pauses too (the panel is the way to the menu), with no count.
/// </summary>
public class PauseManager : Component
{
    public static PauseManager? instance;

    /// <summary>Seconds each number of the count stays.</summary>
    public const float CountStep = 0.8f;
    public const int CountFrom = 3;

    public ViewObject? PAUSE;
    public ViewObject? ButtonPause;
    public TextLabel? txtCount;
    public ViewObject? SETTING;
    public ViewObject? GAMEMENU;
    /// <summary>Rows of the settings panel that have no place in a level (the calibration run).</summary>
    public ViewObject? objMenuOnly;
    public ViewObject? ONGAME;
    public ViewObject? CONTINUES;
    public ViewObject? ENDGAME;

    /// <summary>The panel or the count is up: the level stands still.</summary>
    public bool isPaused;
    /// <summary>The count before play goes on is running.</summary>
    public bool isCounting;
    /// <summary>The pause stopped a running field (not a level waiting at its start tile).</summary>
    public bool isFrozen;
    /// <summary>Pause when the window loses the focus (a saved setting, on unless switched off).</summary>
    public bool isPauseOnFocus = true;

    private float _counted;
    private int _shown;
    private bool _wasFocused = true;
    private bool _freezeWanted;

    protected override void Awake()
    {
        instance ??= this;
    }

    protected override void Start() => isPauseOnFocus = Host.Store.GetInt(PlaySettings.KEY_PAUSE_FOCUS_OFF) != 1;

    private static bool Running(SpawnNode spawn, PlayController play) => spawn.isRunNode && play.isTapGame && !play.isDetectedContinues;

    /// <summary>A level is in play or waiting at its start tile, with nothing over it.</summary>
    public bool CanPause()
    {
        var spawn = SpawnNode.instance;
        var play = PlayController.instance;
        if (spawn == null || play == null || isPaused || !Owner.ActiveInHierarchy) return false;
        if (ONGAME is { ActiveInHierarchy: false } || CONTINUES is { ActiveInHierarchy: true } || ENDGAME is { ActiveInHierarchy: true }) return false;
        if (spawn.txtLevelError is { Owner.ActiveInHierarchy: true }) return false;
        return Running(spawn, play) || (!spawn.isRunNode && (spawn.ButtonStart?.ActiveInHierarchy ?? false));
    }

    /// <summary>Pauses if a level can be paused now; during the count, stops it and shows the panel again.</summary>
    public void Pause()
    {
        if (isCounting)
        {
            isCounting = false;
            txtCount?.Owner.SetActive(false);
            ShowPanel(true);
            Host.Events.Event("pause").Field("op", "again").End();
            return;
        }
        if (!CanPause()) return;
        var spawn = SpawnNode.instance!;
        isPaused = true;
        isFrozen = Running(spawn, PlayController.instance!);
        // Taken up in this component's next step, before the tiles move.
        _freezeWanted = isFrozen;
        ShowPanel(true);
        Host.Events.Event("pause").Field("op", "pause").Field("running", isFrozen).Field("scrolled", spawn.sCoundingNode).End();
    }

    public void Button_Pause()
    {
        SfxManager.instance?.SFXClick();
        Pause();
    }

    /// <summary>Closes the panel; a stopped field goes on after the count.</summary>
    public void Button_Resume()
    {
        if (!isPaused || isCounting) return;
        SfxManager.instance?.SFXClick();
        ShowPanel(false);
        if (!isFrozen)
        {
            isPaused = false;
            Host.Events.Event("pause").Field("op", "resume").End();
            return;
        }
        isCounting = true;
        _counted = 0;
        _shown = CountFrom;
        ShowCount(CountFrom);
        Host.Events.Event("pause").Field("op", "count").End();
    }

    /// <summary>Back to the start tile of the same level.</summary>
    public void Button_Restart()
    {
        if (!isPaused) return;
        SfxManager.instance?.SFXPlay();
        EndPause();
        StopField();
        MusicManager.instance?.aSource?.Stop();
        Host.Events.Event("pause").Field("op", "restart").End();
        GamePlayManager.instance?.ReplayGame();
    }

    /// <summary>The settings panel over the paused level.</summary>
    public void Button_Settings()
    {
        if (!isPaused || SETTING == null || PAUSE == null) return;
        SfxManager.instance?.SFXClick();
        SETTING.SetParent(PAUSE);
        objMenuOnly?.SetActive(false);
        SETTING.SetActive(true);
        SettingManager.instance?.LoadSetting();
    }

    /// <summary>Leaves the level for the menu, as the end screen's Home does.</summary>
    public void Button_Menu()
    {
        if (!isPaused) return;
        SfxManager.instance?.SFXClick();
        var source = MusicManager.instance?.aSource;
        Host.Events.Event("pause").Field("op", "menu").End();
        var onGame = ONGAME;
        var spawner = GamePlayManager.instance?.SPAWNNODE;
        // The field goes once the screen is black, as it does behind the end screen.
        Invoke("LeaveField", 0.2f, () =>
        {
            EndPause();
            onGame?.SetActive(false);
            spawner?.SetActive(false);
        });
        StopField();
        source?.Stop();
        LoadDataGame.instance?.LoadBackMenu();
    }

    private static void StopField()
    {
        if (SpawnNode.instance != null) SpawnNode.instance.isRunNode = false;
        if (PlayController.instance != null) PlayController.instance.isTapGame = false;
    }

    private void EndPause()
    {
        isPaused = false;
        isCounting = false;
        isFrozen = false;
        _freezeWanted = false;
        ShowPanel(false);
        txtCount?.Owner.SetActive(false);
    }

    private void ShowPanel(bool shown)
    {
        PAUSE?.SetActive(shown);
        if (!shown) PutSettingsBack();
    }

    // The settings panel belongs to the menu; it visits the pause panel only while open there.
    private void PutSettingsBack()
    {
        if (SETTING == null || GAMEMENU == null || SETTING.Parent == GAMEMENU) return;
        SETTING.SetActive(false);
        SETTING.SetParent(GAMEMENU);
        objMenuOnly?.SetActive(true);
    }

    private void ShowCount(int n)
    {
        if (txtCount == null) return;
        txtCount.Owner.SetActive(true);
        txtCount.SetNumber(n);
    }

    protected override void Update()
    {
        var focused = Host.Input.IsFocused;
        if (_wasFocused && !focused && isPauseOnFocus && (CanPause() || isCounting)) Pause();
        _wasFocused = focused;
        if (SETTING != null && GAMEMENU != null && SETTING.Parent != GAMEMENU && !SETTING.ActiveSelf) PutSettingsBack();
        ButtonPause?.SetActive(ONGAME is not { ActiveSelf: false } && !isPaused && CanPause());

        if (_freezeWanted)
        {
            _freezeWanted = false;
            // Lost (a tile left the field) between the key and this step: the offer has the screen.
            if (SpawnNode.instance is { } spawn && PlayController.instance is { } play && Running(spawn, play)) Freeze(true);
            else EndPause();
        }
        if (!isCounting) return;
        _counted += DeltaTime;
        var left = CountFrom - (int)(_counted / CountStep);
        if (left > 0)
        {
            if (left != _shown) ShowCount(_shown = left);
            return;
        }
        isCounting = false;
        isPaused = false;
        isFrozen = false;
        txtCount?.Owner.SetActive(false);
        Freeze(false);
    }

    /// <summary>Stops or starts the field, the taps and the song in one step.</summary>
    private void Freeze(bool stop)
    {
        var spawn = SpawnNode.instance;
        var play = PlayController.instance;
        if (spawn == null || play == null) return;
        spawn.isRunNode = !stop;
        play.isTapGame = !stop;
        // The song is paused and resumed whether or not the music is on, so switching it on
        // later in the level finds it where the field is.
        var source = MusicManager.instance?.aSource;
        if (stop)
        {
            source?.Pause();
            KeysoundManager.instance?.StopAll();
        }
        else source?.UnPause();
        Host.Events.Event("pause").Field("op", stop ? "freeze" : "go").Field("scrolled", spawn.sCoundingNode)
            .Field("song", source?.Time ?? 0f).End();
    }
}
