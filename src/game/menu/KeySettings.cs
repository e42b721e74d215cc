using System.Globalization;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The settings panel's keyboard rows: the lanes' key slots in lane order (press a slot,
/// then a key; Backspace empties it), the two presets, the global offset with its -/+
/// steps, and the way into the calibration run.
/// </summary>
public class KeySettings : Component
{
    public static KeySettings? instance;

    public const float SlotWidth = 128f, SlotHeight = 56f;

    public Image[] imgSlots = new Image[LaneKeys.Lanes * LaneKeys.Slots];
    public TextLabel[] txtSlots = new TextLabel[LaneKeys.Lanes * LaneKeys.Slots];
    public Image[] imgPresets = new Image[LaneKeys.Presets.Length];
    public TextLabel[] txtPresets = new TextLabel[LaneKeys.Presets.Length];
    /// <summary>Text on the lit (gold) slot and preset: dark, as white on gold is hard to read.</summary>
    public static readonly Color InkOnGold = MenuScreen.Dark;
    /// <summary>A lane left without any key: its slots and the hint turn this colour.</summary>
    public static readonly Color Warning = Color.FromBytes(255, 120, 100);
    /// <summary>Shift is held: the offset steps by 10.</summary>
    public bool isShift;
    public TextLabel? txtHint;
    public TextLabel? txtOffset;
    public TextLabel? txtOffsetWords;
    public Sprite? SlotOff;
    public Sprite? SlotOn;
    public CalibrationManager? calibration;

    /// <summary>The slot waiting for a key (lane + slot × lanes), or -1.</summary>
    public int idArmed = -1;

    private long _lastFrame = -2;

    protected override void Awake()
    {
        instance ??= this;
    }

    private static LaneKeys? Keys => DataManager.instance?.laneKeys;

    /// <summary>Adds the rows to the settings panel.</summary>
    public static KeySettings Build(SettingsPanel.RowStack rows)
    {
        var manager = rows.Setting.AddComponent<KeySettings>();
        manager.SlotOff = Sprite.Get("tab_off");
        manager.SlotOn = Sprite.Get("tab_on");
        rows.Y -= 10;

        var head = SettingsPanel.HeadRow(rows, "KeysHead", "icon_play", "Keys", -110, 180);
        for (var p = 0; p < LaneKeys.Presets.Length; p++)
        {
            var preset = p;
            var button = SceneKit.Button(head, "Preset" + p, "tab_off", 150, 52, 20 + 162 * p, 0, () => manager.Button_Preset(preset));
            var image = button.Owner.GetComponent<Image>()!;
            image.Sliced = true;
            manager.imgPresets[p] = image;
            manager.txtPresets[p] = SceneKit.Label(button.Owner, "Label", LaneKeys.PresetNames[p], 26, 0, 0, 140, 44, Color.White);
        }

        var grid = rows.Row("KeySlots", 168);
        for (var l = 0; l < LaneKeys.Lanes; l++)
        {
            for (var s = 0; s < LaneKeys.Slots; s++)
            {
                var index = l + s * LaneKeys.Lanes;
                var x = -216 + 144 * l;
                var y = 48 - s * (SlotHeight + 10);
                var button = SceneKit.Button(grid, $"Slot{l}_{s}", "tab_off", SlotWidth, SlotHeight, x, y, () => manager.Button_Slot(index));
                var image = button.Owner.GetComponent<Image>()!;
                image.Sliced = true;
                manager.imgSlots[index] = image;
                manager.txtSlots[index] = SceneKit.Label(button.Owner, "Key", "", s == 0 ? 32 : 28, 0, 0, SlotWidth - 12, 46, Color.White);
            }
        }
        var hint = SceneKit.Label(grid, "Hint", "", 22, 0, -66, 560, 30, MenuScreen.Muted);
        hint.Bold = false;
        manager.txtHint = hint;

        var offset = rows.Row("Offset", 100);
        SceneKit.Image(offset, "Icon", "icon_music", 44, 44, -236, 0);
        var label = SceneKit.Label(offset, "Caption", "Offset", 32, -110, 14, 180, 44, MenuScreen.Ink);
        label.Align = TextAlign.Left;
        var words = SceneKit.Label(offset, "Words", "", 22, -70, -22, 260, 30, MenuScreen.Muted);
        words.Align = TextAlign.Left;
        words.Bold = false;
        words.FitWidth = true;
        manager.txtOffsetWords = words;
        // The value between the step buttons with room to spare, so "-200 ms" does not touch them.
        StepButton(offset, "ButtonMinus", "\u2013", 52, () => manager.Button_Offset(-1), () => manager.Step_Offset(-1));
        manager.txtOffset = SceneKit.Label(offset, "Value", "0 ms", 30, 148, 0, 112, 46, MenuScreen.Gold);
        manager.txtOffset.FitWidth = true;
        StepButton(offset, "ButtonPlus", "+", 244, () => manager.Button_Offset(1), () => manager.Step_Offset(1));

        SettingsPanel.LinkRow(rows, "ButtonCalibrate", "button_green", "icon_play", "Calibrate offset", manager.Button_Calibrate);
        return manager;
    }

    private static void StepButton(ViewObject row, string name, string text, float x, Action onClick, Action onRepeat)
    {
        var button = SceneKit.Button(row, name, "button_round", 64, 64, x, 0);
        var repeat = button.Owner.AddComponent<HoldRepeat>();
        repeat.button = button;
        repeat.onStep = onRepeat;
        button.OnClick.Add(() =>
        {
            if (!repeat.SwallowClick()) onClick();
        });
        SceneKit.Label(button.Owner, "Label", text, 40, 0, 2, 60, 56, Color.White).Outline = Color.Black.WithAlpha(0.35f);
    }

    protected override void Update()
    {
        // Shown again after being closed: forget a half-done rebinding and show what is saved.
        if (Host.FrameCount - _lastFrame > 1)
        {
            idArmed = -1;
            Refresh();
        }
        _lastFrame = Host.FrameCount;
        var input = Host.Input;
        for (var i = 0; i < input.KeyEventCount; i++)
        {
            var e = input.GetKeyEvent(i);
            if (e.Key is Key.LeftShift or Key.RightShift) isShift = e.Down;
        }
        if (idArmed < 0) return;
        for (var i = 0; i < input.KeyEventCount; i++)
        {
            var e = input.GetKeyEvent(i);
            if (!e.Down) continue;
            if (e.Key == Key.Backspace) Assign(Key.None);
            else if (LaneKeys.CanBind(e.Key)) Assign(e.Key);
            else continue;
            return;
        }
    }

    private void Assign(Key key)
    {
        var keys = Keys;
        if (keys == null) return;
        var lane = idArmed % LaneKeys.Lanes;
        var slot = idArmed / LaneKeys.Lanes;
        if (key == Key.None) keys.Clear(lane, slot);
        else keys.Bind(lane, slot, key);
        idArmed = -1;
        DataManager.instance!.SaveLaneKeys();
        Host.Events.Event("keys").Field("lane", lane).Field("slot", slot).Field("key", key == Key.None ? "" : key.ToString()).End();
        Refresh();
    }

    public void Button_Slot(int index)
    {
        SfxManager.instance?.SFXClick();
        idArmed = idArmed == index ? -1 : index;
        Refresh();
    }

    /// <summary>The slot waiting for a key gives up waiting and keeps its key (Esc).</summary>
    public void CancelSlot()
    {
        if (idArmed < 0) return;
        idArmed = -1;
        Refresh();
    }

    public void Button_Preset(int preset)
    {
        SfxManager.instance?.SFXClick();
        var keys = Keys;
        if (keys == null) return;
        keys.ApplyPreset(preset);
        idArmed = -1;
        DataManager.instance!.SaveLaneKeys();
        Host.Events.Event("keys").Field("preset", LaneKeys.PresetNames[preset]).End();
        Refresh();
    }

    /// <summary>One step of the offset, ten with Shift held.</summary>
    public void Button_Offset(int step)
    {
        SfxManager.instance?.SFXClick();
        Step_Offset(step);
    }

    /// <summary>A step while the button is held: no click each time, only the value moving.</summary>
    public void Step_Offset(int step)
    {
        var data = DataManager.instance;
        if (data == null) return;
        data.SetOffsetMs(data.GetOffsetMs() + (isShift ? step * 10 : step));
        Refresh();
    }

    /// <summary>The first lane (0..3) that has no key in either slot, or -1.</summary>
    public static int LaneWithoutKey(LaneKeys keys)
    {
        for (var lane = 0; lane < LaneKeys.Lanes; lane++)
        {
            var any = false;
            for (var slot = 0; slot < LaneKeys.Slots; slot++) any |= keys.Get(lane, slot) != Key.None;
            if (!any) return lane;
        }
        return -1;
    }

    /// <summary>The panel may close: every lane has a key. Otherwise the lane is flagged and the hint says why.</summary>
    public bool CanClose()
    {
        var keys = Keys;
        if (keys == null || LaneWithoutKey(keys) < 0) return true;
        idArmed = -1;
        Refresh();
        Host.Events.Event("keys").Field("refused", LaneWithoutKey(keys)).End();
        return false;
    }

    public void Button_Calibrate()
    {
        SfxManager.instance?.SFXClick();
        idArmed = -1;
        calibration?.Open();
    }

    private static bool HasNoKey(LaneKeys keys, int lane) => keys.Get(lane, 0) == Key.None && keys.Get(lane, 1) == Key.None;

    /// <summary>Shows the saved keys and offset, and which slot waits for a key.</summary>
    public void Refresh()
    {
        var keys = Keys;
        if (keys == null) return;
        for (var i = 0; i < txtSlots.Length; i++)
        {
            var key = keys.Get(i % LaneKeys.Lanes, i / LaneKeys.Lanes);
            var armed = i == idArmed;
            txtSlots[i].Text = armed ? "press a key" : key == Key.None ? "\u2013" : KeyNames.Label(key);
            txtSlots[i].FontSize = armed ? 20 : txtSlots[i].Text.Length > 3 ? 22 : i < LaneKeys.Lanes ? 32 : 28;
            imgSlots[i].Picture = armed ? SlotOn : SlotOff;
            var keyless = HasNoKey(keys, i % LaneKeys.Lanes);
            txtSlots[i].Color = armed ? InkOnGold : keyless ? Warning : Color.White;
            imgSlots[i].Color = keyless && !armed ? Warning : Color.White;
        }
        for (var p = 0; p < imgPresets.Length; p++)
        {
            var on = keys.IsPreset(p);
            imgPresets[p].Picture = on ? SlotOn : SlotOff;
            if (txtPresets[p] != null) txtPresets[p].Color = on ? InkOnGold : Color.White;
        }
        var empty = LaneWithoutKey(keys);
        if (txtHint != null)
        {
            txtHint.Text = idArmed >= 0
                ? $"Press a key for lane {idArmed % LaneKeys.Lanes + 1}; Backspace empties the slot"
                : empty >= 0 ? $"Lane {empty + 1} has no key: give it one to close the panel"
                : "Lanes left to right; press a slot to change its key";
            txtHint.Color = idArmed < 0 && empty >= 0 ? Warning : MenuScreen.Muted;
        }
        var ms = DataManager.instance!.GetOffsetMs();
        if (txtOffset != null) txtOffset.Text = CalibrationMath.Format(ms);
        if (txtOffsetWords != null) txtOffsetWords.Text = CalibrationMath.Describe(ms);
    }
}
