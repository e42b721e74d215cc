using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The search field above the level list and the sort button beside it. `/` or Ctrl+F (or a
/// click on the field) puts the keyboard in the field; typing filters the list at once by name
/// or composer; Backspace takes a letter back, Enter leaves the field with the results, Esc
/// (through the back key) empties it. The sort button steps through the orders of
/// <see cref="LevelSort"/>.
/// </summary>
public class SearchField : Component
{
    public static SearchField? instance;

    public const string Hint = "Search songs or composers";
    public const int MaxLength = 60;

    public TextLabel? txtSearch;
    public TextLabel? txtSort;
    public Image? imgBox;
    public Color colText = MenuScreen.Ink;
    public Color colHint = MenuScreen.Muted;

    public string strText = "";
    public bool isFocused;

    private bool _ctrlHeld;
    private float _blink;

    protected override void Awake()
    {
        instance ??= this;
        Show();
    }

    /// <summary>Something over the menu (a panel, the rating prompt, the loading screen, a screen change) has the keys.</summary>
    public bool IsCovered()
    {
        var game = GameMenuManager.instance;
        var load = LoadDataGame.instance;
        return game?.SETTING is { ActiveSelf: true } || game?.RATE is { Owner.ActiveSelf: true }
            || load?.LoadOpen is { IsDestroyed: false } || load?.BGBlackFade is { Owner.ActiveSelf: true }
            || QuitPrompt.instance is { isOpen: true };
    }

    protected override void Update()
    {
        var input = Host.Input;
        var covered = IsCovered();
        if (covered && isFocused) Unfocus();
        var focusedNow = false;
        for (var i = 0; i < input.KeyEventCount; i++)
        {
            var e = input.GetKeyEvent(i);
            if (e.Key is Key.LeftControl or Key.RightControl) _ctrlHeld = e.Down;
            if (!e.Down || covered) continue;
            if ((e.Key == Key.Slash && !isFocused) || (e.Key == Key.F && _ctrlHeld))
            {
                Focus();
                focusedNow = true;
            }
            else if (isFocused && e.Key == Key.Backspace && strText.Length > 0) SetText(strText[..^1]);
            else if (isFocused && e.Key is Key.Enter or Key.KeypadEnter) Unfocus();
        }
        // The key that opened the field types nothing; Ctrl+letters are shortcuts, not text.
        if (isFocused && !focusedNow && !_ctrlHeld && input.Typed is { Length: > 0 } typed) Type(typed);

        if (isFocused)
        {
            _blink += DeltaTime;
            if (_blink >= 1f) _blink -= 1f;
            Show();
        }
    }

    public void Focus()
    {
        if (isFocused) return;
        isFocused = true;
        _blink = 0;
        Host.Events.Event("search-focus").Field("on", true).End();
        Show();
    }

    public void Unfocus()
    {
        if (!isFocused) return;
        isFocused = false;
        Host.Events.Event("search-focus").Field("on", false).End();
        Show();
    }

    /// <summary>Adds typed text to the field and filters the list with it.</summary>
    public void Type(string text)
    {
        var clean = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
            if (!char.IsControl(c)) clean.Append(c);
        var next = strText + clean;
        SetText(next.Length > MaxLength ? next[..MaxLength] : next);
    }

    /// <summary>Empties the field and leaves it: the whole tab again.</summary>
    public void Clear()
    {
        SetText("");
        Unfocus();
    }

    /// <summary>The back key's step: the field is in use (focused or holding a search).</summary>
    public bool IsInUse => isFocused || strText.Length > 0;

    public void Button_Search_Click()
    {
        SfxManager.instance?.SFXClick();
        Focus();
    }

    public void Button_Sort_Click()
    {
        SfxManager.instance?.SFXClick();
        var levels = LevelManager.instance;
        if (levels == null) return;
        levels.SortBy((levels.idSort + 1) % LevelSort.Names.Length);
        Show();
    }

    private void SetText(string text)
    {
        if (text == strText) return;
        strText = text;
        LevelManager.instance?.Search(text);
        Show();
    }

    private void Show()
    {
        if (txtSearch != null)
        {
            var caret = isFocused && _blink < 0.5f ? "|" : "";
            txtSearch.Text = strText.Length > 0 || isFocused ? strText + caret : Hint;
            txtSearch.Color = strText.Length > 0 ? colText : colHint;
        }
        if (txtSort != null) txtSort.Text = "Sort: " + LevelSort.Names[LevelManager.instance?.idSort ?? 0];
        if (imgBox != null) imgBox.Alpha = isFocused ? 1f : 0.8f;
    }
}
