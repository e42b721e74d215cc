using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Our own full-screen ad, drawn over everything: a card that promotes a level of the
/// catalogue, a countdown and a close button. The house ad service opens it for each show.
/// </summary>
public class HouseAdScreen : Component, IHouseAdScreen
{
    public Image? imgHead;
    public TextLabel? txtKind;
    public TextLabel? txtTitle;
    public TextLabel? txtSinger;
    public TextLabel? txtOffer;
    public TextLabel? txtCount;
    public TextLabel? txtHint;
    public Image? imgCountFill;
    public Image? imgClose;
    public Button? btnClose;
    /// <summary>The call to action and its face: usable only once closing the ad loses nothing.</summary>
    public Button? btnAction;
    public Image? imgAction;
    /// <summary>Head pictures the promoted level is drawn with, one per level in turn.</summary>
    public List<Sprite> lstHead = new();

    private HouseAdShow? _show;

    public HouseAdShow? Showing => _show;

    public void Open(HouseAdShow show)
    {
        _show = show;
        Promote(show);
        Refresh();
        Owner.SetActive(true);
    }

    protected override void Update()
    {
        if (_show == null) return;
        _show.Advance(DeltaTime);
        Refresh();
    }

    /// <summary>The close button.</summary>
    public void Button_Close_Click()
    {
        if (_show == null || !_show.CanClose) return;
        SfxManager.instance?.SFXClick();
        _show.Close();
        _show = null;
        Owner.SetActive(false);
    }

    // A level still locked is the better advert; the card lends its head picture, so the ad matches the list.
    /// <summary>The call to action: closes the ad once closing it loses nothing.</summary>
    public void Button_Action_Click()
    {
        if (_show == null || (_show.Rewarded && !_show.Earned)) return;
        Button_Close_Click();
    }

    private void Promote(HouseAdShow show)
    {
        var cards = LevelManager.instance?.lstLevel ?? new List<InfoLevel>();
        var locked = cards.Where(c => c.isLocked).ToList();
        var pool = locked.Count > 0 ? locked : cards;
        var levels = DataManager.listLevels;
        InfoDataLevel? level = null;
        Sprite? head = null;
        // Locked as the player has it: once every level is open the ad promotes one already theirs.
        var stillLocked = false;
        if (pool.Count > 0)
        {
            var card = pool[show.Pick % pool.Count];
            level = levels.FirstOrDefault(l => l.idLevel == card.idLevel);
            head = card.sprHead;
            stillLocked = card.isLocked;
        }
        else if (levels.Count > 0)
        {
            level = levels[show.Pick % levels.Count];
            stillLocked = level.type != 0 && DataManager.instance?.GetLevel(level.idLevel) != 1;
        }

        if (level == null)
        {
            SetText(txtTitle, "Tilefall");
            SetText(txtSinger, "Tap the tiles to the music");
            SetText(txtOffer, "Songs old and new to play");
        }
        else
        {
            SetText(txtTitle, string.Join("\n", TextWrap.Lines(level.nameLevel, 22, 2)));
            SetText(txtSinger, level.singer);
            SetText(txtOffer, stillLocked ? $"Unlock it for {level.price} gold" : "Free to play now");
        }
        if (imgHead == null) return;
        head ??= lstHead.Count > 0 ? lstHead[((level?.idLevel ?? 1) - 1) % lstHead.Count] : null;
        if (head != null) imgHead.Picture = head;
    }

    private void Refresh()
    {
        if (_show == null) return;
        var left = (int)Math.Ceiling(_show.SecondsLeft);
        if (imgCountFill != null) imgCountFill.FillAmount = _show.Wait <= 0 ? 1f : Math.Clamp(_show.Elapsed / _show.Wait, 0f, 1f);
        SetText(txtKind, _show.Rewarded ? "REWARDED AD" : "AD");
        if (_show.Rewarded)
        {
            SetText(txtCount, _show.Earned ? "Reward earned!" : $"Reward in {left} s");
            SetText(txtHint, _show.Earned ? "You can close the ad now" : "Closing now gives no reward");
        }
        else
        {
            SetText(txtCount, "");
            SetText(txtHint, _show.CanClose ? "You can close the ad now" : $"You can close the ad in {left} s");
        }
        var closable = _show.CanClose;
        if (btnClose != null) btnClose.Interactable = closable;
        if (imgClose != null) imgClose.Alpha = closable ? 1f : 0.35f;
        var acts = _show.Rewarded ? _show.Earned : closable;
        if (btnAction != null) btnAction.Interactable = acts;
        if (imgAction != null) imgAction.Alpha = acts ? 1f : 0.45f;
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }
}
