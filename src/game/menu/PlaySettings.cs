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
    public TextLabel? txtHitVolume;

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

        // The hit sound: off, or a volume of its own in tenths.
        var row = rows.Row("HitSoundRow", 100);
        SceneKit.Image(row, "Icon", "icon_sound", 52, 52, -232, 0);
        var label = SceneKit.Label(row, "Caption", "Hit sound", 32, -70, 0, 260, 50, MenuScreen.Ink);
        label.Align = TextAlign.Left;
        Step(row, "ButtonHitMinus", "\u2013", 52, () => manager.Button_HitVolume(-1));
        manager.txtHitVolume = SceneKit.Label(row, "Value", "Off", 30, 148, 0, 112, 46, MenuScreen.Gold);
        manager.txtHitVolume.FitWidth = true;
        Step(row, "ButtonHitPlus", "+", 244, () => manager.Button_HitVolume(1));
        return manager;
    }

    private static void Step(ViewObject row, string name, string text, float x, Action onClick)
    {
        var button = SceneKit.Button(row, name, "button_round", 64, 64, x, 0, onClick);
        SceneKit.Label(button.Owner, "Label", text, 40, 0, 2, 60, 56, Color.White).Outline = Color.Black.WithAlpha(0.35f);
    }

    protected override void Start() => Apply();

    public int iHitVolume => Math.Clamp(Host.Store.GetInt(TapFeedback.KEY_HIT_VOLUME), 0, 10);

    /// <summary>"Off" or "60 %".</summary>
    public static string VolumeText(int tenths) => tenths <= 0 ? "Off" : (tenths * 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    public void Button_HitVolume(int step)
    {
        var volume = Math.Clamp(iHitVolume + step, 0, 10);
        Host.Store.SetInt(TapFeedback.KEY_HIT_VOLUME, volume);
        Host.Events.Event("setting").Field("hitVolume", volume).End();
        Apply();
        // A taste of the new level; the settings' own click stays out of the way.
        if (TapFeedback.instance is { } feedback) feedback.PlaySample();
        else SfxManager.instance?.SFXClick();
    }

    public bool isPauseOnFocus => Host.Store.GetInt(KEY_PAUSE_FOCUS_OFF) != 1;

    /// <summary>Shows the saved values and hands them to the play field.</summary>
    public void Apply()
    {
        var on = isPauseOnFocus;
        SettingManager.instance?.CheckVolume(ButtonFocusPause, txtFocusPause, on);
        if (PauseManager.instance != null) PauseManager.instance.isPauseOnFocus = on;
        var volume = iHitVolume;
        if (txtHitVolume != null) txtHitVolume.Text = VolumeText(volume);
        if (TapFeedback.instance != null) TapFeedback.instance.iHitVolume = volume;
    }

    public void Button_FocusPause()
    {
        SfxManager.instance?.SFXClick();
        Host.Store.SetInt(KEY_PAUSE_FOCUS_OFF, isPauseOnFocus ? 1 : 0);
        Host.Events.Event("setting").Field("pauseInBackground", isPauseOnFocus).End();
        Apply();
    }
}
