/*
 * Drives the import screens as a small state machine in which one panel at a time (browser,
 * progress, message or question) is normally up. A file picked in the browser or dropped on the
 * window reaches StartImport, which creates an ImportJob; Update then polls it once a frame until
 * its Result appears and hands that to Finish. Finish either shows the refusal or layers the
 * imported lines onto the shared level list and asks LevelManager for the new card. While job is
 * set, the browser, a new import and deletion are refused. The browser's state is strFolder,
 * lstEntries, idTop and idSelected, and Refresh must run after a change to them for the rows to
 * match.
 */
using System.Globalization;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Songs of the player's own made into levels from the menu: the "Add song" browser (folders
/// and song files, a difficulty, keyboard and mouse), a file dropped on the window, the
/// progress bar while the import runs off the main thread, the refusal panel, and the
/// question before an imported level is deleted. A new level's card is shown in the list,
/// scrolled into view.
/// </summary>
public class ImportManager : Component
{
    public static ImportManager? instance;

    public ViewObject? GAMEMENU;
    public ViewObject? IMPORT;
    public ViewObject? BROWSER;
    public ViewObject? PROGRESS;
    public ViewObject? MESSAGE;
    public ViewObject? CONFIRM;
    public TextLabel? txtFolder;
    public TextLabel? txtPage;
    public ViewObject? objPaging;
    public TextLabel? txtProgressName;
    public TextLabel? txtStep;
    public TextLabel? txtMessage;
    public TextLabel? txtConfirm;
    public Image? barFill;
    /// <summary>
    /// The three row lists run in parallel: position r in each is the same line on screen. Refresh
    /// loops over the length of this one and indexes the other two with it, so they must be at
    /// least as long.
    /// </summary>
    public List<Image> lstRowBacks = new();
    public List<TextLabel> lstRowNames = new();
    public List<TextLabel> lstRowLengths = new();
    /// <summary>
    /// Ordered as the values of Difficulty, since ShowDifficulty lights the image whose position
    /// equals the chosen value.
    /// </summary>
    public List<Image> lstDifficulty = new();
    public Sprite? sprRowOn;
    public Sprite? sprRowOff;

    public Difficulty difficulty = Difficulty.Normal;
    /// <summary>The folder the browser opens in; null: the player's music folder.</summary>
    public string? strStartFolder;
    /// <summary>
    /// Full path of the folder last listed, empty before the first one. OpenFolder changes it only
    /// after a listing succeeds.
    /// </summary>
    public string strFolder = "";
    public List<BrowserEntry> lstEntries = new();
    /// <summary>
    /// Index in lstEntries of the entry on the top row; idSelected is an index into the same list,
    /// not a row number.
    /// </summary>
    public int idTop;
    public int idSelected;
    /// <summary>
    /// Non-null from StartImport until Update has seen the result; the other entry points test it
    /// to know whether an import is running.
    /// </summary>
    public ImportJob? job;
    /// <summary>
    /// The card the open question is about; either answer clears it.
    /// </summary>
    public InfoLevel? cardDelete;
    /// <summary>The running import was chosen in the browser, which a refusal goes back to.</summary>
    public bool isFromBrowser;

    /// <summary>Lines of the browser's list.</summary>
    public const int Rows = 11;

    /// <summary>What the browser lists: audio files and MIDI files.</summary>
    public static readonly List<string> Extensions = new(SongImport.Formats.Concat(MidiImport.Extensions));

    protected override void Awake()
    {
        // The first instance to wake keeps the place; a later one does not replace it.
        instance ??= this;
    }

    public bool isOpen => IMPORT is { ActiveSelf: true };

    /// <summary>
    /// Stays true beneath a message, because ShowMessage leaves the browser active; Update
    /// therefore tests MESSAGE separately before it reads keys.
    /// </summary>
    public bool isBrowsing => isOpen && BROWSER is { ActiveSelf: true };

    /// <summary>
    /// Null when the host has no imported root, which StartImport turns into a refusal and deletion
    /// into a failure message.
    /// </summary>
    private ImportedFolder? Folder => Host.Assets.ImportedRoot is { } root ? new ImportedFolder(root) : null;

    /// <summary>The menu's "Add song": the browser, in the folder it was left in.</summary>
    public void Button_AddSong()
    {
        SfxManager.instance?.SFXClick();
        if (job != null) return;
        IMPORT?.SetActive(true);
        Show(BROWSER);
        // A folder that has vanished since the last visit sends the browser back to its start
        // folder. One that still exists is redrawn from the entries already held, without reading
        // the disk again.
        if (strFolder.Length == 0 || !Directory.Exists(strFolder)) OpenFolder(strStartFolder ?? BrowserEntry.StartFolder());
        else Refresh();
    }

    public void Button_Close()
    {
        SfxManager.instance?.SFXClick();
        if (job != null) return;
        IMPORT?.SetActive(false);
    }

    public void Button_Difficulty(int id)
    {
        SfxManager.instance?.SFXClick();
        difficulty = (Difficulty)Math.Clamp(id, 0, 2);
        ShowDifficulty();
    }

    /// <summary>A line of the list: a folder opens, a song is imported.</summary>
    public void Row_Click(int row)
    {
        // Turns a screen row into an entry: with idTop 20, row 3 is entry 23. The bounds check
        // drops a click on a row past the end of the list.
        var index = idTop + row;
        if (index < 0 || index >= lstEntries.Count) return;
        SfxManager.instance?.SFXClick();
        idSelected = index;
        Choose(lstEntries[index]);
    }

    public void Button_PageUp() => MoveSelection(-(Rows - 1));

    public void Button_PageDown() => MoveSelection(Rows - 1);

    public void Button_MessageOk()
    {
        SfxManager.instance?.SFXClick();
        MESSAGE?.SetActive(false);
        // An import begun from the browser hid it, so it is shown again. Otherwise a browser still
        // active under the message (a folder that could not be listed) is simply uncovered, and
        // with none there the whole import view closes.
        if (isFromBrowser) Show(BROWSER);
        else if (!(BROWSER?.ActiveSelf ?? false)) IMPORT?.SetActive(false);
    }

    /// <summary>An imported card's delete button: asks first.</summary>
    public void AskDelete(InfoLevel card)
    {
        SfxManager.instance?.SFXClick();
        if (job != null) return;
        cardDelete = card;
        if (txtConfirm != null) txtConfirm.Text = $"Delete \"{card.nameLevel}\"?\nIts song and chart are removed from the game.";
        IMPORT?.SetActive(true);
        Show(CONFIRM);
    }

    public void Button_ConfirmDelete()
    {
        SfxManager.instance?.SFXClick();
        // Taken and cleared first, so a second confirm finds no card and just closes the view.
        var card = cardDelete;
        cardDelete = null;
        IMPORT?.SetActive(false);
        if (card == null) return;
        var id = card.idLevel;
        string? error = null;
        // Without a folder, Delete is not called and error stays null, which selects the fallback
        // reason in the message below.
        var deleted = Folder is { } folder && folder.Delete(id, out error);
        Host.Events.Event("import").Field("op", deleted ? "deleted" : "delete-failed").Field("level", id).End();
        if (!deleted)
        {
            ShowMessage($"\"{card.nameLevel}\" could not be deleted: {error ?? "there is no imported folder"}");
            return;
        }
        // Level ids count from 1 and match list positions, so id 5 is at index 4. The entry is
        // marked, not removed: removal would shift the later levels away from their ids.
        if (id <= DataManager.listLevels.Count) DataManager.listLevels[id - 1].isDeleted = true;
        LevelManager.instance?.HideDeleted(id);
    }

    public void Button_KeepLevel()
    {
        SfxManager.instance?.SFXClick();
        cardDelete = null;
        IMPORT?.SetActive(false);
    }

    /// <summary>Imports <paramref name="file"/> with the chosen difficulty, the progress bar on screen.</summary>
    public void StartImport(string file)
    {
        if (job != null) return;
        // Must be read before Show(PROGRESS) hides the browser, or it would be false every time. A
        // file dropped while the browser is open counts as well.
        isFromBrowser = isBrowsing;
        IMPORT?.SetActive(true);
        Show(PROGRESS);
        if (txtProgressName != null) txtProgressName.Text = Path.GetFileName(file);
        var folder = Folder;
        Host.Events.Event("import").Field("op", "start").Field("file", Path.GetFileName(file)).Field("difficulty", DifficultyRules.Name(difficulty)).End();
        if (folder == null)
        {
            // Ends through the same path as a failed job, with job still null, so Update has
            // nothing to poll.
            Finish(ImportResult.Refused($"{Path.GetFileName(file)}: this run has no data folder to keep imported songs in"));
            return;
        }
        job = ImportJob.Start(Host, file, difficulty, folder, DataManager.listLevels);
        ShowProgress();
    }

    protected override void Update()
    {
        if (job != null)
        {
            if (job.Result is { } result)
            {
                // Cleared before Finish, so the buttons work again by the time a refusal or the
                // new card is on screen.
                job = null;
                Finish(result);
            }
            else ShowProgress();
            return;
        }
        // Only the first of several dropped files is imported, and a drop that is taken skips the
        // keys of that frame.
        var dropped = Host.Input.DroppedFiles;
        if (dropped.Count > 0 && CanTakeDrop()) StartImport(dropped[0]);
        else if (isBrowsing && !(MESSAGE?.ActiveSelf ?? false)) BrowseKeys();
        // Tested afresh, since the drop or a key just handled may have replaced the browser with
        // the progress panel.
        if (isBrowsing) FillLengths();
    }

    // A drop is taken in the menu once its list is built, over anything but a question or another import.
    private bool CanTakeDrop() =>
        GAMEMENU is { ActiveInHierarchy: true } && !(LoadDataGame.instance?.LoadOpen?.ActiveInHierarchy ?? false)
        && !(CONFIRM?.ActiveInHierarchy ?? false) && !(MESSAGE?.ActiveInHierarchy ?? false);

    private void BrowseKeys()
    {
        var input = Host.Input;
        // A positive wheel value moves towards the start of the list: 1 becomes a scroll of -3
        // lines.
        if (input.Wheel != 0) Scroll(-(int)Math.Round(input.Wheel * 3));
        for (var i = 0; i < input.KeyEventCount; i++)
        {
            var e = input.GetKeyEvent(i);
            if (!e.Down) continue;
            switch (e.Key)
            {
                case Key.Up: MoveSelection(-1); break;
                case Key.Down: MoveSelection(1); break;
                case Key.PageUp: MoveSelection(-(Rows - 1)); break;
                case Key.PageDown: MoveSelection(Rows - 1); break;
                // A step as long as the list is enough to reach either end, because MoveSelection
                // clamps the result.
                case Key.Home: MoveSelection(-lstEntries.Count); break;
                case Key.End: MoveSelection(lstEntries.Count); break;
                case Key.Enter or Key.KeypadEnter:
                    if (idSelected >= 0 && idSelected < lstEntries.Count) Choose(lstEntries[idSelected]);
                    // Choose may have replaced the list or started an import, so the frame's
                    // remaining key events must not act on it.
                    return;
                case Key.Backspace or Key.Left:
                    // The way up, when there is one, is entry 0; at a root folder the key does
                    // nothing.
                    if (lstEntries.Count > 0 && lstEntries[0].Name == "..") Choose(lstEntries[0]);
                    return;
                // Keys 1, 2 and 3 choose difficulty values 0, 1 and 2.
                case Key.Digit0 + 1: Button_Difficulty(0); break;
                case Key.Digit0 + 2: Button_Difficulty(1); break;
                case Key.Digit0 + 3: Button_Difficulty(2); break;
            }
        }
    }

    private void Choose(BrowserEntry entry)
    {
        if (entry.IsFolder) OpenFolder(entry.Path);
        else StartImport(entry.Path);
    }

    private void OpenFolder(string path)
    {
        // Kept because strFolder is overwritten below, before the search for the folder just left.
        var from = strFolder;
        var list = BrowserEntry.List(path, Extensions, out var error);
        if (list == null)
        {
            // Returns with folder, entries and selection untouched, so the old listing is still
            // there behind the message.
            ShowMessage(error!);
            return;
        }
        strFolder = Path.GetFullPath(path);
        lstEntries = list;
        idTop = 0;
        // Back up a level: the folder just left is the one selected.
        idSelected = Math.Max(0, lstEntries.FindIndex(e => e.IsFolder && e.Name != ".." && Path.GetFullPath(e.Path) == from));
        // With no match the search's -1 has become 0, which may be the way up; the first real
        // entry is selected instead.
        if (idSelected == 0 && lstEntries.Count > 1 && lstEntries[0].Name == "..") idSelected = 1;
        Refresh();
    }

    /// <summary>
    /// Moves the window just far enough to hold the selection. With 11 rows and idTop 0, a page
    /// down from entry 0 selects 10 and scrolls nothing; the next selects 20 and sets idTop to 10.
    /// </summary>
    private void MoveSelection(int by)
    {
        if (lstEntries.Count == 0) return;
        idSelected = Math.Clamp(idSelected + by, 0, lstEntries.Count - 1);
        if (idSelected < idTop) idTop = idSelected;
        if (idSelected >= idTop + Rows) idTop = idSelected - Rows + 1;
        Refresh();
    }

    private void Scroll(int by)
    {
        // Keeps the last page full: 30 entries allow idTop up to 19, and a list that fits stays at
        // 0. The selection is left alone and may go out of view until the next move.
        idTop = Math.Clamp(idTop + by, 0, Math.Max(0, lstEntries.Count - Rows));
        Refresh();
    }

    private void Refresh()
    {
        if (txtFolder != null) txtFolder.Text = strFolder;
        for (var r = 0; r < lstRowBacks.Count; r++)
        {
            var index = idTop + r;
            var shown = index < lstEntries.Count;
            lstRowBacks[r].Owner.SetActive(shown);
            if (!shown) continue;
            var entry = lstEntries[index];
            var selected = index == idSelected;
            lstRowBacks[r].Picture = selected ? sprRowOn : sprRowOff;
            // The lit row is gold: its words in dark ink, as the settings' lit preset.
            lstRowNames[r].Color = selected ? MenuScreen.Dark : Color.White;
            lstRowLengths[r].Color = selected ? MenuScreen.Dark : MenuScreen.Muted;
            lstRowNames[r].Text = entry.Name == ".." ? "..  (up a folder)" : entry.IsFolder ? entry.Name + "/" : entry.Name;
            lstRowLengths[r].Text = entry.IsFolder ? "" : SongLength.Text(entry.Length);
        }
        if (txtPage != null)
        {
            txtPage.Text = lstEntries.Count == 0 ? "No folders or songs (MP3, OGG, WAV, MIDI) here"
                : lstEntries.Count <= Rows ? ""
                : string.Create(CultureInfo.InvariantCulture, $"{idTop + 1}-{Math.Min(lstEntries.Count, idTop + Rows)} of {lstEntries.Count}");
        }
        objPaging?.SetActive(lstEntries.Count > Rows);
        ShowDifficulty();
    }

    // One length a frame, for the lines in view: a folder of a thousand songs opens at once.
    private void FillLengths()
    {
        for (var r = 0; r < Rows && idTop + r < lstEntries.Count; r++)
        {
            var entry = lstEntries[idTop + r];
            // Length is -1 until read, so a 0 for an unknown length counts as read and is not
            // tried again.
            if (entry.IsFolder || entry.Length >= 0) continue;
            entry.Length = SongLength.Seconds(entry.Path);
            if (r < lstRowLengths.Count) lstRowLengths[r].Text = SongLength.Text(entry.Length);
            return;
        }
    }

    private void ShowDifficulty()
    {
        for (var i = 0; i < lstDifficulty.Count; i++) lstDifficulty[i].Picture = i == (int)difficulty ? sprRowOn : sprRowOff;
    }

    private void ShowProgress()
    {
        var (step, fraction) = job?.Progress(Host.Time) ?? (ImportStep.Reading, 0f);
        // The percentage is cut, not rounded: 0.999 shows 99%, and 100% needs a full bar.
        if (txtStep != null) txtStep.Text = string.Create(CultureInfo.InvariantCulture, $"{step}... {(int)(fraction * 100)}%");
        if (barFill != null) barFill.FillAmount = fraction;
    }

    private void Finish(ImportResult result)
    {
        if (!result.Ok)
        {
            Host.Events.Event("import").Field("op", "refused").Field("why", result.Error).End();
            Host.Debug.Log("import: " + result.Error);
            ShowMessage("The song could not be added.\n" + result.Error);
            return;
        }
        Host.Events.Event("import").Field("op", "done").Field("level", result.Id).Field("notes", result.Notes)
            .Field("bpm", (int)Math.Round(result.Bpm)).End();
        // Has to precede AddNewCards, so that the level list already holds the imported line when
        // the new card is asked for.
        if (Folder?.Read(out _) is { } lines) ImportedFolder.Layer(DataManager.listLevels, lines);
        IMPORT?.SetActive(false);
        var levels = LevelManager.instance;
        var card = levels?.AddNewCards();
        if (levels == null || card == null) return;
        // The new card is on the All tab, and in view.
        if (GameMenuManager.instance is { } menu && menu.idMenuToped != 0) menu.ButtonMenuTop(0);
        levels.ScrollToCard(card);
    }

    /// <summary>
    /// Leaves the browser as it is, unlike Show, which is what lets Button_MessageOk return to it.
    /// </summary>
    private void ShowMessage(string text)
    {
        if (txtMessage != null) txtMessage.Text = text;
        IMPORT?.SetActive(true);
        MESSAGE?.SetActive(true);
        PROGRESS?.SetActive(false);
        CONFIRM?.SetActive(false);
    }

    /// <summary>
    /// Activates the given panel and hides the other three; IMPORT is not touched, so callers must
    /// activate it themselves.
    /// </summary>
    private void Show(ViewObject? part)
    {
        foreach (var p in new[] { BROWSER, PROGRESS, MESSAGE, CONFIRM }) p?.SetActive(p == part);
    }
}
