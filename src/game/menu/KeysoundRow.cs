using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The settings panel's keysound switch: whether MIDI levels play their melody from the taps.
/// The value lives with <see cref="KeysoundManager"/>, which saves it.
/// </summary>
public class KeysoundRow : Component
{
    public static KeysoundRow? instance;

    public Image? ButtonKeysound;
    public TextLabel? txtKeysound;

    protected override void Awake()
    {
        instance ??= this;
    }

    public static KeysoundRow Build(SettingsPanel.RowStack rows)
    {
        var manager = rows.Setting.AddComponent<KeysoundRow>();
        (manager.ButtonKeysound, manager.txtKeysound) =
            SettingsPanel.SwitchRow(rows, "ButtonKeysound", "icon_music", "Taps play notes", manager.Button_Keysound);
        return manager;
    }

    protected override void Start() => Apply();

    public void Apply() => SettingManager.instance?.CheckVolume(ButtonKeysound, txtKeysound, KeysoundManager.instance?.isOn ?? true);

    public void Button_Keysound()
    {
        SfxManager.instance?.SFXClick();
        var keys = KeysoundManager.instance;
        keys?.SetOn(!keys.isOn);
        Apply();
    }
}
