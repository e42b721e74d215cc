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

    private void Promote(HouseAdShow show)
    {
        var levels = DataManager.listLevels;
        if (levels.Count == 0)
        {
            SetText(txtTitle, "Tilefall");
            SetText(txtSinger, "Tap the tiles to the music");
            SetText(txtOffer, "Twelve songs to play");
            return;
        }
        var level = levels[show.Pick % levels.Count];
        SetText(txtTitle, level.nameLevel);
        SetText(txtSinger, level.singer);
        SetText(txtOffer, level.price > 0 ? $"Unlock it for {level.price} gold" : "Free to play now");
        if (imgHead != null && lstHead.Count > 0) imgHead.Picture = lstHead[(level.idLevel - 1 + lstHead.Count) % lstHead.Count];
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
            SetText(txtHint, _show.Earned ? "Close the ad to collect it" : "Closing now gives no reward");
        }
        else
        {
            SetText(txtCount, _show.CanClose ? "" : $"{left}");
            SetText(txtHint, _show.CanClose ? "You can close the ad now" : $"You can close the ad in {left} s");
        }
        var closable = _show.CanClose;
        if (btnClose != null) btnClose.Interactable = closable;
        if (imgClose != null) imgClose.Alpha = closable ? 1f : 0.35f;
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }
}
