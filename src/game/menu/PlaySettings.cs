using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The settings panel's rows for play on the desktop: pausing when the window goes to the
/// background. Saved under keys of its own; an absent key is the default.
/// </summary>
public class PlaySettings : Component
{
    public static PlaySettings? instance;

    /// <summary>1: do not pause when the window loses the focus (absent: pause).</summary>
    public const string KEY_PAUSE_FOCUS_OFF = "TF_PAUSE_FOCUS_OFF";

    public Image? ButtonFocusPause;
    public TextLabel? txtFocusPause;

    protected override void Awake()
    {
        instance ??= this;
    }

    public static PlaySettings Build(SettingsPanel.RowStack rows)
    {
        var manager = rows.Setting.AddComponent<PlaySettings>();
        (manager.ButtonFocusPause, manager.txtFocusPause) =
            SettingsPanel.SwitchRow(rows, "ButtonFocusPause", "icon_play", "Pause in background", manager.Button_FocusPause);
        // The longest caption of the panel: kept clear of its "On".
        if (manager.txtFocusPause!.Owner.Parent!.Find("Caption")?.GetComponent<TextLabel>() is { } caption)
        {
            caption.FitWidth = true;
            caption.Size = caption.Size with { X = 236 };
            caption.Owner.LocalX = -82;
        }
        return manager;
    }

    protected override void Start() => Apply();

    public bool isPauseOnFocus => Host.Store.GetInt(KEY_PAUSE_FOCUS_OFF) != 1;

    /// <summary>Shows the saved values and hands them to the play field.</summary>
    public void Apply()
    {
        var on = isPauseOnFocus;
        SettingManager.instance?.CheckVolume(ButtonFocusPause, txtFocusPause, on);
        if (PauseManager.instance != null) PauseManager.instance.isPauseOnFocus = on;
    }

    public void Button_FocusPause()
    {
        SfxManager.instance?.SFXClick();
        Host.Store.SetInt(KEY_PAUSE_FOCUS_OFF, isPauseOnFocus ? 1 : 0);
        Host.Events.Event("setting").Field("pauseInBackground", isPauseOnFocus).End();
        Apply();
    }
}
