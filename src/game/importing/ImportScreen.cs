/*
 * Builds the objects of the import dialogs and hands them to an ImportManager, which gets the
 * clicks and the references it needs to change them. Build makes the IMPORT root and the manager
 * first, because the four panel builders hang their objects under the one and store references in
 * the other. The root and three of the panels start inactive while BROWSER is not, so switching
 * the root on shows the browser first. Positions are offsets from the parent's centre, with y
 * growing upwards.
 */
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The import screens over the menu (GAMEMENU/IMPORT): the song browser, the progress bar,
/// the refusal panel and the delete question; and the menu's "Add song" button.
/// </summary>
public static class ImportScreen
{
    /// <summary>
    /// Row r is centred at RowTop - r * RowHeight: 262, 200, 138 and so on. The buttons are
    /// RowHeight - 6 = 56 high, which leaves a gap of 6 between neighbours.
    /// </summary>
    private const float RowHeight = 62f, RowTop = 262f;

    /// <summary>
    /// Call it once, after the menu has its TopBar and its ListKeys: both are looked up only here,
    /// and a missing one is skipped without an error. A second call would add another manager and
    /// another IMPORT tree.
    /// </summary>
    public static void Build(MainScene main)
    {
        var menu = main.GAMEMENU;
        var root = SceneKit.Obj(menu, "IMPORT", active: false);
        // The manager sits on the menu and not on IMPORT, which starts inactive, since the button
        // outside that root calls it too.
        var manager = menu.AddComponent<ImportManager>();
        manager.GAMEMENU = menu;
        manager.IMPORT = root;
        // The rows and difficulty buttons are built with tab_off, so they start in the off look;
        // the manager holds both sprites for switching.
        manager.sprRowOn = Sprite.Get("tab_on");
        manager.sprRowOff = Sprite.Get("tab_off");
        // Covers the whole canvas and takes the pointer, so the menu behind gets no clicks while
        // IMPORT is active.
        SceneKit.Image(root, "Dim", null, Canvas.Width, Canvas.Height, color: Color.Black.WithAlpha(0.72f)).BlocksPointer = true;

        if (menu.Find("TopBar") is { } bar)
        {
            var add = SceneKit.Button(bar, "ButtonAddSong", "button_blue", 136, 62, 92, 0, manager.Button_AddSong);
            add.Owner.RequireComponent<Image>().Sliced = true;
            var label = SceneKit.Label(add.Owner, "Label", "Add song", 24, 0, 0, 118, 50, Color.White);
            label.Outline = Color.Black.WithAlpha(0.35f);
            label.FitWidth = true;
        }

        // The list's keys stay with the browser while it is open.
        if (menu.GetComponentInChildren<ListKeys>() is { } listKeys) listKeys.lstCovers = listKeys.lstCovers.Append(root).ToArray();

        BuildBrowser(root, manager);
        BuildProgress(root, manager);
        BuildMessage(root, manager);
        BuildConfirm(root, manager);
    }

    private static void BuildBrowser(ViewObject root, ImportManager manager)
    {
        var browser = SceneKit.Obj(root, "BROWSER");
        manager.BROWSER = browser;
        SceneKit.Image(browser, "Panel", "panel", 690, 1180).Sliced = true;
        SceneKit.Label(browser, "Title", "Add song", 48, 0, 530, 600, 64, MenuScreen.Gold).Outline = Color.Black.WithAlpha(0.4f);
        var folder = SceneKit.Label(browser, "txtFolder", "", 21, 0, 474, 620, 34, MenuScreen.Muted);
        folder.FitWidth = true;
        folder.Bold = false;
        manager.txtFolder = folder;

        string[] names = { "Easy", "Normal", "Hard" };
        for (var i = 0; i < names.Length; i++)
        {
            // A for loop has one variable for all its passes, so each lambda needs its own copy;
            // without it every button would send 3. The id is also the button's index in
            // lstDifficulty.
            var id = i;
            var button = SceneKit.Button(browser, "Button" + names[i], "tab_off", 196, 60, -206 + 206 * i, 404, () => manager.Button_Difficulty(id));
            var image = button.Owner.RequireComponent<Image>();
            image.Sliced = true;
            manager.lstDifficulty.Add(image);
            SceneKit.Label(button.Owner, "Label", names[i], 26, 0, 0, 180, 50, Color.White).Outline = Color.Black.WithAlpha(0.45f);
        }
        // The figures are plain text in the order of the three buttons. Nothing here reads them
        // from the charting rules, so they must be kept in step by hand.
        SceneKit.Label(browser, "txtDifficulty", "Tiles at least 500 / 300 / 180 ms apart", 19, 0, 354, 620, 30, MenuScreen.Muted).Bold = false;

        var rows = SceneKit.Obj(browser, "Rows");
        for (var r = 0; r < ImportManager.Rows; r++)
        {
            var row = r;
            var button = SceneKit.Button(rows, "Row" + r, "tab_off", 640, RowHeight - 6, 0, RowTop - r * RowHeight, () => manager.Row_Click(row));
            var back = button.Owner.RequireComponent<Image>();
            back.Sliced = true;
            // The three row lists grow together, one entry each per pass, so an index means the
            // same row in all of them and matches the number given to Row_Click.
            manager.lstRowBacks.Add(back);
            // Centred at -60 and 490 wide, the name ends at 185; the length column starts at 206,
            // which keeps 21 between them.
            var name = SceneKit.Label(button.Owner, "Name", "", 24, -60, 0, 490, 44, Color.White);
            name.Align = TextAlign.Left;
            name.FitWidth = true;
            name.Bold = false;
            manager.lstRowNames.Add(name);
            var length = SceneKit.Label(button.Owner, "Length", "", 22, 256, 0, 100, 44, MenuScreen.Muted);
            length.Align = TextAlign.Right;
            manager.lstRowLengths.Add(length);
        }

        // Hangs below the last row, so it moves when Rows changes. With 11 rows the last is
        // centred at -358 and this label at -406, its lower edge at -422, just above the Cancel
        // button's top at -428; a twelfth row would push it into that button.
        var page = SceneKit.Label(browser, "txtPage", "", 21, 0, RowTop - ImportManager.Rows * RowHeight + 14, 420, 32, MenuScreen.Muted);
        page.Bold = false;
        manager.txtPage = page;
        var paging = SceneKit.Obj(browser, "Paging");
        // One parent for both page buttons lets the manager switch them together; Cancel stays
        // outside it.
        manager.objPaging = paging;
        SmallButton(paging, "ButtonPageUp", "Page up", -232, -468, manager.Button_PageUp);
        SmallButton(paging, "ButtonPageDown", "Page down", 232, -468, manager.Button_PageDown);
        var hint = SceneKit.Label(browser, "txtHint", "Click a song to add it. Keys: arrows, Enter, Backspace, 1 2 3", 19, 0, -520, 640, 30, MenuScreen.Muted);
        hint.Bold = false;
        hint.FitWidth = true;
        Wide(browser, "ButtonClose", "button_grey", "Cancel", 0, -468, 200, manager.Button_Close);
    }

    private static void BuildProgress(ViewObject root, ImportManager manager)
    {
        var progress = SceneKit.Obj(root, "PROGRESS", active: false);
        manager.PROGRESS = progress;
        SceneKit.Image(progress, "Panel", "panel", 600, 360).Sliced = true;
        SceneKit.Label(progress, "Title", "Adding your song", 40, 0, 110, 540, 60, MenuScreen.Gold).Outline = Color.Black.WithAlpha(0.4f);
        var name = SceneKit.Label(progress, "txtName", "", 24, 0, 50, 520, 40, MenuScreen.Ink);
        name.FitWidth = true;
        manager.txtProgressName = name;
        SceneKit.Image(progress, "BarFrame", "bar_frame", 500, 44, 0, -20).Sliced = true;
        // The fill keeps its full width of 488, 6 inside the frame on each side; progress shows
        // only through FillAmount, which starts at 0.
        var fill = SceneKit.Image(progress, "BarFill", "bar_fill", 488, 32, 0, -20);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        manager.barFill = fill;
        manager.txtStep = SceneKit.Label(progress, "txtStep", "", 26, 0, -90, 520, 44, MenuScreen.Ink);
    }

    private static void BuildMessage(ViewObject root, ImportManager manager)
    {
        var message = SceneKit.Obj(root, "MESSAGE", active: false);
        manager.MESSAGE = message;
        // Besides the root's Dim this panel brings its own blocker, so the browser behind it gets
        // no clicks either.
        SceneKit.Image(message, "Shade", null, Canvas.Width, Canvas.Height, color: Color.Black.WithAlpha(0.4f)).BlocksPointer = true;
        SceneKit.Image(message, "Panel", "panel", 620, 420).Sliced = true;
        var text = SceneKit.Label(message, "txtMessage", "", 25, 0, 50, 540, 250, MenuScreen.Ink);
        text.Bold = false;
        manager.txtMessage = text;
        Wide(message, "ButtonOk", "button_green", "OK", 0, -140, 220, manager.Button_MessageOk);
    }

    private static void BuildConfirm(ViewObject root, ImportManager manager)
    {
        var confirm = SceneKit.Obj(root, "CONFIRM", active: false);
        manager.CONFIRM = confirm;
        SceneKit.Image(confirm, "Panel", "panel", 600, 360).Sliced = true;
        var text = SceneKit.Label(confirm, "txtConfirm", "", 27, 0, 50, 540, 180, MenuScreen.Ink);
        text.Bold = false;
        manager.txtConfirm = text;
        Wide(confirm, "ButtonKeep", "button_green", "Keep", -124, -110, 220, manager.Button_KeepLevel);
        Wide(confirm, "ButtonDelete", "button_orange", "Delete", 124, -110, 220, manager.Button_ConfirmDelete);
    }

    /// <summary>
    /// The label is 20 narrower than the face, so the caption keeps 10 clear at either end whatever
    /// width is asked for.
    /// </summary>
    private static void Wide(ViewObject parent, string name, string face, string caption, float x, float y, float width, Action onClick)
    {
        var button = SceneKit.Button(parent, name, face, width, 80, x, y, onClick);
        button.Owner.RequireComponent<Image>().Sliced = true;
        SceneKit.Label(button.Owner, "Label", caption, 32, 0, 0, width - 20, 50, Color.White).Outline = Color.Black.WithAlpha(0.35f);
    }

    private static void SmallButton(ViewObject parent, string name, string caption, float x, float y, Action onClick)
    {
        var button = SceneKit.Button(parent, name, "tab_off", 190, 64, x, y, onClick);
        button.Owner.RequireComponent<Image>().Sliced = true;
        var label = SceneKit.Label(button.Owner, "Label", caption, 24, 0, 0, 170, 44, Color.White);
        label.FitWidth = true;
    }
}
