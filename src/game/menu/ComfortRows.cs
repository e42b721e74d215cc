/*
 * Builds the comfort rows into the settings panel and keeps their labels and pictures in step with
 * the static ComfortSettings, which hold the values. Build adds the component, creates the rows
 * and wires each button to a handler here. A handler changes one setting and then calls Changed,
 * which saves, applies, notifies and redraws in that order. Update redraws too, when the component
 * starts running again after a gap, so values changed elsewhere in the meantime show up.
 */
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The settings panel's comfort and display rows: judgement colours, reduced motion, high
/// contrast, the frame-rate cap and the frame-time overlay. Each press saves at once.
/// </summary>
public class ComfortRows : Component
{
    /// <summary>
    /// The first instance to wake keeps this slot; a later one does not replace it.
    /// </summary>
    public static ComfortRows? instance;

    public TextLabel? txtJudgeColours;
    public Image? ButtonReducedMotion, ButtonHighContrast, ButtonFrameTime;
    public TextLabel? txtReducedMotion, txtHighContrast, txtFrameTime;
    public TextLabel? txtFrameCap;
    public Sprite? ButtonOn, ButtonOff;

    /// <summary>
    /// Indexed by idJudgePreset. Refresh tells only 0 and 1 apart, so a third name needs a change
    /// there as well.
    /// </summary>
    public static readonly string[] JudgeColourNames = { "Game colours", "Colour-blind safe" };

    /// <summary>
    /// Frame of the last Update. Starting at -2 makes even frame 0 count as a gap (0 + 2 &gt; 1),
    /// so the first Update fills the labels.
    /// </summary>
    private long _lastFrame = -2;

    protected override void Awake()
    {
        instance ??= this;
    }

    public static ComfortRows Build(SettingsPanel.RowStack rows)
    {
        var manager = rows.Setting.AddComponent<ComfortRows>();
        manager.ButtonOn = Sprite.Get("switch_on");
        manager.ButtonOff = Sprite.Get("switch_off");
        rows.Y -= 10;
        SettingsPanel.HeadRow(rows, "ComfortHead", "icon_settings", "Comfort and display", -30, 340);

        // Each call takes the next row from the shared stack, so the order of these calls is the
        // order of the rows.
        manager.txtJudgeColours = ChoiceRow(rows, "ButtonJudgeColours", "Judgements", manager.Button_JudgeColours);
        (manager.ButtonReducedMotion, manager.txtReducedMotion) = SettingsPanel.SwitchRow(rows, "ButtonReducedMotion", null, "Reduced motion", manager.Button_ReducedMotion);
        (manager.ButtonHighContrast, manager.txtHighContrast) = SettingsPanel.SwitchRow(rows, "ButtonHighContrast", null, "High contrast", manager.Button_HighContrast);
        manager.txtFrameCap = ChoiceRow(rows, "ButtonFrameCap", "Frame rate", manager.Button_FrameCap);
        (manager.ButtonFrameTime, manager.txtFrameTime) = SettingsPanel.SwitchRow(rows, "ButtonFrameTime", null, "Frame time (F3)", manager.Button_FrameTime);
        return manager;
    }

    /// <summary>A caption and a wide button that steps through its choices; returns the button's label.</summary>
    private static TextLabel ChoiceRow(SettingsPanel.RowStack rows, string name, string caption, Action onClick)
    {
        var row = rows.Row(name + "Row", 96);
        var label = SceneKit.Label(row, "Caption", caption, 32, -130, 0, 240, 50, MenuScreen.Ink);
        label.Align = TextAlign.Left;
        var button = SceneKit.Button(row, name, "tab_off", 270, 60, 133, 0, onClick);
        button.Owner.GetComponent<Image>()!.Sliced = true;
        // Stays empty until Refresh writes the current choice.
        var value = SceneKit.Label(button.Owner, "Label", "", 26, 0, 0, 256, 48, Color.White);
        value.FitWidth = true;
        return value;
    }

    protected override void Update()
    {
        // On consecutive frames the difference is 1 and nothing is redrawn; a larger one means
        // Update was not running in between.
        if (Host.FrameCount - _lastFrame > 1) Refresh();
        _lastFrame = Host.FrameCount;
    }

    public void Button_JudgeColours()
    {
        SfxManager.instance?.SFXClick();
        // The remainder wraps the last choice back to the first: 0, 1, 0.
        ComfortSettings.idJudgePreset = (ComfortSettings.idJudgePreset + 1) % JudgeColourNames.Length;
        Changed();
    }

    public void Button_ReducedMotion()
    {
        SfxManager.instance?.SFXClick();
        ComfortSettings.isReducedMotion = !ComfortSettings.isReducedMotion;
        Changed();
    }

    public void Button_HighContrast()
    {
        SfxManager.instance?.SFXClick();
        ComfortSettings.isHighContrast = !ComfortSettings.isHighContrast;
        Changed();
    }

    public void Button_FrameCap()
    {
        SfxManager.instance?.SFXClick();
        // Steps by the length of FrameCaps, while the label comes from FrameCapNames, so the two
        // lists must match index for index.
        ComfortSettings.idFrameCap = (ComfortSettings.idFrameCap + 1) % ComfortSettings.FrameCaps.Length;
        Changed();
    }

    public void Button_FrameTime()
    {
        SfxManager.instance?.SFXClick();
        ComfortSettings.isShowFrameTime = !ComfortSettings.isShowFrameTime;
        Changed();
    }

    /// <summary>
    /// Expects the new value to be in ComfortSettings already. Without a DataManager the save is
    /// skipped, but the change still takes effect for this run.
    /// </summary>
    private void Changed()
    {
        DataManager.instance?.SaveComfort();
        DisplayOptions.Apply(Host);
        ComfortSettings.Changed();
        Refresh();
    }

    /// <summary>Shows the options as saved.</summary>
    public void Refresh()
    {
        // Any value other than 1 shows the first name, so an odd saved number cannot index outside
        // the array.
        if (txtJudgeColours != null) txtJudgeColours.Text = JudgeColourNames[ComfortSettings.idJudgePreset == 1 ? 1 : 0];
        // Clamping keeps an out-of-range index on a real name: -1 shows the first and a too large
        // one the last. The setting itself is left as it is.
        if (txtFrameCap != null) txtFrameCap.Text = ComfortSettings.FrameCapNames[Math.Clamp(ComfortSettings.idFrameCap, 0, ComfortSettings.FrameCapNames.Length - 1)];
        Show(ButtonReducedMotion, txtReducedMotion, ComfortSettings.isReducedMotion);
        Show(ButtonHighContrast, txtHighContrast, ComfortSettings.isHighContrast);
        Show(ButtonFrameTime, txtFrameTime, ComfortSettings.isShowFrameTime);
    }

    /// <summary>
    /// Image and label are checked separately because both are null until Build has assigned them.
    /// </summary>
    private void Show(Image? image, TextLabel? txt, bool on)
    {
        if (image != null) image.Picture = on ? ButtonOn : ButtonOff;
        if (txt != null) txt.Text = on ? "On" : "Off";
    }
}
