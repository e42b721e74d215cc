using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The settings panel (SETTING): a title, then rows stacked from the top, then the close
/// button. Every row is added in <see cref="Rows"/>; the panel grows to fit them.
/// </summary>
public static class SettingsPanel
{
    public const float Width = 600f;
    private const float TitleRoom = 130f, BottomRoom = 50f;

    /// <summary>Lays rows top-down inside the panel; each row says how tall it is.</summary>
    public sealed class RowStack
    {
        /// <summary>What the rows are laid in (the scrolling content).</summary>
        public readonly ViewObject Panel;
        /// <summary>The panel's root (SETTING), where row managers put their components.</summary>
        public readonly ViewObject Setting;
        public float Y;

        public RowStack(ViewObject panel, ViewObject setting, float top)
        {
            Panel = panel;
            Setting = setting;
            Y = top;
        }

        /// <summary>A row object of <paramref name="height"/>, centred on its place.</summary>
        public ViewObject Row(string name, float height)
        {
            var row = SceneKit.Obj(Panel, name, 0, Y - height / 2);
            Y -= height;
            return row;
        }
    }

    /// <summary>The tallest the panel gets; longer rows scroll inside it.</summary>
    public const float MaxHeight = 1180f;

    public static ViewObject Build(ViewObject menu)
    {
        var setting = SceneKit.Obj(menu, "SETTING", active: false);
        var shade = SceneKit.Image(setting, "Shade", null, Canvas.Width, Canvas.Height, color: Color.Black.WithAlpha(0.6f));
        shade.BlocksPointer = true;
        var manager = setting.AddComponent<SettingManager>();
        manager.ButtonOn = Sprite.Get("switch_on");
        manager.ButtonOff = Sprite.Get("switch_off");

        var frame = SceneKit.Obj(setting, "Panel");
        frame.AddComponent<UiTablet>();
        var back = SceneKit.Image(frame, "Back", "panel", Width, 100);
        back.Sliced = true;
        back.BlocksPointer = true;
        var title = SceneKit.Label(frame, "Title", "Settings", 46, 0, 0, 400, 64, MenuScreen.Gold);
        title.Outline = Color.Black.WithAlpha(0.4f);

        // Rows are laid from y 0 down in a scrolling view under the title.
        var view = SceneKit.Obj(frame, "Rows");
        var content = SceneKit.Obj(view, "RowsContent");
        var rows = new RowStack(content, setting, 0);
        Rows(rows, manager);
        var contentHeight = -rows.Y;
        var viewHeight = Math.Min(contentHeight, MaxHeight - TitleRoom - BottomRoom);
        var height = TitleRoom + viewHeight + BottomRoom;
        content.LocalY = viewHeight / 2;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Size = new System.Numerics.Vector2(Width - 16, viewHeight);
        scroll.ContentHeight = contentHeight;
        scroll.WheelStep = 104;
        scroll.Content = content;
        view.LocalY = height / 2 - TitleRoom - viewHeight / 2;

        back.Size = new System.Numerics.Vector2(Width, height);
        title.Owner.LocalY = height / 2 - 70;
        if (contentHeight > viewHeight) ScrollHint.Build(frame, scroll, height);
        var close = SceneKit.Button(frame, "ButtonX", "button_round", 76, 76, Width / 2 - 34, height / 2 - 34, manager.ButtonX);
        SceneKit.Image(close.Owner, "Icon", "icon_close", 40, 40);
        setting.AddComponent<SettingsKeyboard>().view = scroll;
        return setting;
    }

    /// <summary>The panel's rows, top to bottom.</summary>
    private static void Rows(RowStack rows, SettingManager manager)
    {
        (manager.ButtonMusic, manager.txtMusic) = SwitchRow(rows, "ButtonMusic", "icon_music", "Music", manager.Button_Music);
        (manager.ButtonSFX, manager.txtSFX) = SwitchRow(rows, "ButtonSFX", "icon_sound", "Sound effects", manager.Button_SFX);
        PlaySettings.Build(rows);
        KeysoundRow.Build(rows);
        AudioLatencyRow.Build(rows);
        rows.Y -= 16;
        LinkRow(rows, "ButtonRate", "button_orange", "icon_rate", "Rate Tilefall", manager.Button_Rate);
        LinkRow(rows, "ButtonPrivacy", "button_blue", null, "Privacy policy", manager.Button_Privacy);
        KeySettings.Build(rows);
        ComfortRows.Build(rows);
    }

    /// <summary>An icon, a caption and a switch with its "On"/"Off" label; the switch is the button <paramref name="name"/>.</summary>
    /// <summary>A section's heading row: its icon and a left-aligned caption; returns the row.</summary>
    public static ViewObject HeadRow(RowStack rows, string name, string icon, string caption, float x, float width)
    {
        var head = rows.Row(name, 64);
        SceneKit.Image(head, "Icon", icon, 44, 44, -236, 0);
        SceneKit.Label(head, "Caption", caption, 32, x, 0, width, 50, MenuScreen.Ink).Align = TextAlign.Left;
        return head;
    }

    public static (Image, TextLabel) SwitchRow(RowStack rows, string name, string? icon, string caption, Action onClick)
    {
        var row = rows.Row(name + "Row", 104);
        if (icon != null) SceneKit.Image(row, "Icon", icon, 52, 52, -232, 0);
        var label = SceneKit.Label(row, "Caption", caption, 32, icon != null ? -70 : -100, 0, icon != null ? 260 : 300, 50, MenuScreen.Ink);
        label.Align = TextAlign.Left;
        var state = SceneKit.Label(row, "State", "On", 28, 96, 0, 80, 50, MenuScreen.Muted);
        state.Align = TextAlign.Right;
        var button = SceneKit.Button(row, name, "switch_on", 128, 64, 202, 0, onClick);
        return (button.Owner.GetComponent<Image>()!, state);
    }

    /// <summary>A wide button with an optional icon and a caption.</summary>
    public static Button LinkRow(RowStack rows, string name, string sprite, string? icon, string caption, Action onClick)
    {
        var row = rows.Row(name + "Row", 104);
        var button = SceneKit.Button(row, name, sprite, 440, 84, 0, 0, onClick);
        button.Owner.GetComponent<Image>()!.Sliced = true;
        if (icon != null) SceneKit.Image(button.Owner, "Icon", icon, 44, 44, -170, 0);
        SceneKit.Label(button.Owner, "Label", caption, 32, icon == null ? 0 : 20, 0, 340, 50, Color.White).Outline = Color.Black.WithAlpha(0.35f);
        return button;
    }
}
