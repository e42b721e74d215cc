using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The settings panel's audio latency switch: a low latency asked of the sound server (effects and
/// taps heard sooner) or the server's own (more room on a busy machine). The device opens once a
/// launch, so a change is heard from the next start, and the row says so.
/// </summary>
public class AudioLatencyRow : Component
{
    public static AudioLatencyRow? instance;

    public Image? ButtonLowLatency;
    public TextLabel? txtLowLatency;
    public TextLabel? txtNextStart;

    private bool _changed;

    protected override void Awake()
    {
        instance ??= this;
    }

    public static AudioLatencyRow Build(SettingsPanel.RowStack rows)
    {
        var manager = rows.Setting.AddComponent<AudioLatencyRow>();
        (manager.ButtonLowLatency, manager.txtLowLatency) =
            SettingsPanel.SwitchRow(rows, "ButtonLowLatency", "icon_sound", "Low audio latency", manager.Button_LowLatency);
        var row = manager.ButtonLowLatency.Owner.Parent!;
        manager.txtNextStart = SceneKit.Label(row, "NextStart", "from the next start", 22, -70, -34, 260, 30, MenuScreen.Muted);
        manager.txtNextStart.Align = TextAlign.Left;
        manager.txtNextStart.Owner.SetActive(false);
        return manager;
    }

    protected override void Start() => Apply();

    public void Apply()
    {
        SettingManager.instance?.CheckVolume(ButtonLowLatency, txtLowLatency, DataManager.instance?.IsLowAudioLatency() ?? true);
        txtNextStart?.Owner.SetActive(_changed);
    }

    public void Button_LowLatency()
    {
        SfxManager.instance?.SFXClick();
        var data = DataManager.instance;
        if (data == null) return;
        data.SetLowAudioLatency(!data.IsLowAudioLatency());
        _changed = !_changed;
        Apply();
    }
}
